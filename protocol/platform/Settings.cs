using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Protocol.Platform;

/// <summary>
/// One settings file, content/settings/&lt;name&gt;.json. Nested objects are addressed with dotted keys
/// ("server.local_host"). Every value can be replaced by an environment variable
/// NIMBREL_&lt;NAME&gt;_&lt;KEY&gt; (upper case, other characters as "_"), which is how secrets reach a
/// deployment. Values are never logged.
/// </summary>
public sealed class Settings
{
    public const string EnvironmentPrefix = "NIMBREL_";

    private static readonly Dictionary<string, Settings> s_Cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);

    private Settings(string name) => Name = name;

    public string Name { get; }

    /// <summary>False when the file was missing or unreadable (its values are then only the environment's).</summary>
    public bool FileLoaded { get; private set; }

    /// <summary>The keys found in the file, in file order.</summary>
    public IReadOnlyCollection<string> Keys => m_Values.Keys;

    /// <summary>The settings named <paramref name="name"/>, read once per process and content folder.</summary>
    public static Settings Get(string name)
    {
        string key = ContentDirectory.Root + "\0" + name;
        lock (s_Cache) if (s_Cache.TryGetValue(key, out var cached)) return cached;
        var made = Load(name);
        lock (s_Cache) s_Cache[key] = made;
        return made;
    }

    /// <summary>Forgets files read by <see cref="Get"/> (tests, after the content root changed).</summary>
    public static void ClearCache() { lock (s_Cache) s_Cache.Clear(); }

    /// <summary>Reads content/settings/&lt;name&gt;.json now.</summary>
    public static Settings Load(string name)
    {
        if (!DataDirectory.IsValidName(name)) throw new ArgumentException($"Not a settings name: \"{name}\"", nameof(name));
        var settings = new Settings(name);
        string? path = ContentDirectory.Resolve(Path.Combine("settings", name + ".json"));
        if (path is null || !File.Exists(path))
        {
            PlatformLog.Warning($"Settings \"{name}\" not found; using defaults.");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            settings.Flatten("", doc.RootElement);
            settings.FileLoaded = true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message names the position, never a value.
            PlatformLog.Error($"Settings \"{name}\" could not be read: {e.GetType().Name}; using defaults.");
        }
        return settings;
    }

    /// <summary>Makes settings from a JSON object text (tests and tools).</summary>
    public static Settings FromJson(string name, string json)
    {
        var settings = new Settings(name);
        using var doc = JsonDocument.Parse(json);
        settings.Flatten("", doc.RootElement);
        settings.FileLoaded = true;
        return settings;
    }

    /// <summary>The environment variable that overrides <paramref name="key"/> of settings <paramref name="name"/>.</summary>
    public static string EnvironmentVariableName(string name, string key)
    {
        var sb = new StringBuilder(EnvironmentPrefix);
        foreach (char c in name + "_" + key) sb.Append(char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        return sb.ToString();
    }

    public bool Has(string key) => Raw(key) is not null;

    public string GetText(string key, string fallback = "") => Raw(key) ?? fallback;

    public int GetInt(string key, int fallback = 0) =>
        int.TryParse(Raw(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    public double GetNumber(string key, double fallback = 0) =>
        double.TryParse(Raw(key), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : fallback;

    public float GetFloat(string key, float fallback = 0f) => (float)GetNumber(key, fallback);

    public bool GetBool(string key, bool fallback = false) => Raw(key)?.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" => false,
        _ => fallback,
    };

    private string? Raw(string key)
    {
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariableName(Name, key));
        if (env is not null) return env;
        return m_Values.TryGetValue(key, out var v) ? v : null;
    }

    private void Flatten(string prefix, JsonElement element)
    {
        foreach (var p in element.EnumerateObject())
        {
            string key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(key, p.Value); break;
                case JsonValueKind.String: m_Values[key] = p.Value.GetString()!; break;
                case JsonValueKind.Number: m_Values[key] = p.Value.GetRawText(); break;
                case JsonValueKind.True: m_Values[key] = "true"; break;
                case JsonValueKind.False: m_Values[key] = "false"; break;
                case JsonValueKind.Array: m_Values[key] = p.Value.GetRawText(); break;
                // null: treated as absent, so the caller's default applies.
            }
        }
    }
}
