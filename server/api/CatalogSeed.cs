using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Server.Api;

/// <summary>The divisions the municipality search lists, from the seed's "divisions" (the connects serve its regions and languages).</summary>
public sealed class CatalogSeed
{
    public const int MaxDivisionsPerReply = 50;
    public const int MaxQueryLength = 64;

    private readonly List<(string Name, string Parent)> m_Divisions = new();

    public CatalogSeed(JsonNode? seed)
    {
        if (seed == null) return;
        foreach (JsonNode d in seed["divisions"])
        {
            string name = d["name"].AsString;
            if (name.Length > 0) m_Divisions.Add((name, d["parent"].AsString));
        }
    }

    /// <summary>The seed file's catalog part; empty lists when the file is absent or unreadable.</summary>
    public static CatalogSeed Load(string? path, ILogger log)
    {
        path ??= ContentDirectory.Resolve(Seed.DefaultPath);
        if (path is null || !File.Exists(path)) return new CatalogSeed(null);
        var seed = JsonNode.Parse(File.ReadAllText(path), out var error);
        if (seed is null || !seed.IsObject)
        {
            log.LogError("Seed file could not be read for the catalog: {Error}", error?.ToString() ?? "not an object");
            return new CatalogSeed(null);
        }
        return new CatalogSeed(seed);
    }

    /// <summary>Divisions whose name contains the query (any case), in seed order, each with its parent.</summary>
    public JsonNode Search(string query)
    {
        var list = JsonNode.NewArray();
        query = query.Trim();
        if (query.Length == 0) return list;
        foreach (var (name, parent) in m_Divisions)
        {
            if (!name.Contains(query, StringComparison.OrdinalIgnoreCase)) continue;
            var d = JsonNode.NewObject();
            d["name"] = name;
            if (parent.Length > 0) d["parent"] = parent;
            list.Add(d);
            if (list.Count >= MaxDivisionsPerReply) break;
        }
        return list;
    }
}
