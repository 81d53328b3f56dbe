/*
 * Builds the campaign level select, the teacher's level select and the cheat page as separate root
 * pages with their own UIDocument. Both level selects go through Create, which does the common
 * setup on an inactive object, runs a wiring callback for what differs, and then activates it. The
 * cheat page borrows the scroll views of a finished level select, so that page has to be built
 * before it. Besides the objects it returns, the code sets static callbacks on
 * UIClassDropdownBehaviour, which all class dropdowns share.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.UI;

/// <summary>
/// The level selects and the cheat page as a main menu builds them: each its own page, hidden until opened,
/// with its card layouts, sounds, widgets and button wiring.
/// </summary>
public static class LevelSelectPages
{
    public const string LevelSelectLayout = "UILevelSelect";
    public const string TeacherLevelSelectLayout = "UITeacherLevelSelect";
    public const string CheatsLayout = "UICheats";
    /// <summary>
    /// Key of the chapter definition used when the caller of the teacher's level select names none.
    /// </summary>
    public const string TeacherChapter = "chapter_all";
    /// <summary>
    /// Higher than the 20 of the level's own screens. The cheat page adds 10, giving 40, to lie
    /// over the level select.
    /// </summary>
    public const int SortOrder = 30;

    /// <summary>
    /// Shorthand for the plain page type with no chapter given, so the generic overload falls back
    /// to the campaign chapter.
    /// </summary>
    public static LevelSelectUIController CreateLevelSelect(Transform parent) => CreateLevelSelect<LevelSelectUIController>(parent);

    /// <summary>The level select of a chapter (the campaign when none is given).</summary>
    public static T CreateLevelSelect<T>(Transform parent, ChapterDataDefinition? chapter = null) where T : LevelSelectUIController, new() =>
        Create<T>(parent, "LevelSelectPage", LevelSelectLayout, chapter ?? Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter), (go, page) =>
        {
            // Runs as Create's wiring callback, when the common fields are set but the page is
            // still inactive.
            Button(page, "BU_Back", () => page.Show(false), "ui_back");
        });

    public static TeacherLevelSelectUIController CreateTeacherLevelSelect(Transform parent) => CreateTeacherLevelSelect<TeacherLevelSelectUIController>(parent);

    /// <summary>The teacher's level select of a chapter (every level when none is given).</summary>
    public static T CreateTeacherLevelSelect<T>(Transform parent, ChapterDataDefinition? chapter = null) where T : TeacherLevelSelectUIController, new() =>
        Create<T>(parent, "TeacherLevelSelectPage", TeacherLevelSelectLayout, chapter ?? Definitions.Get<ChapterDataDefinition>(TeacherChapter), (go, page) =>
        {
            // These steps also run before activation, so the portrait, message and dropdown are in
            // place when the page starts.
            page.m_Portrait = UILayouts.Get("UITeacherPortrait");
            page.m_Message = UILayouts.Get("UITeacherMessage");
            page.m_NoMembersMessage = "UI_LEVELSELECT_TEACHER_NO_MEMBERS";
            // Until the teacher's main menu exists, leaving the page shows the menu beneath it.
            var back = new EventChannel<string>("OpenMenu");
            // The listener ignores the name it is sent. Whatever is raised on this channel,
            // including "UIMainMenuTeacher" below, only hides the page.
            back.Add(_ => page.Show(false), page);
            page.m_ReturnToMainMenuBehavior = new UIOpenMenuButtonBehaviour { m_MenuToOpen = "UIMainMenuTeacher", m_OnClickEvent = back };
            // Static hooks: building another teacher page sets them again for every dropdown. They
            // hold functions and not values, so the class list and the index are read from the
            // save data at the time of each call.
            UIClassDropdownBehaviour.s_TeacherClasses = TeacherClasses;
            UIClassDropdownBehaviour.s_GetClassIndex = () => NimbrelPlayerSaveData.s_CurrentClassquestPlayData.ClassIndex;
            UIClassDropdownBehaviour.s_SetClassIndex = i => NimbrelPlayerSaveData.s_CurrentClassquestPlayData.ClassIndex = i;
            var dropdown = Widget<UIDropdown>(page, "DD_Class");
            dropdown.m_Behaviour = new UIClassDropdownBehaviour { m_ContentLayout = UILayouts.Get("UIDropdownEntry") };
            // The dropdown must exist before this point, since both the page and the student count
            // field below refer to the same instance.
            page.m_DropDown = dropdown;
            Widget<UIStudentCountField>(page, "TF_StudentCount").m_ClassDropdown = dropdown;
            Text(page, "LA_StudentCount", "UI_LEVELSELECT_TEACHER_STUDENT_COUNT");
            Text(page, "LA_ClassCodeTitle", "UI_LEVELSELECT_TEACHER_CLASS_CODE");
            Text(page, "LA_ShowClass", "UI_LEVELSELECT_TEACHER_SHOW_CLASS");
            Text(page, "LA_HideClass", "UI_LEVELSELECT_TEACHER_HIDE_CLASS");
            Text(page, "LA_Practice", "UI_IMPACTDATA_PRACTICE_BUTTON");
            Button(page, "BU_Back", page.CloseCheckpointSelectOrBackToMainMenu, "ui_back");
            Button(page, "BU_ShowClass", page.OnShowClassButtonClicked, "ui_open");
            Button(page, "BU_HideClass", page.OnHideClassButtonClicked, "ui_close");
            Button(page, "BU_Practice", page.OnPracticeButtonClick, "ui_click");
        });

    /// <summary>The cheat page over the level select it drives; it hosts the tester bot's start button.</summary>
    public static CheatUIController CreateCheats(Transform parent, LevelSelectUIController levelSelect)
    {
        // Repeats Create's pattern of filling an inactive object and activating it last, because
        // CheatUIController is not a level select and cannot go through Create.
        var go = new GameObject("CheatsPage", parent);
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(CheatsLayout);
        document.SortOrder = SortOrder + 10;
        var page = go.AddComponent<CheatUIController>();
        Configure(page, CheatsLayout);
        // The cheat page works on the level select's own scroll views and not on copies. Both are
        // null unless Create has already assigned them.
        page.m_LevelSelectScrollView = levelSelect.m_UILevelScrollView;
        page.m_CheckpointSelectScrollView = levelSelect.m_UICheckpointScrollView;
        // Lives on the cheat page's object, and the testing button below captures it.
        var bot = go.AddComponent<LevelTesterStartTestButton>();
        Text(page, "LA_CheatsTitle", "UI_CHEATS_TITLE");
        Text(page, "LA_GameSpeed", "UI_CHEATS_GAME_SPEED");
        Text(page, "LA_OpenLevel", "UI_CHEATS_OPEN_LEVEL");
        Text(page, "LA_TestingBot", "UI_MAINMENU_TESTINGBOT");
        Text(page, "LA_CloseCheats", "UI_LEVELSELECT_BACK");
        Button(page, "BU_GameSpeed", page.OnGameSpeedButtonClicked, "ui_click");
        // Goes through a lambda because the action needs both pages, while a button's call takes
        // no arguments.
        Button(page, "BU_OpenLevel", () => OpenLevelUnderTest(page, levelSelect), "ui_click");
        Button(page, "BU_TestingBot", () =>
        {
            // The page is hidden before the test begins, so it does not cover what the bot opens.
            page.Show(false);
            bot.StartTest();
        }, "ui_click");
        Button(page, "BU_CloseCheats", () => page.Show(false), "ui_back");
        go.SetActive(true);
        return page;
    }

    /// <summary>The level of the running test, opened through the level select's cards with that page in view.</summary>
    public static void OpenLevelUnderTest(CheatUIController cheats, LevelSelectUIController levelSelect)
    {
        // The order matters: the cheat page leaves, the level select appears, and only then is a
        // card started from the scroll view that both share.
        cheats.Show(false);
        levelSelect.Show(true);
        cheats.StartLevelFromLevelSelectScrollView();
    }

    /// <summary>
    /// Common path of both level selects. The chapter may be null, in which case the page adds no
    /// cards.
    /// </summary>
    private static T Create<T>(Transform parent, string name, string layout, ChapterDataDefinition? chapter, Action<GameObject, T> wire) where T : LevelSelectUIController, new()
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(layout);
        document.SortOrder = SortOrder;
        var page = go.AddComponent<T>();
        // Has to come before the header lines, because Configure switches the automatic title off
        // and the next line turns it on again for level selects.
        Configure(page, layout);
        page.m_AutoSetHeaderTitle = true;
        // Tests the created object and not T's name, so a subclass of the teacher page also gets
        // the teacher title.
        page.m_HeaderTitleLID = page is TeacherLevelSelectUIController ? "UI_LEVELSELECT_TEACHER_TITLE" : "UI_LEVELSELECT_TITLE";
        page.m_ChapterToShow = chapter;
        page.m_LevelElementTemplate = UILayouts.Get("UILevelSelectCard");
        page.m_LevelElementTemplateSideSpace = UILayouts.Get("UILevelSelectSideSpace");
        page.m_CheckpointElementTemplate = UILayouts.Get("UILevelSelectCheckpoint");
        page.m_LevelLockedTextLID = "UI_LEVELSELECT_LOCKED";
        page.m_LevelClearedTextLID = "UI_LEVELSELECT_CLEARED";
        page.m_LevelOpenSoundEffectSO = Definitions.Get<SoundEffectTypeDefinition>("level_open");
        page.m_LevelLockedEffectSO = Definitions.Get<SoundEffectTypeDefinition>("not_possible");
        // The controller reads this field while it builds its cards and returns early without it,
        // so it is assigned before activation.
        page.m_UILevelScrollView = Widget<UIScrollView>(page, "SV_Levels");
        // The row is wider than the screen: the arrows page it a card at a time, as the wheel and a drag scroll it.
        page.m_UILevelScrollView.m_UsePreviousOrNextNavigationButtons = true;
        page.m_UICheckpointScrollView = Widget<UIScrollView>(page, "SV_Checkpoints");
        Text(page, "LA_Back", "UI_LEVELSELECT_BACK");
        Text(page, "LA_CheckpointSelectTitle", "UI_LEVELSELECT_CHECKPOINTS");
        Text(page, "LA_CloseCheckpointSelect", "UI_LEVELSELECT_CLOSE_CHECKPOINTS");
        // Last chance for a variant to change or add fields: it can override anything set above,
        // and activation follows at once.
        wire(go, page);
        go.SetActive(true);
        return page;
    }

    /// <summary>
    /// Base settings shared with the cheat page. The layout given here is the same one the page's
    /// UIDocument uses.
    /// </summary>
    private static void Configure(UIController page, string layout)
    {
        page.m_UIControllerType = UIController.UIControllerType.Root;
        page.m_PageLayoutAsset = UILayouts.Get(layout);
        page.m_AutoSetHeaderIcon = false;
        page.m_AutoSetHeaderTitle = false;
    }

    private static IReadOnlyList<JsonNode> TeacherClasses()
    {
        // Gives the dropdown an empty list when the save holds no class data, so its caller never
        // receives null. Otherwise the entries are copied into a new list, and later additions to
        // the source show up at the next call.
        var classes = NimbrelPlayerSaveData.GetTeacherClassesData();
        return classes == null ? Array.Empty<JsonNode>() : classes.ToList();
    }

    private static T Widget<T>(UIController page, string element) where T : UIBase_Component, new()
    {
        var widget = new GameObject(element, page.Transform).AddComponent<T>();
        widget.m_componentLayoutName = element;
        return widget;
    }

    private static void Text(UIController page, string element, string id) =>
        Widget<LocalizedUIComponent>(page, element).m_LocalizationID = id;

    /// <summary>
    /// The page is registered as the listener's target even when the call acts on something else,
    /// as with the tester bot. Unlike the level screens' helper, the caller picks the sound.
    /// </summary>
    private static void Button(UIController page, string element, Action call, string sound)
    {
        var button = Widget<UIButton>(page, element);
        button.m_UseEventSystem = true;
        button.m_event.AddPersistentListener(page, call);
        button.m_OnClickSoundEffect = Definitions.Get<SoundEffectTypeDefinition>(sound);
    }
}
