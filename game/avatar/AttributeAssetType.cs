namespace Nimbrel.Avatar;

/// <summary>How an attribute is shown.</summary>
public enum AttributeAssetType
{
    SkinnedMesh = 0,
    Texture = 1,
    SceneObject = 2,
    SharedTexture = 3,
    EMPTY = 4,
}
