using Protocol.Json;

namespace Nimbrel.Server.Api;

/// <summary>
/// The localization tables the service hands out: one file per language, "&lt;language&gt;.json" in the
/// localization format. Read on every request, so an edited table is served without a restart. The
/// service's version is the highest version of its tables, and every reply carries that one number.
/// </summary>
public sealed class LocalizationTables(string directory)
{
    public string Directory { get; } = directory;

    public int Version => Read().Select(t => t.Version).DefaultIfEmpty(-1).Max();

    /// <summary>The texts of a language (an object of id to text), or none when no table has it.</summary>
    public JsonNode? Texts(string language)
    {
        foreach (var table in Read())
        {
            if (table.Language == language) return table.Texts;
        }
        return null;
    }

    private List<(string Language, int Version, JsonNode Texts)> Read()
    {
        var tables = new List<(string, int, JsonNode)>();
        if (!System.IO.Directory.Exists(Directory)) return tables;
        foreach (string file in System.IO.Directory.EnumerateFiles(Directory, "*.json"))
        {
            string language = Path.GetFileNameWithoutExtension(file);
            JsonNode? document;
            try { document = JsonNode.Parse(File.ReadAllText(file)); }
            catch (IOException) { continue; }
            if (document is null) continue;
            JsonNode version = document["INFO"]["version_number"];
            JsonNode texts = document["LANGUAGES"][language];
            if (!version.IsIntegerValued || !texts.IsObject) continue;
            tables.Add((language, version.AsInt, texts));
        }
        return tables;
    }
}
