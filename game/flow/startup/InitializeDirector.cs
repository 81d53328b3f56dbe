using System.Collections;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>The global scene's director: offline systems, then the online steps with the splash's percentages.</summary>
public sealed class InitializeDirector : Component
{
    public InitializeOfflineSystems? m_InitializeOfflineSystems;
    public InitialConnectToNimbrelTenant? m_InitialConnectToNimbrelTenant;
    public InitializeDownloadLocalizations? m_InitializeDownloadLocalizations;
    public InitializeLoginUser? m_InitializeLoginUser;
    public InitializePostLogin? m_InitializePostLogin;
    public Nimbrel.Input.InitializeEngineSettings m_InitializeEngineSettings = new();
    public Nimbrel.UI.LanguagesAndRegions? m_LanguagesAndRegions;
    public ServerSelectionSettings m_ServerSelectionSettings = ServerSelectionSettings.FromSettings();

    /// <summary>The splash progress values passed, in order (tests read them).</summary>
    public List<float> ProgressSteps { get; } = new();

    public bool IsFinished { get; private set; }

    protected override void OnCreated()
    {
        m_InitializeEngineSettings.ExecuteNow();
        m_ServerSelectionSettings.LoadServerSettings();
        Application.Quitting -= OnApplicationQuit;
        Application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroyed() => Application.Quitting -= OnApplicationQuit;

    protected override void OnStarted()
    {
        m_InitializeOfflineSystems?.Execute();
        StartRoutine(InitializationOnlineSystemsRoutine());
    }

    private void Progress(float value)
    {
        ProgressSteps.Add(value);
        SplashScreenUI.Instance?.SetProgress(value);
    }

    public IEnumerator InitializationOnlineSystemsRoutine()
    {
        var splash = SplashScreenUI.Instance;
        var connect = InitialConnectToNimbrel.s_ConnectData;
        if (m_LanguagesAndRegions != null && connect != null)
        {
            m_LanguagesAndRegions.CreateRegionContentsList(connect["regions"]);
            m_LanguagesAndRegions.CreateLanguageContentsList(connect["languages"]);
            // The splash stays as the first stage left it until the flags and region icons are in.
            while (m_LanguagesAndRegions.IsDownloadingAssets) yield return null;
        }
        splash?.Show(true);
        Progress(81);
        splash?.ShowConnectionLocalizedText("UI_SPLASHSCREEN_CONNECT_SERVER");
        if (m_InitialConnectToNimbrelTenant != null) yield return m_InitialConnectToNimbrelTenant.Execute();
        Progress(87);
        splash?.ShowConnectionLocalizedText("UI_SPLASHSCREEN_UPDATING_TEXT");
        if (m_InitializeDownloadLocalizations != null) yield return m_InitializeDownloadLocalizations.Execute();
        Progress(95);
        if (m_InitializeLoginUser != null) yield return m_InitializeLoginUser.Execute();
        Progress(97);
        if (m_InitializePostLogin != null) yield return m_InitializePostLogin.Execute();
        Progress(98);
        var scenes = GameSceneManager.Instance;
        if (scenes != null && scenes.CurrentLevel == null)
        {
            if (DatabaseManager.Instance?.IsLoggedIn == true) scenes.LoadMainMenuScene(false, null);
            else scenes.LoadAccountMenuScene();
            // The splash goes in the frame the menu arrives, before that frame's input reaches the pages.
            for (int frame = 0; frame < MenuWaitFrames && !MenuLoaded(); frame++) yield return null;
        }
        Progress(100);
        splash?.HideAfterDelay();
        IsFinished = true;
    }

    /// <summary>Frames the splash waits for the menu scene at most: a menu that fails to load must not keep it up.</summary>
    public const int MenuWaitFrames = 600;

    private static bool MenuLoaded()
    {
        var scenes = SceneManager.Current;
        return scenes.GetSceneByName(StartupScenes.AccountMenu) != null || scenes.GetSceneByName(StartupScenes.MainMenuKids) != null
            || scenes.GetSceneByName(StartupScenes.MainMenuTeacher) != null;
    }

    private static void OnApplicationQuit()
    {
        LocalizationManager.Deinitialize();
        PlayerSaveData.Deinitialize();
        OptionsSaveData.Deinitialize();
        SaveGameManager.Deinitialize();
    }
}
