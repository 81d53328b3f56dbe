using Engine.Runtime;
using Protocol.Json;

namespace Engine.Assets;

/// <summary>What <see cref="Definition.FromJson"/> gets besides the document: reference lookup and error reports.</summary>
public sealed class DefinitionReader
{
    private readonly DefinitionDatabase m_Database;

    internal DefinitionReader(DefinitionDatabase database, Definition definition, string filePath)
    {
        m_Database = database;
        Definition = definition;
        FilePath = filePath;
    }

    public Definition Definition { get; }

    public string FilePath { get; }

    /// <summary>
    /// The definition named by a key text (a full catalog key or a short name). Empty, null or missing
    /// gives none quietly; an unknown key or one of another type gives none and logs an error.
    /// </summary>
    public T? Reference<T>(JsonNode node) where T : Definition
    {
        if (node.IsNullOrMissing) return null;
        string key = node.AsString;
        if (key.Length == 0) return null;
        var found = m_Database.Find(key);
        if (found is null) { Error($"refers to unknown definition \"{key}\""); return null; }
        if (found is not T typed) { Error($"refers to \"{key}\", a {found.GetType().Name}, where a {typeof(T).Name} is needed"); return null; }
        return typed;
    }

    /// <summary>The definitions named by an array of key texts; unknown ones are left out (and logged).</summary>
    public IReadOnlyList<T> References<T>(JsonNode array) where T : Definition
    {
        var list = new List<T>();
        if (!array.IsArray) return list;
        foreach (var item in array)
        {
            var d = Reference<T>(item);
            if (d is not null) list.Add(d);
        }
        return list;
    }

    /// <summary>Logs a problem in this file without rejecting it.</summary>
    public void Error(string message) => Log.Error($"Definition \"{Definition.Key}\" ({FilePath}): {message}");
}
