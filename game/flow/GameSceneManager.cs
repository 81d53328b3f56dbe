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
    public const string MainMenuSceneKey = StartupScenes.MainMenuKids;
    public const string MainMenuTeacherSceneKey = StartupScenes.MainMenuTeacher;
    public const string AccountMenuSceneKey = StartupScenes.AccountMenu;

    public GameMode CurrentGameMode = GameMode.None;
    public int CheckpointToLoad = -1;
    public ChapterDataDefinition? CurrentChapter;
    public LevelDataDefinition? m_CurrentLevel;
    public CustomLevelData? m_CurrentCustomLevel;

    public static bool HasInstance => Instance != null;

    /// <summary>The current campaign or class-quest level, none in the menus.</summary>
    public LevelDataDefinition? CurrentLevel { get => m_CurrentLevel; set => m_CurrentLevel = value; }

    /// <summary>Opens the kids' or the teachers' main menu over the global scene.</summary>
    public void LoadMainMenuScene(bool pausedFromGame, Action? onMainmenuClosedCallback)
    {
        string key = NimbrelPlayerSaveData.IsTeacher() && Quillon.WebAPI.DatabaseManager.Instance?.IsLoggedIn == true ? MainMenuTeacherSceneKey : MainMenuSceneKey;
        if (!pausedFromGame) UnloadStackedScenes();
        LoadStacked(key);
    }

    public void LoadAccountMenuScene() => LoadStacked(AccountMenuSceneKey);

    public void UnloadAccountMenuScene()
    {
        if (World.Current.SceneManager.GetSceneByName(AccountMenuSceneKey) != null) World.Current.SceneManager.UnloadSceneAsync(AccountMenuSceneKey);
        m_Stack.Remove(AccountMenuSceneKey);
    }

    /// <summary>Runs the whole start-up again: a single load of the starter scene.</summary>
    public static void ReloadGlobalScene() => World.Current.SceneManager.LoadSceneAsync(StartupScenes.GlobalStarter, LoadSceneMode.Single);

    private readonly List<string> m_Stack = new();

    private void LoadStacked(string key)
    {
        if (!SceneManager.HasBuilder(key))
        {
            Log.Warning("The scene " + key + " is not available.", this);
            return;
        }
        if (m_Stack.Contains(key)) return;
        m_Stack.Add(key);
        World.Current.SceneManager.LoadSceneAsync(key, LoadSceneMode.Additive);
    }

    private void UnloadStackedScenes()
    {
        foreach (var key in m_Stack.ToArray())
        {
            if (World.Current.SceneManager.GetSceneByName(key) != null) World.Current.SceneManager.UnloadSceneAsync(key);
        }
        m_Stack.Clear();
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
