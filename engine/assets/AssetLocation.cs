namespace Engine.Assets;

/// <summary>Where a catalog key points: the key itself and its file under the content root.</summary>
public sealed record AssetLocation(string Key, string Path, string FullPath)
{
    /// <summary>The key's short name (see <see cref="AssetCatalog.PrimaryKey"/>).</summary>
    public string PrimaryKey => AssetCatalog.PrimaryKey(Key);
}
