using Engine.Json;
using Engine.Platform;
using Microsoft.Extensions.Logging;
using Quillon.WebAPI;

namespace Nimbrel.Server.Api;

/// <summary>
/// The regions, languages and divisions the game's language and region catalog lists, from the seed's
/// "regions", "languages" and "divisions".
/// </summary>
public sealed class CatalogSeed
{
    public const int MaxDivisionsPerReply = 50;
    public const int MaxQueryLength = 64;

    private readonly JsonNode m_Regions;
    private readonly JsonNode m_Languages;
    private readonly List<(string Name, string Parent)> m_Divisions = new();

    public CatalogSeed(JsonNode? seed)
    {
        m_Regions = seed != null && seed["regions"].IsArray ? seed["regions"] : JsonNode.NewArray();
        m_Languages = seed != null && seed["languages"].IsObject ? seed["languages"] : JsonNode.NewObject();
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

    /// <summary>Writes "regions" (element 0 is the tenant the reply selects) and "languages" into an initial-connect reply.</summary>
    public void AddRegionsAndLanguages(JsonNode reply)
    {
        reply["regions"] = m_Regions.DeepCopy();
        reply["languages"] = m_Languages.DeepCopy();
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
