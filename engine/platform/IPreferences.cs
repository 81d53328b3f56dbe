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
