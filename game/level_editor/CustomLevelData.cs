using Engine.Json;
using Engine.Runtime;

namespace Nimbrel.LevelEditor;

/// <summary>A community level: its name, theme and sector document.</summary>
public class CustomLevelData
{
    public string m_LevelName = "";
    public LevelMakerSettings.LevelTheme m_LevelTheme;
    public string m_LevelCode = "";
    public string m_CreatorName = "";
    public bool m_Editing = true;

    /// <summary>The sector document when it is already at hand (cached or built in code).</summary>
    public JsonNode? m_CachedDocument;

    public bool IsCompleted { get; private set; }

    /// <summary>
    /// Calls back with the level's sector document, or with none when there is no level code. The document comes
    /// from the cache here; the download from the backend belongs with the community levels.
    /// </summary>
    public void LoadFromServer(object? databaseManager, Action<JsonNode?> callback)
    {
        if (string.IsNullOrEmpty(m_LevelCode) || m_CachedDocument is null)
        {
            callback(null);
            return;
        }
        callback(m_CachedDocument);
    }

    public void CompleteLevel() => IsCompleted = true;
}
