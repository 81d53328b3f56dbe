/*
 * Moves the game between menus, levels and the editor by running scene loads as routines. The
 * public entry points check their input, record what is being opened and then start a routine;
 * LoadSceneRoutine and UnLoadSceneRoutine turn a catalog reference into a scene name and hand it
 * to the SceneLoader. Premade levels take the longer path of LoadLevelScenes, which keeps a
 * loading screen up and reports progress. The game mode lives in the shared GameModeValue, so a
 * mode set here is seen by its other readers too. LevelDirector is initialized last, once the
 * scenes of a level are in.
 */
using System.Collections;
using Engine.Assets;
using Engine.Tweening;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Quillon.General;
using Quillon.SaveGame;
using Quillon.Utilities;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>
/// The scene switcher of the global scene: the one place through which the game opens the account menu, the
/// main menus, a campaign or class-quest level behind the loading scene, a community level, the level editor,
/// or the whole start-up again. It knows the current chapter, level, custom level and game mode.
/// </summary>
public class GameSceneManager : Singleton<GameSceneManager>
{
    public const string LoadingSceneKey = "SCN_Loading";
    public const string CampaignUISceneKey = "SCN_CampaignUI";
    public const string ClassquestUISceneKey = "SCN_ClassquestUI";
    public const string CustomLevelSceneKey = "SCN_CustomLevel";
    public const string LevelEditorSceneKey = "SCN_LevelEditor";

    public bool m_ReloadGameOnGoToMainMenu;

    private sealed class State
    {
        public bool ApplicationIsQuiting;
    }

    /// <summary>
    /// Held per world instead of in a plain static field, so one world's quit flag does not show up
    /// in another.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static bool s_ApplicationIsQuiting { get => s_State.Value.ApplicationIsQuiting; set => s_State.Value.ApplicationIsQuiting = value; }
    public SceneLoader? m_SceneLoader;
    public SceneField m_GlobalSceneStarter = new(StartupScenes.GlobalStarter);
    public SceneCatalogReference m_MainMenuKidsScene = new(StartupScenes.MainMenuKids);
    public SceneCatalogReference m_MainMenuTeacherScene = new(StartupScenes.MainMenuTeacher);
    public SceneCatalogReference m_CustomLevelScene = new(CustomLevelSceneKey);
    public SceneCatalogReference m_LevelEditorScene = new(LevelEditorSceneKey);
    public SceneCatalogReference m_LoadingScene = new(LoadingSceneKey);
    public SceneCatalogReference m_AccountMenuScene = new(StartupScenes.AccountMenu);
    public SceneCatalogReference m_CampaignUIScene = new(CampaignUISceneKey);
    public SceneCatalogReference m_ClassquestUIScene = new(ClassquestUISceneKey);
    /// <summary>
    /// This is the world's shared instance, not a copy. Set raises the change event, and saves the
    /// game when the new mode is not None.
    /// </summary>
    public GameModeValue m_GameMode = GameModeValue.Shared;
    /// <summary>
    /// Null lifts the membership check in LoadLevel and sends LoadNextLevel to the main menu.
    /// </summary>
    public ChapterDataDefinition? m_CurrentChapter;
    public LevelDataDefinition? m_CurrentLevel;
    public CustomLevelData? m_CurrentCustomLevel;
    /// <summary>
    /// Replaced on every LoadMainMenu, also by null, so a callback from an earlier pause is not run
    /// for a later menu.
    /// </summary>
    public Action? m_OnMainmenuClosedCallback;

    public static bool HasInstance => Instance != null;

    /// <summary>
    /// Starts at -1. LoadLevel does not touch it, so a caller that wants a certain checkpoint must
    /// set it before loading, as LoadLevelAtCheckpoint and LoadNextLevel do.
    /// </summary>
    public int CheckpointToLoad { get; set; } = -1;

    public SceneLoader? SceneLoader => m_SceneLoader;

    public GameMode CurrentGameMode => m_GameMode.Value;

    public bool IsPausedFromGame => m_GameMode.IsPausedFromGame;

    public ChapterDataDefinition? CurrentChapter => m_CurrentChapter;

    public LevelDataDefinition? CurrentLevel { get => m_CurrentLevel; set => m_CurrentLevel = value; }

    public CustomLevelData? CurrentCustomLevel => m_CurrentCustomLevel;

