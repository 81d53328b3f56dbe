/*
 * Builds in code the object trees of the starter scene and the global systems scene, and ties
 * scene names to the methods that fill them. Register has to run before a name can lead to its
 * builder. The starter scene holds what is seen first (splash, warning, popup, spinner) and a
 * director that gets its connection steps by field. The global scene holds the managers and a
 * second director, whose start-up steps share the analytics processor and promo manager made
 * earlier in the same method. UI pages are mostly configured while their object is inactive and
 * switched on last, so creation code already finds its settings.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.AnalyticsDataProcessing;
using Nimbrel.Audio;
using Nimbrel.Progression;
using Nimbrel.UI;

namespace Nimbrel.Flow;

/// <summary>
/// The scenes of the road from process start to the menus: the starter scene, the global scene it loads, and
/// the plain stand-in for the account menu until that screen exists, and the main menus.
/// </summary>
public static class StartupScenes
{
    public const string GlobalStarter = "SCN_GlobalScene";
    public const string GlobalSystems = "SCN_GlobalSystems";
    public const string AccountMenu = "SCN_AccountMenu";
    public const string MainMenuKids = "SCN_MainMenuKids";
    public const string MainMenuTeacher = "SCN_MainMenuTeacher";

    /// <summary>
    /// Only pairs names with builders and creates no objects itself. The two main menus share one
    /// builder and differ in the teacher flag alone, so a change in MainMenuScenes.Build reaches
    /// both.
    /// </summary>
    public static void Register()
    {
        SceneManager.RegisterBuilder(GlobalStarter, BuildStarter);
        SceneManager.RegisterBuilder(GlobalSystems, BuildGlobalSystems);
        SceneManager.RegisterBuilder(AccountMenu, AccountMenuPages.Build);
        SceneManager.RegisterBuilder(MainMenuKids, s => MainMenuScenes.Build(s, teacher: false));
        SceneManager.RegisterBuilder(MainMenuTeacher, s => MainMenuScenes.Build(s, teacher: true));
        SceneFlowScenes.Register();
    }

    /// <summary>
    /// Fills the first scene. The pages stack by sort order: splash 100, server warning 150, popup
    /// 200, spinner 220. A popup therefore covers the splash, and the spinner covers the popup; a
    /// new page needs a number that fits this ladder.
    /// </summary>
    private static void BuildStarter(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();

        new GameObject("EventSystem").AddComponent<UIEventSystem>();
        new GameObject("DatabaseManager").AddComponent<NimbrelDatabaseManager>();
        CreatePopupScreen();
        CreateLoadingOverlay();
        SplashScreenUI.Create();
        ShowServerSettingWarning.Create();

        // The steps sit on one object and are added before the director that uses them, so their
        // references can be handed over directly. A step left unassigned here stays at its field's
        // default.
        var director = new GameObject("GlobalSceneStarterDirector");
        var connection = director.AddComponent<InternetConnectionTest>();
        var connect = director.AddComponent<InitialConnectToNimbrel>();
        var update = director.AddComponent<ForceGameUpdateUI>();
        // Read once while the scene is built, so a later change of the setting shows only after
        // the starter scene is built again.
        update.m_ForceSkipUpdateButtonToBeVisible = Protocol.Platform.Settings.Get(Servers.SettingsName).GetBool(ForceGameUpdateUI.SkipButtonSetting);
        connect.m_ForceGameUpdateUI = update;
        var starter = director.AddComponent<GlobalSceneStarterDirector>();
        starter.m_InternetConnectionTester = connection;
        starter.m_InitialConnectToNimbrel = connect;
    }

    /// <summary>
    /// The object is off while the document, layout and flags are set, and goes on at the end, so
    /// the controller comes up with its page and final flags instead of defaults. The document is
    /// added before the controller that works on it. Keep both orders when adding settings.
    /// </summary>
    public static void CreatePopupScreen()
    {
        var go = new GameObject("PopupScreen");
        go.SetActive(false);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UIPopup");
        doc.SortOrder = 200;
        var popup = go.AddComponent<PopupUIController>();
        popup.m_UIControllerType = UIController.UIControllerType.Root;
        // The popup page has no header to fill.
        popup.m_AutoSetHeaderIcon = false;
        popup.m_AutoSetHeaderTitle = false;
        go.SetActive(true);
    }

    /// <summary>The spinner that requests raise while they wait; it goes with the starter scene's reload.</summary>
    public static UILoadingOverlayUIController CreateLoadingOverlay()
    {
        var go = new GameObject("LoadingOverlay");
        go.SetActive(false);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UILoadingOverlay");
        doc.SortOrder = 220;
        var spinner = go.AddComponent<UILoadingOverlayUIController>();
        spinner.m_UIControllerType = UIController.UIControllerType.Root;
        spinner.m_AutoSetHeaderIcon = false;
        spinner.m_AutoSetHeaderTitle = false;
        // The spinner comes up for waiting requests, not as a menu the player opens, so it must
        // not count as one in the analytics.
        spinner.m_SendMenuOpenAnalytics = false;
        go.SetActive(true);
        return spinner;
    }

    /// <summary>The page that names the running developer test, hidden until one starts.</summary>
    public static void CreateTesterOverlay(Transform parent)
    {
        var go = new GameObject("LevelTesterOverlay", parent);
        go.SetActive(false);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UILevelTesterOverlay");
        doc.SortOrder = 250;
        var overlay = go.AddComponent<Nimbrel.LevelEditor.LevelTesterOverlayUI>();
        overlay.m_UIControllerType = UIController.UIControllerType.Root;
        overlay.m_AutoSetHeaderIcon = false;
        overlay.m_AutoSetHeaderTitle = false;
        overlay.m_SendMenuOpenAnalytics = false;
        go.SetActive(true);
    }

    /// <summary>
    /// Everything hangs under one root object, directly or through a child. Order matters where
    /// results are passed on: the processor, promo manager and audio player are made first because
    /// the start-up steps below take them as references.
    /// </summary>
    private static void BuildGlobalSystems(Scene scene)
    {
        var root = new GameObject("GlobalSystems");
        root.AddComponent<GameSceneManager>();
        root.AddComponent<Nimbrel.LevelEditor.LevelTesterManager>();
        CreateTesterOverlay(root.Transform);
        root.AddComponent<AnalyticsDataSender>();
        var processor = CreateAnalyticsProcessors(root);
        var promo = root.AddComponent<PromoEventsManager>();
        root.AddComponent<UserCodeRedeemManager>();
        root.AddComponent<CrashReportManager>();
        root.AddComponent<QualitySettingsManager>();
        PlayerInventorySetup.Create(root.Transform);
        root.AddComponent<ShieldManager>().m_AllShields = ChallengeListTypeDefinition.All;
        DiagnosticsScenes.CreateCheatWidgets(root.Transform);
        CreateFocusLostPanel(root.Transform);

        var mixer = Engine.Audio.AudioMixerLoader.Load();
        AudioSetup.CreateLoopManager(mixer, root.Transform);
        var player = AudioSetup.CreateAudioPlayer(mixer, root.Transform);
        var volumes = root.AddComponent<LoadAudioSettings>();
        volumes.m_MasterMixer = mixer.Master;
        // The group is looked up by name, so renaming it in the mixer breaks the link to the music
        // volume without a compile error.
        volumes.m_MusicMixer = mixer.FindGroup("Music");

        // The steps live on a child object of their own, and the director is added after them so
        // that each field can be filled from a local. A new step needs both its component here and
        // its field on the director.
        var steps = new GameObject("InitializeDirector", root.Transform);
        var offline = steps.AddComponent<InitializeOfflineSystems>();
        offline.m_AnalyticsHelper = processor;
        offline.m_AllDailyMissions = MissionListDefinition.All;
        var tenant = steps.AddComponent<InitialConnectToNimbrelTenant>();
        var texts = steps.AddComponent<InitializeDownloadLocalizations>();
        var login = steps.AddComponent<InitializeLoginUser>();
        // Ties login to sound: the audio player's handler hears the logged-in event. The player is
        // also passed as the listener's owner.
        login.m_PlayerLoggedInEvent.Add(player.OnRaised, player);
        var post = steps.AddComponent<InitializePostLogin>();
        // The same processor instance went to the offline step above, so both steps work on one
        // analytics state.
        post.m_AnalyticsHelper = processor;
        post.m_PromoEventsManager = promo;
        var director = steps.AddComponent<InitializeDirector>();
        director.m_InitializeOfflineSystems = offline;
        director.m_InitialConnectToNimbrelTenant = tenant;
        director.m_InitializeDownloadLocalizations = texts;
        director.m_InitializeLoginUser = login;
        director.m_InitializePostLogin = post;
        director.m_LanguagesAndRegions = LanguagesAndRegions.LoadDefault();
    }

    /// <summary>Sort order of the focus-lost panel: over every page, popup and overlay of every scene.</summary>
    public const int FocusLostSortingOrder = 900;

    /// <summary>A dimmed screen with a pause sign while the window has lost the focus; it also keeps clicks from the game.</summary>
    public static ShowOnFocusLost CreateFocusLostPanel(Transform parent)
    {
        // The canvas stays active and only its child panel is toggled during wiring. Sizes below
        // are in units of the 1920 by 1080 reference resolution.
        var canvasGo = new GameObject("FocusLostCanvas", parent);
        canvasGo.AddComponent<Canvas>().SortingOrder = FocusLostSortingOrder;
        canvasGo.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        var panel = new GameObject("FocusLostPanel", canvasGo.Transform);
        // Wired while inactive: it must start hidden, taking no clicks.
        panel.SetActive(false);
        var rect = panel.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size make the panel cover the whole canvas,
        // whatever its resolution.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // The backdrop is three quarters opaque, so the game stays faintly visible. It keeps its
        // raycast target, unlike the bars, and that is what catches the clicks.
        panel.AddComponent<CanvasImage>().Color = new Engine.Mathematics.Color(Palette.Night.R, Palette.Night.G, Palette.Night.B, 0.75f);
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        var controller = panel.AddComponent<CanvasGroupController>();
        controller.m_HideOnCreated = true;
        // Two bars centred 40 units left and right of the middle, each 48 wide: they span -64 to
        // -16 and 16 to 64, leaving a gap of 32 between them.
        foreach (float x in new[] { -40f, 40f })
        {
            var bar = new GameObject("PauseBar", panel.Transform);
            var r = bar.AddComponent<RectTransform>();
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x, 0);
            r.SizeDelta = new Vector2(48, 200);
            var image = bar.AddComponent<CanvasImage>();
            image.Color = Palette.Cloud;
            image.RaycastTarget = false;
        }
        // The watcher shows and hides through the canvas group controller, so that reference must
        // be set before the panel is switched on below.
        var watcher = panel.AddComponent<ShowOnFocusLost>();
        watcher.m_CanvasGroupController = controller;
        panel.SetActive(true);
        return watcher;
    }

    /// <summary>The analytics processors with the scene's wiring of the game-mode, level-complete and question-answered events.</summary>
    internal static AnalyticsDataProcessor CreateAnalyticsProcessors(GameObject root)
    {
        var go = new GameObject("AnalyticsDataProcessor", root.Transform);
        var processor = go.AddComponent<AnalyticsDataProcessor>();
        GameModeValue.Shared.m_GameModeChangedEvent.Add(processor.OnEventGameModeChanged, processor);
        new GameObject("PerformanceAnalyticsDataProcessor", go.Transform).AddComponent<PerformanceAnalyticsDataProcessor>();
        new GameObject("VerificationDataProcessor", go.Transform).AddComponent<VerificationDataProcessor>().verificationMission = Engine.Assets.Definitions.Get<AccountMissionTypeDefinition>(MissionsPage.VerifyEmailMissionName);
        var levels = new GameObject("LevelProgressDataProcessor", go.Transform).AddComponent<LevelProgressDataProcessor>();
        // Reuses a trigger manager already on the root and adds one only if there is none, so that
        // a second one does not split the listeners.
        var triggers = root.GetComponent<EventTriggerManager>() ?? root.AddComponent<EventTriggerManager>();
        // The payload arrives untyped, so the listener checks its type first: a level definition
        // is passed on, and anything else, null included, is ignored. The question listener below
        // does the same with text.
        triggers.m_EventOnCampaignLevelCompleted?.AddListener(level => { if (level is LevelDataDefinition l) levels.OnEventLevelComplete(l); }, levels);
        triggers.m_EventOnQuestionAnswered?.AddListener(answer => { if (answer is string json) levels.OnEventQuestionAnswered(json); }, levels);
        return processor;
    }
}
