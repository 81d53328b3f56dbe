namespace Engine.Platform;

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
