using System.Text.Json;
using Engine.Runtime;

namespace Engine.Platform;

/// <summary>A small key-value store for device-level choices; each key holds a text or an integer.</summary>
public interface IPreferences
{
    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when absent or an integer.</summary>
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when absent or a text.</summary>
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes the current values durable (a no-op in memory).</summary>
    void Save();
}

/// <summary>Preferences held in memory only; what tests and headless runs use.</summary>
public class MemoryPreferences : IPreferences
{
    // A value is a string or a boxed int.
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    /// <summary>True after a change that <see cref="Save"/> has not yet written.</summary>
    public bool IsDirty { get; protected set; }

    public string GetString(string key, string fallback = "") => Values.TryGetValue(key ?? "", out var v) && v is string s ? s : fallback;

    public void SetString(string key, string value) => Set(key, value ?? "");

    public int GetInt(string key, int fallback = 0) => Values.TryGetValue(key ?? "", out var v) && v is int i ? i : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public bool HasKey(string key) => Values.ContainsKey(key ?? "");

    public void DeleteKey(string key)
    {
        if (Values.Remove(key ?? "")) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        IsDirty = true;
    }

    public virtual void Save() => IsDirty = false;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        IsDirty = true;
    }
}

/// <summary>
/// Preferences kept in a JSON file (one object, texts as strings, integers as numbers), written
/// atomically with user-only permissions. A file that cannot be read is set aside as "*.unreadable".
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string DefaultFileName = "preferences.json";

    public FilePreferences(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    public override void Save()
    {
        if (!IsDirty) return;
        AtomicFile.Write(FilePath, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            writer.WriteStartObject();
            foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        });
        IsDirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) Values[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) Values[p.Name] = i;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            PlatformLog.Warning($"Preferences file could not be read ({e.Message}); starting with empty preferences.");
            try { File.Move(FilePath, FilePath + ".unreadable", overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>
/// The preferences of the running world. Unless a host or test sets one, it is the JSON file in the
/// data directory; pending changes are saved when the world shuts down.
/// </summary>
public static class Preferences
{
    /// <summary>Makes the store used when none was set; tests may swap it for a memory one.</summary>
    public static Func<IPreferences> DefaultFactory { get; set; } =
        () => new FilePreferences(DataDirectory.Combine(FilePreferences.DefaultFileName));

    /// <summary>The current world's store (its host's record).</summary>
    public static IPreferences Store
    {
        get => World.Current.Platform.Preferences;
        set => World.Current.Platform.Preferences = value;
    }

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Makes the values durable; a store that cannot be written is reported, never thrown at the caller.</summary>
    public static bool Save()
    {
        try
        {
            Store.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Preferences could not be saved: {e.Message}");
            return false;
        }
    }
}
