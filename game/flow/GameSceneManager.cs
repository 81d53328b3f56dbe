using Engine.Runtime;
using Nimbrel.LevelEditor;
using Quillon.General;

namespace Nimbrel.Flow;

public enum GameMode
{
    None = 0,
    Campaign = 1,
    ClassQuest = 2,
    EventLevel = 3,
    LevelEditor = 4,
    CustomLevel = 5,
}

/// <summary>
/// The scene switcher of the global scene, as far as a running level reads it: the game mode, the checkpoint to
/// start at, the level being played and the way back to the main menu. The scene flow itself is its own piece.
/// </summary>
public class GameSceneManager : Singleton<GameSceneManager>
{
    public const string MainMenuSceneKey = "main-menu";

    public GameMode CurrentGameMode = GameMode.None;
    public int CheckpointToLoad = -1;
    public ChapterDataDefinition? CurrentChapter;
    public LevelDataDefinition? m_CurrentLevel;
    public CustomLevelData? m_CurrentCustomLevel;

    public static bool HasInstance => Instance != null;

    /// <summary>Opens the main menu (when its scene is registered; otherwise only says so).</summary>
    public void LoadMainMenuScene(bool pausedFromGame, Action? onMainmenuClosedCallback)
    {
        if (!SceneManager.HasBuilder(MainMenuSceneKey))
        {
            Log.Warning("The main menu scene is not available.", this);
            return;
        }
        World.Current.SceneManager.LoadSceneAsync(MainMenuSceneKey);
    }

    /// <summary>
    /// Reloads a level to start at the given checkpoint. The level's scenes load through the scene flow; until it
    /// is here only the level, chapter and checkpoint to load are taken.
    /// </summary>
    public virtual void LoadLevelAtCheckpoint(int checkpoint, LevelDataDefinition? level, ChapterDataDefinition? chapter)
    {
        CheckpointToLoad = checkpoint;
        m_CurrentLevel = level;
        CurrentChapter = chapter;
    }
}

/// <summary>A chapter of the campaign.</summary>
public class ChapterDataDefinition
{
    public string m_Name = "";
}
