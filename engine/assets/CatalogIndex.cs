using Engine.Runtime;
using Protocol.Json;

namespace Engine.Assets;

/// <summary>
/// The parsed content/catalog.json: an object from catalog key (a path without extension) to a file
/// path relative to the content root. Entries that are not text or that point outside the root are
/// skipped with an error.
/// </summary>
public sealed class CatalogIndex
{
    public const string FileName = "catalog.json";

    private readonly Dictionary<string, AssetLocation> m_Entries = new(StringComparer.Ordinal);

    private CatalogIndex(string contentRoot) => ContentRoot = contentRoot;

    public string ContentRoot { get; }

    public IReadOnlyCollection<string> Keys => m_Entries.Keys;

    public int Count => m_Entries.Count;

    /// <summary>An index with nothing in it (no content found).</summary>
    public static CatalogIndex Empty(string contentRoot = "") => new(contentRoot);

    /// <summary>Reads &lt;contentRoot&gt;/catalog.json; a missing or broken file gives an empty index and an error.</summary>
    public static CatalogIndex Load(string contentRoot)
    {
        if (string.IsNullOrEmpty(contentRoot))
        {
            Log.Error("Asset catalog: no content folder was found.");
            return Empty();
        }
        string root = System.IO.Path.GetFullPath(contentRoot);
        string file = System.IO.Path.Combine(root, FileName);
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset catalog: {file} could not be read ({e.Message}).");
            return Empty(root);
        }
        var doc = JsonNode.Parse(text, out var error);
        if (doc is null || !doc.IsObject)
        {
            Log.Error($"Asset catalog: {file} is not a JSON object ({error?.ToString() ?? "wrong top-level type"}).");
            return Empty(root);
        }
        return FromEntries(root, doc.Properties
            .Where(p => { if (p.Value.IsString) return true; Log.Error($"Asset catalog: entry \"{p.Key}\" is not a path text."); return false; })
            .Select(p => new KeyValuePair<string, string>(p.Key, p.Value.AsString)));
    }

    /// <summary>An index from key-to-path pairs (tests and tools).</summary>
    public static CatalogIndex FromEntries(string contentRoot, IEnumerable<KeyValuePair<string, string>> entries)
    {
        var index = new CatalogIndex(System.IO.Path.GetFullPath(contentRoot));
        foreach (var (key, path) in entries) index.Add(key, path);
        return index;
    }

    public bool Contains(string? key) => key is not null && m_Entries.ContainsKey(key);

    public AssetLocation? Find(string? key) => key is not null && m_Entries.TryGetValue(key, out var loc) ? loc : null;

    private void Add(string key, string path)
    {
        if (string.IsNullOrEmpty(key)) { Log.Error("Asset catalog: an entry has an empty key."); return; }
        string? full = Resolve(path);
        if (full is null) { Log.Error($"Asset catalog: the path of \"{key}\" is not a file under the content folder: \"{path}\"."); return; }
        m_Entries[key] = new AssetLocation(key, path, full);
    }

    private string? Resolve(string relative)
    {
        if (string.IsNullOrEmpty(relative) || System.IO.Path.IsPathRooted(relative)) return null;
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(ContentRoot, relative));
        string rootWithSep = ContentRoot.EndsWith(System.IO.Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
