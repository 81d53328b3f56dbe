using Engine.Json;
using Engine.Runtime;

namespace Engine.Assets;

/// <summary>Names the folder under content/definitions/ whose files load into the marked class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DefinitionKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}

/// <summary>
/// Read-only game data loaded from one JSON file under content/definitions/&lt;kind&gt;/. A subclass
/// reads its fields in <see cref="FromJson"/>, asks the reader for referenced definitions (resolved
/// by key at load), and may derive or clamp values once in <see cref="OnLoaded"/>.
/// </summary>
public abstract class Definition
{
    /// <summary>The catalog key, "definitions/&lt;kind&gt;/&lt;file name without extension&gt;".</summary>
    public string Key { get; private set; } = "";

    /// <summary>The key's short name (the file name without extension).</summary>
    public string Name => AssetCatalog.PrimaryKey(Key);

    public string Kind { get; private set; } = "";

    /// <summary>True once loading finished; from then on the definition does not change.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Reads the file's document; throw <see cref="DefinitionException"/> to reject the file.</summary>
    protected abstract void FromJson(JsonNode json, DefinitionReader reader);

    /// <summary>Runs once after every definition is read and every reference resolved.</summary>
    protected virtual void OnLoaded() { }

    /// <summary>For the rare settable member: refuses changes after loading.</summary>
    protected void ThrowIfLoaded()
    {
        if (IsLoaded) throw new InvalidOperationException($"Definition \"{Key}\" is read-only after loading.");
    }

    internal void Init(string key, string kind)
    {
        Key = key;
        Kind = kind;
    }

    internal void ReadJson(JsonNode json, DefinitionReader reader) => FromJson(json, reader);

    internal void RunLoaded() => OnLoaded();

    internal void MarkLoaded() => IsLoaded = true;

    public override string ToString() => $"{GetType().Name}({Key})";
}

/// <summary>Rejects a definition file with a reason.</summary>
public sealed class DefinitionException(string message) : Exception(message);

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
