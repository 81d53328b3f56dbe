namespace Engine.Assets;

/// <summary>Names the folder under content/definitions/ whose files load into the marked class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DefinitionKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}
