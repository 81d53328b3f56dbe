namespace Engine.Assets;

/// <summary>A reference to one catalog asset by key, as authored data holds it.</summary>
[Serializable]
public class AssetReference
{
    public AssetReference() { }

    public AssetReference(string key) { Key = key ?? ""; }

    public string Key { get; set; } = "";

    public bool IsSet => !string.IsNullOrEmpty(Key);

    /// <summary>Whether an asset at this path may be referenced (subclasses narrow the kinds).</summary>
    public virtual bool ValidateAsset(string path) => true;

    public override string ToString() => Key;
}
