namespace Engine.UI;

public abstract class FocusEventBase : EventBase
{
    /// <summary>The other element of the focus change (the one that loses or gets focus), or none.</summary>
    public VisualElement? RelatedTarget { get; init; }
}
