/*
 * Takes the game from its offline set-up to its first menu. InitializeDirector applies the engine
 * and server settings when created, runs InitializeOfflineSystems when started, then drives one
 * routine that yields on each online step in turn: tenant connect, localization, login,
 * post-login. A step holds back the ones after it until its own routine ends, and steps that wait
 * on a callback poll a flag which that callback sets. The order matters because the post-login
 * step and the choice of first scene both read the login state that the login step leaves behind.
 */
using System.Collections;
using Engine.Json;
using Engine.Runtime;
using Engine.Tweening;
using Nimbrel.AnalyticsDataProcessing;
using Nimbrel.Progression;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>The systems that work offline, started before the online steps.</summary>
public sealed class InitializeOfflineSystems : Component
{
    public AnalyticsDataProcessor? m_AnalyticsHelper;
    public GameModeValue m_GameModeValue = GameModeValue.Shared;
    public MissionListDefinition? m_AllDailyMissions;

    public void Execute()
    {
        // A timer with no work brings the timer service up before anything else uses it.
        Timers.Schedule(0f, () => { });
        m_AllDailyMissions?.Initialize();
        KeyValues.Initialize();
        // Only the access matters here, since the value is discarded; it touches the singleton
        // during start-up instead of at the first tween.
        _ = TweenManager.Instance;
        m_GameModeValue.Set(GameMode.None);
        m_GameModeValue.SetPausedFromGame(false);
        m_AnalyticsHelper?.Initialize();
    }

    /// <summary>
    /// Pairs with the Initialize call in Execute, so the missions do not go on tracking after this
    /// component is gone.
    /// </summary>
    protected override void OnDestroyed() => m_AllDailyMissions?.StopTracking();
}

/// <summary>The tenant's own connect: the class-quest switches.</summary>
public sealed class InitialConnectToNimbrelTenant : InitializeElement
{
    /// <summary>
    /// The flag Execute polls. It is set by the callback, or directly when there is no database
    /// manager to post through.
    /// </summary>
    public bool m_TenantInitialConnected;

    public override IEnumerator Execute()
    {
        // Without a database manager no callback would ever come, so the flag is set at once and
        // the wait below ends without a single yield.
        var db = DatabaseManager.Instance;
        if (db == null) m_TenantInitialConnected = true;
        else db.PostToWebAPI(APIEndPoints.InitialConnectTenant, null, InitialConnectTenantDataCallback);
        while (!m_TenantInitialConnected) yield return null;
    }

    public void InitialConnectTenantDataCallback(WebAPI.WebCommunicationResult result)
    {
        var data = ParseConnectData(result);
        if (data != null && data["classquests"].IsArray) ClassQuestManager.LoadClassQuestData(data["classquests"]);
        // Set whatever the reply held. A failed or empty answer only skips the class quests; if
        // the flag depended on good data, the start-up routine would wait here forever.
        m_TenantInitialConnected = true;
    }

    public static JsonNode? ParseConnectData(WebAPI.WebCommunicationResult result) => InitialConnectToNimbrel.ParseConnectData(result);
}

/// <summary>Downloads the current language's texts when the service has newer ones.</summary>
public sealed class InitializeDownloadLocalizations : InitializeElement
{
    public override IEnumerator Execute()
    {
        yield return LocalizationManager.DeserializeFromLocalizationManagerRoutine(LocalizationManager.GetLanguage(), LocalizationManager.s_CurrentLocalizationType, false);
    }
}

/// <summary>Logs in with the stored token and waits for the cloud save that follows.</summary>
public sealed class InitializeLoginUser : InitializeElement
{
    /// <summary>Raised once per start-up with the login outcome.</summary>
    public EventChannel<bool> m_PlayerLoggedInEvent = new("PlayerLoggedIn");
    /// <summary>
    /// Ends the wait for the login answer. ContinueGame sets it for success and failure alike.
    /// </summary>
    public bool m_IsDone;
    public bool m_SaveLoaded;

    public bool IsLoggedIn { get; private set; }

