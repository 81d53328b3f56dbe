using System.Collections;
using Engine.Platform;
using Nimbrel.Flow;
using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>
/// Starts the partner programme's event level by itself when a partner session is new to this device, as soon as
/// no scene is loading. The session id seen last is kept in the preferences.
/// </summary>
public class AutoStartKorrivalLevel : Component
{
    public const string c_SessionKey = "KRSessionID";
    public const string c_NoSessionSeen = "_";

    public ChapterDataDefinition? m_EventLevelsChapter;
    public LevelDataDefinition? m_LevelToStart;

    protected override void OnStarted()
    {
        string id = KorrivalAPI.IsKorrivalSession() ? KorrivalAPI.KorrivalSessionID() : "";
        bool seen = Preferences.GetString(c_SessionKey, c_NoSessionSeen) == id;
        Preferences.SetString(c_SessionKey, id);
        Preferences.Save();
        if (id.Length > 0 && !seen)
            StartRoutine(WaitUntilSceneLoaderIsReady(() => GameSceneManager.Instance?.LoadLevelAtCheckpoint(0, m_LevelToStart, m_EventLevelsChapter)));
    }

    public IEnumerator WaitUntilSceneLoaderIsReady(Action? onDone)
    {
        while (true)
        {
            bool loading = GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene ?? false;
            yield return null;
            if (!loading) break;
        }
        onDone?.Invoke();
    }
}
