using Protocol.Platform;

namespace Engine.Platform;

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
        get => PlatformServices.Current.Preferences;
        set => PlatformServices.Current.Preferences = value;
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
