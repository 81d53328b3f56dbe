namespace Quillon.Localization;

/// <summary>Marks a text field that holds a localization id; editors may draw an edit button beside it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalizationIDAttribute(bool drawCustomInspectorElement = false) : Attribute
{
    public bool DrawCustomInspectorElement { get; } = drawCustomInspectorElement;
}