    public override IEnumerator Execute()
    {
        // Removing before adding keeps one subscription even if Execute runs twice, as removing a
        // handler that is not there does nothing. Subscribing comes before the login so that a
        // save loaded straight after it is not missed.
        SaveGameManager.LoadEvent -= OnSaveGameLoaded;
        SaveGameManager.LoadFailedEvent -= OnSaveGameLoaded;
        SaveGameManager.LoadEvent += OnSaveGameLoaded;
        // A failed load shares the handler with a successful one, so a player whose save cannot be
        // loaded still gets past the wait below.
        SaveGameManager.LoadFailedEvent += OnSaveGameLoaded;
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            // Takes the ordinary failure path with a made-up error: the splash shows the failed
            // text, IsLoggedIn stays false and the wait for a save is skipped.
            GenericLoginFailed(new List<WebAPIErrorCode> { WebAPIErrorCode.ClientNotResponding });
        }
        else if (db.IsLoggedIn)
        {
            // A player who is already logged in starts no new login here, so this branch leaves
            // without waiting for a save. It must unsubscribe itself because yield break skips the
            // call at the end.
            GenericLoginSuccess(false);
            Unsubscribe();
            yield break;
        }
        else
        {
            TryOAuthLogin();
            while (!m_IsDone) yield return null;
        }
        // Only a successful login is followed by a save to wait for; after a failure m_SaveLoaded
        // might never be set.
        if (IsLoggedIn)
        {
            while (!m_SaveLoaded) yield return null;
        }
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        SaveGameManager.LoadEvent -= OnSaveGameLoaded;
        SaveGameManager.LoadFailedEvent -= OnSaveGameLoaded;
    }

    private void OnSaveGameLoaded() => m_SaveLoaded = true;

    public void TryOAuthLogin()
    {
        // Needs a live DatabaseManager; Execute calls this only after checking for one. Both
        // handlers are attached before OAuthLogin so that an immediate answer is caught too.
        var db = DatabaseManager.Instance!;
        db.OAuthLoginSuccessEvent += OnOAuthLoginSuccess;
        db.OAuthLoginFailedEvent += OnOAuthLoginFailed;
        db.OAuthLogin();
    }

    private void RemoveLoginSubscriptions()
    {
        var db = DatabaseManager.Instance;
        if (db == null) return;
        db.OAuthLoginSuccessEvent -= OnOAuthLoginSuccess;
        db.OAuthLoginFailedEvent -= OnOAuthLoginFailed;
    }

    public void OnOAuthLoginSuccess(bool isNewAccount)
    {
        // Both handlers go on either outcome, so one login attempt reports one result and a later
        // login elsewhere does not run this step again.
        RemoveLoginSubscriptions();
        GenericLoginSuccess(false);
    }

    public void OnOAuthLoginFailed(List<WebAPIErrorCode> errors)
    {
        RemoveLoginSubscriptions();
        GenericLoginFailed(errors);
    }

    public void GenericLoginSuccess(bool isNewAccount)
    {
        SplashScreenUI.Instance?.ShowConnectionLocalizedText("UI_SPLASHSCREEN_CONNECT_SERVER_SUCCESS_LOGIN");
        ContinueGame(true);
    }

    public void GenericLoginFailed(List<WebAPIErrorCode> errors)
    {
        // Only the first error picks the text. NotLoggedIn gets the text for a reachable server
        // without a login, others get the failure text, and an empty list leaves the splash as it
        // is.
        if (errors.Count > 0)
        {
            SplashScreenUI.Instance?.ShowConnectionLocalizedText(errors[0] == WebAPIErrorCode.NotLoggedIn
                ? "UI_SPLASHSCREEN_CONNECT_SERVER_SUCCESS_NOLOGIN" : "UI_SPLASHSCREEN_CONNECT_SERVER_FAILED");
        }
        ContinueGame(false);
    }

    public void ContinueGame(bool loggedIn)
    {
        // Both values are set before the event is raised, so a listener that reads them sees the
        // outcome. The cloud save may still be loading at that moment, because Execute waits for
        // it afterwards.
        IsLoggedIn = loggedIn;
        m_IsDone = true;
        m_PlayerLoggedInEvent.Raise(loggedIn);
    }

    protected override void OnDestroyed()
    {
        RemoveLoginSubscriptions();
        Unsubscribe();
    }
}

/// <summary>After login: the game-start analytics and, for a logged-in player, the promotional events.</summary>
public sealed class InitializePostLogin : InitializeElement
{
    public AnalyticsDataProcessor? m_AnalyticsHelper;
    public PromoEventsManager? m_PromoEventsManager;

    public override IEnumerator Execute()
    {
        // This call also sends the game-start event. It runs after the login step, so the
        // residence and teacher fields are read once the login has been settled.
        m_AnalyticsHelper?.SetBuildServer(ServerSelectionSettings.s_CurrentServer.ToString().ToLowerInvariant());
        if (DatabaseManager.Instance?.IsLoggedIn == true && m_PromoEventsManager != null) yield return m_PromoEventsManager.LoadPromoEventsRoutine();
    }
}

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
        // The remove-then-add pair keeps the static quit handler subscribed once, so the managers
        // are not deinitialized twice at quit.
        Application.Quitting -= OnApplicationQuit;
        Application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroyed() => Application.Quitting -= OnApplicationQuit;

    protected override void OnStarted()
    {
        // Runs to its end before the online routine starts, so the online steps can count on the
        // offline systems.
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
        // Skipped when the first stage left no connect data, as there are then no regions or
        // languages to list.
        if (m_LanguagesAndRegions != null && connect != null)
        {
            m_LanguagesAndRegions.CreateRegionContentsList(connect["regions"]);
            m_LanguagesAndRegions.CreateLanguageContentsList(connect["languages"]);
            // The splash stays as the first stage left it until the flags and region icons are in.
            while (m_LanguagesAndRegions.IsDownloadingAssets) yield return null;
        }
        splash?.Show(true);
        // The percentages are reported even when a step is unset, so a full run always gives 81,
        // 87, 95, 97, 98, 100 in ProgressSteps.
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
        // A scene is chosen only when no level is current, so a level that is already open is not
        // replaced. The login state decides between main menu and account menu.
        if (scenes != null && scenes.CurrentLevel == null)
        {
            if (DatabaseManager.Instance?.IsLoggedIn == true) scenes.LoadMainMenuScene(false, null);
            else scenes.LoadAccountMenuScene();
        }
        Progress(100);
        splash?.HideAfterDelay();
        IsFinished = true;
    }

    private static void OnApplicationQuit()
    {
        LocalizationManager.Deinitialize();
        PlayerSaveData.Deinitialize();
        OptionsSaveData.Deinitialize();
        SaveGameManager.Deinitialize();
    }
}
