using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Nimbrel.Flow;
using Nimbrel.Progression;

namespace Nimbrel.UI;

/// <summary>
/// The student and teacher main-menu scenes: the director, the main menu page with its badges, its 3D background
/// with the avatar standing in it, and the pages it opens (level selects, level maker, shields, missions, avatar
/// creator, store, cheats, the options and small pages, the profile and the mailbox).
/// </summary>
public static class MainMenuScenes
{
    public const string ProfilePage = "UIProfile", MailboxPage = "UIMailbox";
    public const string PreviewName = "MainMenuAvatar";
    public const int PageSortOrder = 10;

    /// <summary>Where the menu's stage stands: away from the levels and the avatar creator's stage.</summary>
    public static readonly Vector3 StagePosition = new(-300f, 0f, 0f);

    /// <summary>The challenge that opens the full menu and the store: the first level won.</summary>
    public const string FirstVictory = "shield_c1_l1_victory";
    public const string NudgeAfterShield = "shield_c1_l2_victory";
    public const string ClaimAccountMission = "mission_claim_account";
    public const string PasswordWeekTag = "PWWEEK";

    public static readonly string[] s_HideWhenInGame =
    {
        "BU_Story", "BU_LevelMaker", "BU_TeacherLevelSelect", "BU_Cheats", "BU_ClassInformation", "BU_Shields", "BU_Missions",
        "BU_Store", "BU_Avatar", "BU_PlayEventLevel", "VE_Shields",
    };

    public static MainMenuDirector Build(Scene scene, bool teacher) => Build(scene.Name, teacher);

    public static MainMenuDirector Build(string name, bool teacher)
    {
        var root = new GameObject(name);
        var menu = BuildPage(root.Transform, teacher);
        var director = root.AddComponent<MainMenuDirector>();
        director.m_MainMenuUIController = menu;
        director.m_ChapterWithAllLevels = Definitions.Get<ChapterDataDefinition>(LevelSelectPages.TeacherChapter);

        BuildStage(root.Transform, menu);

        var buttons = root.AddComponent<MainMenuButtons>();
        buttons.m_MainMenu = menu;
        buttons.m_TitleID = teacher ? "UI_MAINMENU_TEACHER_TITLE" : "UI_MAINMENU_TITLE";
        buttons.m_LevelMakerPage = Nimbrel.LevelEditor.LevelMakerPage.Create(root.Transform);
        buttons.m_ShieldsPage = ShieldsPage.Create(root.Transform);
        buttons.m_MissionsPage = MissionsPage.Create(root.Transform);
        buttons.m_MenuPages = MenuPages.Create(root.Transform);
        var levelSelect = LevelSelectPages.CreateLevelSelect(root.Transform);
        buttons.m_LevelSelectPage = levelSelect;
        // Only a teacher's menu holds the teacher's page (the menu is built after the login that tells).
        if (teacher) buttons.m_TeacherLevelSelectPage = LevelSelectPages.CreateTeacherLevelSelect(root.Transform);
        var cheats = LevelSelectPages.CreateCheats(root.Transform, levelSelect);
        buttons.m_CheatsPage = cheats;
        buttons.m_AvatarCreatorPage = Nimbrel.UI.AvatarCreator.AvatarCreatorPage.Create(root.Transform);
        buttons.m_StorePage = StorePage.CreateLanding(root.Transform, StorePage.Create(root.Transform));
        director.m_LevelSelectUIController = levelSelect;
        director.m_LevelMakerUIController = buttons.m_LevelMakerPage;

        // During a developer test this bot opens the level under test from the cheat page.
        var bot = root.AddComponent<Nimbrel.LevelEditor.UIControllerTesterbot>();
        bot.m_SubTestType = Nimbrel.LevelEditor.TesterBotBase.SubTest.mainMenu;
        var open = new SceneEvent();
        open.AddPersistentListener(cheats, () => LevelSelectPages.OpenLevelUnderTest(cheats, levelSelect));
        bot.m_Actions.Add(new Nimbrel.LevelEditor.UIControllerTesterbot.UIControllerTestAction { ActionDescription = "Open the level under test", Function = open });
        return director;
    }

