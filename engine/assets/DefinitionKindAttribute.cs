namespace Engine.Assets;

/// <summary>
/// Names the folder under content/definitions/ whose files load into the marked class. A class marked with a
/// <see cref="Variant"/> is one of several kinds sharing the folder: a file picks it by its "variant" text.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DefinitionKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;

    /// <summary>The "variant" text that selects this class within its folder; empty for the folder's own class.</summary>
    public string Variant { get; init; } = "";
}
