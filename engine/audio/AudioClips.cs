using Engine.Assets;
using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Audio;

/// <summary>Loads clips by catalog key (WAV files under content/), once per process.</summary>
public static class AudioClips
{
    private static readonly Dictionary<string, AudioClip> s_Cache = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, CatalogIndex> s_Catalogs = new(StringComparer.Ordinal);

    // Definitions shared by all worlds may be read where no world runs (a test's data source); the content
    // folder's own catalog answers there, so their clips are not lost for every world after.
    private static CatalogIndex Catalog()
    {
        if (World.CurrentOrNull is not null) return AssetCatalog.Index;
        string root = ContentDirectory.Root;
        lock (s_Catalogs)
        {
            if (!s_Catalogs.TryGetValue(root, out var index)) s_Catalogs[root] = index = CatalogIndex.Load(root);
            return index;
        }
    }

    /// <summary>The clip of a key, read at once; none (with an error) when the key or the file is bad.</summary>
    public static AudioClip? Load(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        lock (s_Cache) if (s_Cache.TryGetValue(key, out var cached)) return cached;
        var location = Catalog().Find(key);
        if (location == null)
        {
            Log.Error($"Audio clip \"{key}\" is not in the catalog.");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(location.FullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio clip \"{key}\" could not be read: {e.Message}");
            return null;
        }
        var clip = Decode(bytes, key);
        if (clip != null) lock (s_Cache) s_Cache[key] = clip;
        return clip;
    }

    /// <summary>Loads through the catalog; the handle completes in a later routines step.</summary>
    public static AssetHandle<AudioClip> LoadAsync(string key)
    {
        var handle = AssetCatalog.LoadAsync(key, (bytes, _) =>
        {
            lock (s_Cache) if (s_Cache.TryGetValue(key, out var cached)) return cached;
            var clip = Decode(bytes, key) ?? throw new AssetDecodeException("not a 16-bit PCM WAV file");
            lock (s_Cache) s_Cache[key] = clip;
            return clip;
        });
        return handle;
    }

    private static AudioClip? Decode(byte[] bytes, string key)
    {
        var clip = Wav.Decode(bytes, AssetCatalog.PrimaryKey(key), out string error);
        if (clip == null) Log.Error($"Audio clip \"{key}\" is {error}.");
        return clip;
    }
}
