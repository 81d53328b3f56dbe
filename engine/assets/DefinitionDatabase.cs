/*
 * Builds an in-memory set of definitions from JSON files and answers lookups by full key or short
 * name. Load runs LoadAll once: it creates and indexes an object per usable file, lets each read
 * its JSON through a DefinitionReader that looks references up in this same database, drops those
 * that threw, then runs the loaded hooks. The two dictionaries and the list must stay in step, so
 * Add and Remove change them together. Bad files are logged and counted instead of stopping the
 * load.
 */
using Engine.Runtime;
using Protocol.Json;

namespace Engine.Assets;

/// <summary>
/// Every definition of the registered kinds, read from one definitions folder. Loading happens in two
/// passes (make all, then read all) so references can point anywhere, cycles included.
/// </summary>
public sealed class DefinitionDatabase
{
    private readonly Dictionary<string, Definition> m_ByKey = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value marks a short name shared by several definitions; it stays in place so that a
    /// third one cannot claim the name.
    /// </summary>
    private readonly Dictionary<string, Definition?> m_ByName = new(StringComparer.Ordinal);
    private readonly List<Definition> m_All = new();

    private DefinitionDatabase(string root) => Root = root;

    public string Root { get; }

    public IReadOnlyList<Definition> All => m_All;

    /// <summary>How many files were rejected or had errors.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Reads &lt;definitionsRoot&gt;/&lt;kind&gt;/**/*.json for each kind (the registry's when none given).</summary>
    public static DefinitionDatabase Load(string definitionsRoot, IReadOnlyDictionary<string, Type>? kinds = null)
    {
        var db = new DefinitionDatabase(definitionsRoot);
        db.LoadAll(kinds ?? DefinitionRegistry.Kinds);
        return db;
    }

    /// <summary>A definition by full key or short name; none when unknown.</summary>
    public Definition? Find(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        // Full keys start with "definitions/" and short names hold no slash, so the two lookups
        // cannot collide.
        if (m_ByKey.TryGetValue(key, out var d)) return d;
        return m_ByName.TryGetValue(key, out var byName) ? byName : null;
    }

    /// <summary>
    /// Also null when the key names a definition of another type.
    /// </summary>
    public T? Get<T>(string? key) where T : Definition => Find(key) as T;

    /// <summary>All definitions of a type, in key order.</summary>
    public IReadOnlyList<T> GetAll<T>() where T : Definition => m_All.OfType<T>().ToList();

    private void LoadAll(IReadOnlyDictionary<string, Type> kinds)
    {
        if (string.IsNullOrEmpty(Root))
        {
            Log.Error("Definitions: no content folder was found.");
            return;
        }
        var read = new List<(Definition Definition, JsonNode Json, string Path)>();
        // Ordinal sorting of kinds and files makes the order of All and of the loaded hooks
        // independent of dictionary and file system order.
        foreach (var (kind, type) in kinds.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            string folder = Path.Combine(Root, kind);
            if (!Directory.Exists(folder)) continue;
            // Subfolders become part of the key: weapons/sword.json under kind "items" gives
            // "definitions/items/weapons/sword", with the short name "sword".
            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories)
                .Select(f => (File: f, Key: "definitions/" + kind + "/" + Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace('\\', '/')))
                .OrderBy(f => f.Key, StringComparer.Ordinal);
            foreach (var (file, key) in files)
            {
                JsonNode? json;
                JsonParseError? error = null;
                try { json = JsonNode.Parse(File.ReadAllText(file), out error); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { json = null; }
                if (json is null || !json.IsObject)
                {
                    ErrorCount++;
                    Log.Error($"Definition \"{key}\" ({file}) is not a JSON object{(error is null ? "" : ": " + error)}.");
                    continue;
                }
                var made = type;
                var variant = json["variant"];
                if (variant.IsString && variant.AsString.Length > 0)
                {
                    var chosen = DefinitionRegistry.FindVariant(kind, variant.AsString);
                    // A variant must be assignable to the kind's own class, so GetAll on that
                    // class returns the variants too.
                    if (chosen is null || !type.IsAssignableFrom(chosen))
                    {
                        ErrorCount++;
                        Log.Error($"Definition \"{key}\" ({file}) names the unknown variant \"{variant.AsString}\" of \"{kind}\".");
                        continue;
                    }
                    made = chosen;
                }
                var definition = (Definition)Activator.CreateInstance(made)!;
                // Must precede Add, which indexes by the key and the name derived from it.
                definition.Init(key, kind);
                Add(definition);
                read.Add((definition, json, file));
            }
        }

        // Removal waits until every file is read, so whether a reference resolves does not depend
        // on read order.
        var rejected = new HashSet<Definition>();
        foreach (var (definition, json, file) in read)
        {
            // A reference the reader cannot resolve is logged and given as null; only an exception
            // rejects the file.
            try { definition.ReadJson(json, new DefinitionReader(this, definition, file)); }
            catch (Exception e)
            {
                ErrorCount++;
                rejected.Add(definition);
                Log.Error($"Definition \"{definition.Key}\" ({file}) could not be read: {e.Message}");
            }
        }
        foreach (var d in rejected) Remove(d);

        foreach (var d in m_All)
        {
            try { d.RunLoaded(); }
            catch (Exception e)
            {
                ErrorCount++;
                Log.Error($"Definition \"{d.Key}\" failed after loading: {e.Message}");
            }
            // Set after the hook, so members guarded by ThrowIfLoaded can still change inside
            // OnLoaded; a definition whose hook threw is kept and marked as well.
            d.MarkLoaded();
        }
    }

    private void Add(Definition d)
    {
        m_ByKey[d.Key] = d;
        m_All.Add(d);
        // Short names are unique by convention; a clash makes the short name ambiguous (none).
        if (m_ByName.TryGetValue(d.Name, out var other) && other != d)
        {
            m_ByName[d.Name] = null;
            Log.Warning($"Definitions \"{other?.Key}\" and \"{d.Key}\" share the short name \"{d.Name}\"; use the full key.");
        }
        else m_ByName[d.Name] = d;
    }

    private void Remove(Definition d)
    {
        m_ByKey.Remove(d.Key);
        m_All.Remove(d);
        // Frees the short name only if it still points to this definition; an ambiguous name stays
        // null.
        if (m_ByName.TryGetValue(d.Name, out var same) && same == d) m_ByName.Remove(d.Name);
    }
}