    /// <summary>The main menu page with its badges, notifications and nudger; <paramref name="configure"/> runs before it is set up.</summary>
    public static MainMenuUIController BuildPage(Transform parent, bool teacher, Action<MainMenuUIController>? configure = null)
    {
        var go = new GameObject("MainMenuPage", parent);
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(MainMenuUIController.LayoutName);
        document.SortOrder = PageSortOrder;
        var notifications = go.AddComponent<NotificationController>();
        // The mailbox page clears this same counter when it is read.
        notifications.m_MessagetNotification = Nimbrel.UI.MailboxPage.UnreadMailCounter;
        notifications.m_MissionList = MissionListDefinition.All;
        go.AddComponent<ScheduledRewardUnlocker>();
        var nudge = go.AddComponent<AccountNudgeController>();
        // A child first plays: the nudge to keep the account waits for the first two levels won.
        nudge.m_RequiredChallengeBeforeNudge = ChallengeListTypeDefinition.All.GetChallenge(NudgeAfterShield);
        nudge.m_ClaimAccountNudge.m_Mission = Definitions.Get<MissionTypeDefinition>(ClaimAccountMission);
        nudge.m_VerifyEmailNudge.m_Mission = Definitions.Get<MissionTypeDefinition>(MissionsPage.VerifyEmailMissionName);
        notifications.m_MissionNotification = Badge(go, "BU_Missions", notifications.m_SpecialNotification, notifications.m_DailyNotification,
            notifications.m_WeeklyNotification, notifications.m_MonthlyNotification);
        notifications.m_MailNotification = Badge(go, "BU_Mailbox", notifications.m_MessagetNotification);
        notifications.m_VerifyAccountNotification = Badge(go, "BU_Profile", notifications.m_AccountNotification);
        var page = go.AddComponent<MainMenuUIController>();
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = document.Layout;
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
        page.m_Challenges = ChallengeListTypeDefinition.All;
        page.m_CampaignChapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter);
        page.m_HideWhenInGame = s_HideWhenInGame;
        if (!teacher)
        {
            var first = Definitions.Get<ChallengeTypeDefinition>(FirstVictory);
            page.m_ShowFullMenuRequirement = first;
            page.m_StoreButtonChallengeRequirement = first;
            // A new player has no shields yet: the row comes with the first one.
            page.m_HideForNewPlayers = new[] { "VE_Shields" };
        }
        var starter = go.AddComponent<AudioLoopStarter>();
        if (Definitions.Get<AudioLoopTypeDefinition>("music_menu") is { } music)
            starter.m_AudioTracks = new[] { AudioTrackSettings.Play(AudioTrackSettings.TrackID.DEFAULT, music, AudioLoopManager.FadeInMode.DEFAULT, 1f) };
        configure?.Invoke(page);
        go.SetActive(true);
        return page;
    }

    private static UINotificationIcon Badge(GameObject page, string element, params NotificationSO[] counters)
    {
        var badge = new GameObject(element + " Badge", page.Transform).AddComponent<UINotificationIcon>();
        badge.m_componentLayoutName = element;
        badge.m_NotificationCounters.AddRange(counters);
        return badge;
    }

    /// <summary>The 3D stage: a camera, the avatar preview and the background loader; the camera is off over a paused level.</summary>
    private static void BuildStage(Transform parent, MainMenuUIController page)
    {
        var stage = new GameObject("MainMenuStage", parent);
        stage.Transform.Position = StagePosition;
        var preview = AvatarTemplates.MakeFigure(stage.Transform, AvatarTypeEnum.Player, AvatarBody.Current?.DefaultSet);
        preview.GameObject.Name = PreviewName;
        if (preview.GetComponent<Engine.Animation.Animator>() is { } animator) animator.Controller = AvatarTemplates.PreviewAnimatorController();

        var cameraGo = new GameObject("MainMenuCamera", stage.Transform);
        var camera = cameraGo.AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        camera.FieldOfView = 30f;
        // The avatar stands right of the menu's left column, on the island's front edge.
        cameraGo.Transform.Position = StagePosition + new Vector3(1.5f, 2.1f, 10f);
        cameraGo.Transform.LookAt(StagePosition + new Vector3(1.5f, 1.2f, 0f));
        // Over a paused level the level stays in view behind the menu.
        if (GameSceneManager.Instance?.IsPausedFromGame == true) cameraGo.SetActive(false);

        var loaderGo = new GameObject("MainMenuBackgroundLoader", stage.Transform);
        loaderGo.SetActive(false);
        var loader = loaderGo.AddComponent<MainMenuBackgroundLoader>();
        loader.m_Chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter);
        loader.m_CustomLevelBackgroundRef = new AssetReference(MainMenuBackgroundTemplates.WorkshopRef);
        loader.m_FallbackBackgroundRef = new AssetReference(MainMenuBackgroundTemplates.VillageRef);
        loader.m_PlayerPreview = preview.Transform;
        loader.m_AudioLoopStarter = page.GetComponent<AudioLoopStarter>();
        if (Definitions.Get<AudioLoopTypeDefinition>("music_event") is { } eventMusic)
            loader.m_PromoEventBackgroundMusic.Add(new MainMenuPromoEventBackgroundMusic { m_ActivationTag = PasswordWeekTag, m_AudioLoop = eventMusic });
        loaderGo.SetActive(true);
    }
}
