/*
 * Narrows an asset reference to paths ending in exactly ".scene"; the comparison is
 * case-sensitive, so "a.SCENE" is refused.
 */
using Engine.Assets;

namespace Quillon.Utilities;

/// <summary>A catalog reference that accepts only scene files.</summary>
[Serializable]
public sealed class SceneCatalogReference : AssetReference
{
    public const string SceneExtension = ".scene";

    public SceneCatalogReference() { }

    public SceneCatalogReference(string key) : base(key) { }

    public override bool ValidateAsset(string path) => path.EndsWith(SceneExtension, StringComparison.Ordinal);
}
