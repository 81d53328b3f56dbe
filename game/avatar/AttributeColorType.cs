namespace Nimbrel.Avatar;

/// <summary>How an attribute is coloured.</summary>
public enum AttributeColorType
{
    None = 0,
    Colorable = 1,
    SkinComplexion = 2,
}