    /// <summary>The level load's progress, 0 to 1, as shown on the loading screen.</summary>
    public float LevelLoadProgress { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        // A loader that is already assigned wins, then one on the same game object; a new one is
        // added only when neither exists.
        m_SceneLoader ??= GetComponent<SceneLoader>() ?? GameObject.AddComponent<SceneLoader>();
        // Removing before adding keeps the handler subscribed once even if this runs again;
        // removing a handler that is not there does nothing.
        Application.Quitting -= OnApplicationQuit;
        Application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroyed()
    {
        Application.Quitting -= OnApplicationQuit;
        base.OnDestroyed();
    }

    private static void OnApplicationQuit()
    {
        s_ApplicationIsQuiting = true;
        // Tweens are stopped where they are instead of being completed.
        Tween.KillAll(complete: false);
    }

    /// <summary>
    /// Gives -1 without a chapter; otherwise the chapter's GetLevelID decides, also when no level
    /// is set.
    /// </summary>
    public int GetCurrentLevelIndex() => m_CurrentChapter == null ? -1 : m_CurrentChapter.GetLevelID(m_CurrentLevel);

    public bool IsInChapter() => m_CurrentChapter != null;

    // ---- levels ----

    public void LoadLevel(LevelDataDefinition? level)
    {
        // A level is accepted if it is not null and, when a chapter is set, belongs to that
        // chapter. Without a chapter any level passes.
        bool valid = level != null;
        if (valid && m_CurrentChapter != null && !m_CurrentChapter.HasLevel(level))
        {
            Log.Warning("Current chapter doesnt contain current level", this);
            valid = false;
        }
        if (!valid)
        {
            Log.Warning("Tried loading a level that is not part of our current campaign and/or chapter!", this);
            return;
        }
        // Returns before any state changes, so the current level and mode stay as they were. The
        // login is only asked for when a DatabaseManager exists.
        if (DatabaseManager.Instance != null && level!.RequireLogin && !DatabaseManager.Instance.IsLoggedIn) return;

        m_CurrentLevel = level;
        // Only ClassQuest gets its own UI scene and mode. Any other level type, EventLevel
        // included, is played with the campaign UI and under the Campaign mode.
        bool classQuest = level!.GameModeType == GameMode.ClassQuest;
        StartRoutine(LoadLevelScenes(level, classQuest ? m_ClassquestUIScene : m_CampaignUIScene));
        // Marks the record as started and hooks it into saving before the saves below, so that
        // they can include the new state.
        level.StartLevel();
        m_GameMode.Set(classQuest ? GameMode.ClassQuest : GameMode.Campaign);
        // The campaign event also tells whether the level is still uncompleted; a level without a
        // record counts as uncompleted.
        if (classQuest) AnalyticsDataSender.ClassquestStartEvent(level.SaveGameVariableName);
        else AnalyticsDataSender.CampaignLevelStartEvent(level.SaveGameVariableName, level.LevelSaveData == null || level.LevelSaveData.CurrentLevelState != LevelState.Completed);
        // GameModeValue.Set returns early when the mode is unchanged, for example when one
        // campaign level follows another, and then saves nothing. This call makes sure the started
        // level is saved in that case as well.
        SaveGameManager.SaveToFileAndDatabase();
    }

    public void LoadLevelAtCheckpoint(int checkpoint, LevelDataDefinition? level, ChapterDataDefinition? chapter)
    {
        // Checkpoint and chapter must be in place before LoadLevel, which checks the level against
        // the current chapter.
        CheckpointToLoad = checkpoint;
        m_CurrentChapter = chapter;
        LoadLevel(level);
    }

    public void LoadNextLevel()
    {
        if (m_CurrentChapter != null && m_CurrentLevel != null)
        {
            // A negative index means the level is not in the chapter. That, a chapter that is not
            // sequential, or a null from GetLevel all leave next null, and the player goes to the
            // main menu.
            int index = m_CurrentChapter.GetLevelID(m_CurrentLevel);
            var next = index >= 0 && m_CurrentChapter.m_LoadLevelsSequentially ? m_CurrentChapter.GetLevel(index + 1) : null;
            if (next != null)
            {
                // Overwrites the checkpoint of the level just left, which would otherwise be
                // carried into the next one.
                CheckpointToLoad = 0;
                LoadLevel(next);
                return;
            }
        }
        LoadMainMenuScene(false, null);
    }

    private void SetLevelLoadProgress(float progress)
    {
        // The value is stored as well as shown, so LevelLoadProgress stays right while no loading
        // screen exists.
        LevelLoadProgress = progress;
        LoadingScreen.Instance?.SetProgress(progress);
    }

    /// <summary>
    /// Runs in fixed order: loading screen up, old scenes out, downloads, level scene, UI scene,
    /// loading screen away, level initialized. Progress is split into shares: 0.2 once the old
    /// scenes are dropped, up to 0.8 for downloads, 0.9 for the level scene and 1 for the UI scene.
    /// </summary>
    public IEnumerator LoadLevelScenes(LevelDataDefinition level, SceneCatalogReference levelUIScene)
    {
        var loader = m_SceneLoader!;
        SetLevelLoadProgress(0f);
        // The engine keeps running while the window is in the background, so there is nothing to switch on here.
        // The loading screen is up before the scenes it replaces go: no frame shows neither.
        yield return LoadSceneRoutine(m_LoadingScene, LoadSceneMode.Additive, true, false, true);
        // The loading scene was loaded without being pushed on the stack and is removed by its own
        // reference at the end, whereas the level and UI scenes are pushed.
        LoadingScreen.Instance?.Activate(true);
        loader.UnloadScenes();
        // Loaded assets belong to their handles and go with them, so unloading unused assets is done at once.
        SetLevelLoadProgress(0.2f);

        // All three requests run side by side, and the loop below waits for the slowest. The
        // location lookup adds nothing to the progress.
        var levelDownload = AssetCatalog.DownloadDependenciesAsync(level.SceneRef.Key);
        var uiDownload = AssetCatalog.DownloadDependenciesAsync(levelUIScene.Key);
        var uiLocations = AssetCatalog.LoadLocationsAsync(levelUIScene.Key);
        while (!levelDownload.IsDone || !uiDownload.IsDone || !uiLocations.IsDone)
        {
            // With the level half downloaded and the UI complete this gives 0.2 + 0.4 * 0.5 + 0.2
            // * 1 = 0.6; with both complete it reaches 0.8, where the next stage begins.
            SetLevelLoadProgress(0.2f + 0.4f * levelDownload.Progress + 0.2f * uiDownload.Progress);
            yield return null;
        }
        SetLevelLoadProgress(0.8f);
        // The result is read before the handles are released below. The UI scene's name comes from
        // the first location found, or from an empty key if there is none.
        var locations = uiLocations.Result;
        string uiSceneName = AssetCatalog.PrimaryKey(locations is { Count: > 0 } ? locations[0].Key : "");
        levelDownload.Release();
        uiDownload.Release();
        uiLocations.Release();

        var levelLoad = loader.LoadSceneFromCatalog(level.SceneName, level.SceneRef, LoadSceneMode.Additive, true, true, true);
        while (!levelLoad.IsLoaded)
        {
            SetLevelLoadProgress(0.8f + 0.1f * levelLoad.Progress);
            yield return null;
        }

        // Skips the UI load when a scene of that name is already loaded; progress then jumps
        // straight to 1.
        if (!loader.SceneIsLoaded(uiSceneName))
        {
            SetLevelLoadProgress(0.9f);
            var uiLoad = loader.LoadSceneFromCatalog(uiSceneName, levelUIScene, LoadSceneMode.Additive, true, true, false);
            while (!uiLoad.IsLoaded)
            {
                SetLevelLoadProgress(0.9f + 0.1f * loader.GetProgress());
                yield return null;
            }
        }

        SetLevelLoadProgress(1f);
        // Started without waiting, so the level is initialized while the loading scene is still
        // being removed.
        StartRoutine(UnLoadSceneRoutine(m_LoadingScene));
        LevelDirector.Instance?.Initialize(true);
    }

    // ---- menus ----

    public void LoadMainMenuScene(bool pausedFromGame, Action? onMainmenuClosedCallback)
    {
        // A running level test is stopped before the scenes it plays in are unloaded.
        if (LevelTesterManager.Instance != null && LevelTesterManager.IsTestRunning) LevelTesterManager.Instance.StopTest();
        // When paused, the level's scenes stay loaded under the menu so that
        // GoBackToGameFromMainMenu can return to them.
        if (!pausedFromGame) m_SceneLoader?.UnloadScenes();
        StartRoutine(LoadMainMenu(pausedFromGame, onMainmenuClosedCallback));
    }

    /// <summary>Set when the editor or a community level was left: the next main menu opens the level maker page.</summary>
    public bool ReturnsToLevelMaker { get; set; }

    public IEnumerator LoadMainMenu(bool pausedFromGame, Action? callback)
    {
        // Must be worked out before the mode becomes None at the end of this routine. Leaving
        // CustomLevel unpaused gives true; leaving Campaign, or pausing a custom level, gives
        // false.
        ReturnsToLevelMaker = !pausedFromGame && CurrentGameMode is GameMode.LevelEditor or GameMode.CustomLevel;
        m_GameMode.SetPausedFromGame(pausedFromGame);
        // The teacher menu needs both a login and a teacher account; without a DatabaseManager the
        // kids menu is opened.
        bool teacher = DatabaseManager.Instance?.IsLoggedIn == true && NimbrelPlayerSaveData.IsTeacher();
        m_OnMainmenuClosedCallback = callback;
        yield return LoadSceneRoutine(teacher ? m_MainMenuTeacherScene : m_MainMenuKidsScene, LoadSceneMode.Additive, true, true, true);
        // A paused game keeps its mode, since the level is resumed later. Otherwise the mode is
        // cleared only after the menu has loaded.
        if (!pausedFromGame) m_GameMode.Set(GameMode.None);
    }

    public void GoBackToGameFromMainMenu()
    {
        // Takes off the scene on top, which is the menu as long as nothing was pushed after it.
        // The callback runs after the unload has been requested.
        m_SceneLoader?.UnloadTopScene();
        m_OnMainmenuClosedCallback?.Invoke();
    }

    public void ResetCurrentGameMode() => m_GameMode.Reset();

    public void LoadAccountMenuScene() => StartRoutine(LoadSceneRoutine(m_AccountMenuScene, LoadSceneMode.Additive, true, true, false));

    public void UnloadAccountMenuScene() => StartRoutine(UnLoadSceneRoutine(m_AccountMenuScene));

    // ---- community levels and the editor ----

    public void LoadCustomLevel(CustomLevelData? record)
    {
        if (record == null) return;
        // Stored before the routine starts, so the level scene can read it through
        // CurrentCustomLevel.
        m_CurrentCustomLevel = record;
        StartRoutine(LoadCustomLevelScene());
    }

    public IEnumerator LoadCustomLevelScene()
    {
        // The mode is set before the scene loads, so objects in the new scene already see
        // CustomLevel when they start.
        m_GameMode.Set(GameMode.CustomLevel);
        m_SceneLoader?.UnloadScenes();
        yield return LoadSceneRoutine(m_CustomLevelScene, LoadSceneMode.Additive, true, true, true);
        LevelDirector.Instance?.Initialize(true);
    }

    public void EditCustomLevel(CustomLevelData? record) => OpenInEditor(record, editing: true);

    public void CopyCustomLevel(CustomLevelData? record) => OpenInEditor(record, editing: false);

    private void OpenInEditor(CustomLevelData? record, bool editing)
    {
        if (record == null) return;
        m_CurrentCustomLevel = record;
        // The same record object goes to the editor either way; this flag alone tells editing from
        // copying.
        record.m_Editing = editing;
        StartRoutine(LoadLevelEditor());
    }

    public void CreateCustomLevel()
    {
        string user = PlayerSaveData.Username;
        // The user name "Sam" gives a level called "Sam Level". m_Editing is false, as for a copy.
        m_CurrentCustomLevel = new CustomLevelData { m_CreatorName = user, m_LevelName = user + " Level", m_Editing = false };
        StartRoutine(LoadLevelEditor());
    }

    public IEnumerator LoadLevelEditor()
    {
        m_GameMode.Set(GameMode.LevelEditor);
        m_SceneLoader?.UnloadScenes();
        yield return LoadSceneRoutine(m_LevelEditorScene, LoadSceneMode.Additive, true, true, true);
    }

    /// <summary>
    /// Runs the whole start-up again: a single load of the starter scene replaces every scene. The reload ends the
    /// request routines, so file writes still waiting on a backup reply are written now instead of never.
    /// </summary>
    public static void ReloadGlobalScene()
    {
        SaveGameManager.FlushPendingWrites();
        SceneManager.Current.LoadSceneAsync(StartupScenes.GlobalStarter, LoadSceneMode.Single);
    }

    // ---- any catalog scene ----

    public void LoadScene(SceneCatalogReference scene, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade)
        => StartRoutine(LoadSceneRoutine(scene, mode, autoActivate, pushOnStack, fade));

    public void UnLoadScene(SceneCatalogReference scene) => StartRoutine(UnLoadSceneRoutine(scene));

    public IEnumerator LoadSceneRoutine(SceneCatalogReference scene, LoadSceneMode mode, bool autoActivate, bool pushOnStack, bool fade)
    {
        string name = "";
        // The lookup hands the name back through the callback, so it has to finish before the name
        // is used.
        yield return AssetCatalogUtilities.GetAssetCatalogName(scene, n => name = n);
        // Checked after the wait, because the lookup can take several frames.
        if (m_SceneLoader == null) yield break;
        yield return m_SceneLoader.LoadSceneFromCatalog(name, scene, mode, autoActivate, pushOnStack, fade);
    }

    public IEnumerator UnLoadSceneRoutine(SceneCatalogReference scene)
    {
        string name = "";
        yield return AssetCatalogUtilities.GetAssetCatalogName(scene, n => name = n);
        // Unloads by name, so the reference must resolve to the same name as when the scene was
        // loaded.
        m_SceneLoader?.UnloadScene(name);
    }
}
