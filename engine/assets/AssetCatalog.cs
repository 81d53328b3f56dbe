using System.Text;
using Engine.Platform;
using Engine.Runtime;
using Protocol.Json;

namespace Engine.Assets;

/// <summary>
/// Loads content by catalog key. Every load is asynchronous: the call only queues it, and the file is
/// read and decoded in a routines step of a later frame (before routines resume, so a routine waiting
/// on the handle continues in that same step). Scene keys go to the scene manager's builders.
/// </summary>
public static class AssetCatalog
{
    private static readonly WorldLocal<Box<string>> s_BaseAddressOf = new(() => new Box<string>());

    private static string s_BaseAddress { get => s_BaseAddressOf.Value.Value ?? ""; set => s_BaseAddressOf.Value.Value = value; }

    /// <summary>
    /// The remote content address of the selected region. Content is local, so it is only kept and logged.
    /// </summary>
    public static string BaseAddress
    {
        get => s_BaseAddress;
        set
        {
            s_BaseAddress = value ?? "";
            Log.Info("Asset catalog base address: " + s_BaseAddress);
        }
    }

    /// <summary>The catalog of the running world, read from the content folder on first use.</summary>
    public static CatalogIndex Index => Loader.Index;

    /// <summary>Replaces the running world's catalog (tests, tools).</summary>
    public static void Use(CatalogIndex index)
    {
        ArgumentNullException.ThrowIfNull(index);
        Loader.Index = index;
    }

    /// <summary>
    /// The key's short name: the text after its last "/", cut before its first "." (the whole text
    /// when it has neither).
    /// </summary>
    public static string PrimaryKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        int slash = key.LastIndexOf('/');
        string name = slash >= 0 ? key[(slash + 1)..] : key;
        int dot = name.IndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>True when the key names a catalog entry or a registered scene builder.</summary>
    public static bool IsValidKey(string? key) =>
        !string.IsNullOrEmpty(key) && (Index.Contains(key) || SceneManager.HasBuilder(key));

    public static AssetHandle<string> LoadTextAsync(string key) =>
        LoadAsync(key, (bytes, _) => DecodeText(bytes));

    public static AssetHandle<byte[]> LoadBytesAsync(string key) =>
        LoadAsync(key, (bytes, _) => bytes);

    public static AssetHandle<Image> LoadImageAsync(string key) =>
        LoadAsync(key, (bytes, _) => Png.TryDecode(bytes, out var image, out string error) ? image! : throw new AssetDecodeException("not a readable PNG image: " + error));

    public static AssetHandle<JsonNode> LoadJsonAsync(string key) =>
        LoadAsync(key, (bytes, _) => JsonNode.Parse(DecodeText(bytes), out var error) ?? throw new AssetDecodeException("not a JSON document: " + error));

    /// <summary>
    /// A load with a decoder of the caller's (sprites, clips and templates plug in here). The decoder
    /// gets the file's bytes and its full path; throwing <see cref="AssetDecodeException"/> or returning
    /// none fails the load.
    /// </summary>
    public static AssetHandle<T> LoadAsync<T>(string key, Func<byte[], string, T?> decode) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        var handle = new AssetHandle<T>(key ?? "");
        Loader.Enqueue(handle, () =>
        {
            var location = Index.Find(key);
            if (location is null) return (null, $"Asset key \"{key}\" is not in the catalog.");
            byte[] bytes;
            try { bytes = File.ReadAllBytes(location.FullPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $"Asset \"{key}\" could not be read from {location.Path}: {e.Message}");
            }
            T? result;
            try { result = decode(bytes, location.FullPath); }
            catch (AssetDecodeException e) { return (null, $"Asset \"{key}\" ({location.Path}) is {e.Message}"); }
            return result is null ? (null, $"Asset \"{key}\" ({location.Path}) could not be decoded.") : (result, "");
        });
        return handle;
    }

    /// <summary>The catalog locations of a key (one, or none for an unknown key), delivered like a load.</summary>
    public static AssetHandle<IReadOnlyList<AssetLocation>> LoadLocationsAsync(string key)
    {
        var handle = new AssetHandle<IReadOnlyList<AssetLocation>>(key ?? "");
        Loader.Enqueue(handle, () =>
        {
            var location = Index.Find(key);
            if (location is not null) return ((IReadOnlyList<AssetLocation>)[location], "");
            if (!string.IsNullOrEmpty(key) && SceneManager.HasBuilder(key)) return ((IReadOnlyList<AssetLocation>)[new AssetLocation(key, "", "")], "");
            return ((IReadOnlyList<AssetLocation>)[], "");
        });
        return handle;
    }

    /// <summary>Loads the scene built by the builder registered under <paramref name="key"/>.</summary>
    public static SceneAssetHandle LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = SceneManager.Current.LoadSceneAsync(key, mode);
        var handle = new SceneAssetHandle(key, operation);
        operation.Completed += _ =>
        {
            if (handle.IsReleased) handle.Fail("released");
            else if (operation.Failed || operation.Scene is null) handle.Fail($"Scene \"{key}\" could not be loaded.");
            else handle.Succeed(operation.Scene);
        };
        return handle;
    }

    /// <summary>All content is local: the download is complete at once (progress 1).</summary>
    public static AssetHandle<string> DownloadDependenciesAsync(string key)
    {
        var handle = new AssetHandle<string>(key ?? "");
        handle.Succeed(key ?? "");
        return handle;
    }

    private static string DecodeText(byte[] bytes)
    {
        // Text assets are UTF-8; a leading byte order mark is not part of the text.
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static AssetLoader Loader => World.Current.Service<AssetLoader>();
}
