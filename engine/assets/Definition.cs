using Protocol.Json;

namespace Engine.Assets;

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
