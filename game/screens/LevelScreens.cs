/*
 * Builds a level's screens in code as a tree of objects: a root with the UIDocument, a
 * "MenuController" child, a child of that for each page, and a child of the page for each widget.
 * Build makes the campaign or class quest set, and BuildCommunity a smaller set with a pause page
 * and end panels but no HUD. Both keep the MenuController object inactive while pages and widgets
 * get their fields, and activate it afterwards. The private helpers tie each widget to the layout
 * by element name, so those strings have to match the layout assets. The built controllers are
 * returned to the caller and not kept here.
 */
using Engine.Assets;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Input;

namespace Nimbrel.UI;

/// <summary>
/// The level's UI document: the HUD (or the teacher's HUD in a class quest), the pause page, the level-complete
/// screen, the dialogue history and the text overlay, and beside it the defeat overlay.
/// </summary>
public static class LevelScreens
{
    public const string LayoutName = "UILevel";
    public const string TeacherLayoutName = "UILevelTeacher";
    public const string CommunityLayoutName = "UILevelCommunity";
    /// <summary>
    /// The page names serve twice: Screen looks up the page's layout asset with them, and the HUD
    /// names are also the menu's start page and the text sent over the open-page channel.
    /// </summary>
    public const string HUDPage = "UIHUD";
    public const string TeacherHUDPage = "UIHUDTeacher";
    public const string PausePage = "UIPause";
    public const string CompletePage = "UILevelComplete";
    public const string ClassquestCompletePage = "UIClassquestComplete";
    public const string HistoryPage = "UIDialogueHistory";
    public const string DataBlockItem = "definitions/items/item_data_block";
    public const string MoneyItem = "definitions/items/money_debit";

    /// <summary>
    /// These are the names of the two HUD buttons that HUDWidgets wires, so a rename there has to
    /// be repeated here.
    /// </summary>
    private static readonly string[] s_HiddenWithoutInput = { "BU_Pause", "BU_DialogueHistory" };

    /// <summary>What the level's UI scene made, for the scene's other parts and the checks.</summary>
    public sealed class Pages
    {
        public required MenuController Menu;
        public required HUDUIController HUD;
        public required PauseMenuUIController Pause;
        /// <summary>The level-complete screen of a campaign level; none in a class quest, which has its reward-code page.</summary>
        public required LevelCompleteUIController? Complete;
        public required DialogueHistoryUIController History;
        /// <summary>
        /// Filled only when Build runs with teacher set. Exactly one of this and Complete is
        /// non-null, so callers have to test before using either.
        /// </summary>
        public Nimbrel.Progression.ClassquestCompleteUIController? ClassquestComplete;
    }

    /// <summary>
    /// Puts the folder in front of the short name, so "ui_click" is looked up as
    /// "definitions/sound_effects/ui_click". The result is nullable and is handed on unchecked.
    /// </summary>
    public static SoundEffectTypeDefinition? Sound(string name) => Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/" + name);

    /// <summary>
    /// Creates every page first and wires the widgets second, because the HUD's buttons point at
    /// the pause and history pages, and the pause page points back at the HUD.
    /// </summary>
    public static Pages Build(bool teacher)
    {
        var go = new GameObject("Level Screens");
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(teacher ? TeacherLayoutName : LayoutName);
        document.SortOrder = 20;
        string hudPage = teacher ? TeacherHUDPage : HUDPage;

        var controllerGo = new GameObject("MenuController", go.Transform);
        // Stays inactive until the end of the wiring, so that the components below are activated
        // together with their references already set.
        controllerGo.SetActive(false);
        var menu = controllerGo.AddComponent<MenuController>();
        menu.m_StartMenuScreen = hudPage;
        // A private channel made for this one menu. Whoever raises it with a page name, such as
        // the resume button with hudPage, reaches menu.OnEventOpenMenuRaised without holding the
        // menu itself.
        var openPage = new EventChannel<string>("open level page");
        openPage.Add(menu.OnEventOpenMenuRaised);

        var hud = Screen<HUDUIController>(controllerGo, "HUD", hudPage);
        hud.m_ShowCheckpointsReached = true;
        // Appends to the list that the HUD controller already has instead of replacing it.
        hud.m_VisualElementsToHideWhenPlayerHasNoInput.AddRange(s_HiddenWithoutInput);
        var pause = Screen<PauseMenuUIController>(controllerGo, "Pause", PausePage);
        pause.m_BlocksGameplayInput = true;
        pause.m_HUDMenu = hud;
        LevelCompleteUIController? complete = null;
        Nimbrel.Progression.ClassquestCompleteUIController? classquest = null;
        // Only one end screen is made: the reward-code page for a class quest, or the
        // level-complete page for a campaign level. The other variable stays null and goes into
        // Pages that way.
        if (teacher) classquest = ClassquestCompleteWidgets(Screen<Nimbrel.Progression.ClassquestCompleteUIController>(controllerGo, "ClassquestComplete", ClassquestCompletePage), menu);
        else complete = Screen<LevelCompleteUIController>(controllerGo, "LevelComplete", CompletePage);
        var history = Screen<DialogueHistoryUIController>(controllerGo, "DialogueHistory", HistoryPage);
        history.m_BlocksGameplayInput = true;
        // The overlay takes its page name from its own class and is not part of the returned
        // Pages.
        var overlay = Screen<TextOverlayUIController>(controllerGo, "TextOverlay", TextOverlayUIController.s_OverlayPageName);
        overlay.m_SendMenuOpenAnalytics = false;
        overlay.m_PageMenuController = menu;

        HUDWidgets(hud, menu, pause, history);
        PauseWidgets(pause, hud, openPage, hudPage);
        if (complete != null) CompleteWidgets(complete);
        history.m_DialogueHistoryEntry_Even = UILayouts.Get("UIDialogueHistoryEntryEven");
        history.m_DialogueHistoryEntry_Odd = UILayouts.Get("UIDialogueHistoryEntryOdd");
        // Returns by page name, so the same history page leads to "UIHUDTeacher" in a class quest
        // and to "UIHUD" otherwise.
        history.m_NavigateBackToHUDTeacherUI = new UIOpenMenuButtonBehaviour { m_MenuToOpen = hudPage, m_OnClickEvent = openPage };
        Text(history, "LA_HistoryTitle", "UI_DIALOGUEHISTORY_TITLE");
        Text(history, "LA_Back", "UI_LEVELUI_BACK");
        // Shares the one behaviour object with the controller's field, so a change to it affects
        // both.
        Widget<UIButton>(history, "BU_Back").m_Behaviour = history.m_NavigateBackToHUDTeacherUI;

        // Has to follow all the wiring above. A widget added after this point would join an object
        // that is already active.
        controllerGo.SetActive(true);
        // No parent is passed, so the defeat overlay is not placed under this root as it is in
        // BuildCommunity, and its controller is not returned.
        LevelEndPanels.BuildDefeat(null);
        return new Pages { Menu = menu, HUD = hud, Pause = pause, Complete = complete, History = history, ClassquestComplete = classquest };
    }

    /// <summary>
    /// A community level's screens: its victory panel and the defeat overlay, and a pause page that Escape opens,
    /// with retry and the way back to the level maker page.
    /// </summary>
    public static (CustomLevelVictoryUI Victory, PauseMenuUIController Pause, DefeatUI Defeat) BuildCommunity()
    {
        var go = new GameObject("Level End");
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get(CommunityLayoutName);
        document.SortOrder = 20;
        var controllerGo = new GameObject("MenuController", go.Transform);
        controllerGo.SetActive(false);
        var menu = controllerGo.AddComponent<MenuController>();
        // No HUD page is built here, so the start entry is "None" and not the name of one of this
        // menu's pages.
        menu.m_StartMenuScreen = "None";
        var pause = Screen<PauseMenuUIController>(controllerGo, "Pause", PausePage);
        pause.m_BlocksGameplayInput = true;
        Text(pause, "LA_PauseTitle", "LEVELEDITOR_UI_PAUSE_TITLE");
        Text(pause, "LA_Resume", "UI_PAUSE_RESUME");
        // The pause layout is the one the campaign uses, so its main-menu label and button are
        // given a new role: the text says retry and BU_MainMenu calls Retry below.
        Text(pause, "LA_MainMenu", "UI_POPUP_RETRY");
        Text(pause, "LA_Quit", "UI_LEVELUI_BACK_TO_LEVELMAKER");
        // Sits on the root and not on the inactive controller object. Its update does nothing
        // while m_Pause is null, and the next two lines supply what it needs to open the page.
        var hotkey = go.AddComponent<LevelPauseHotkey>();
        hotkey.m_Pause = pause;
        hotkey.m_Menu = menu;
        Button(pause, "BU_Resume", hotkey, hotkey.Close);
        Button(pause, "BU_MainMenu", hotkey, hotkey.Retry);
        var quit = pause.GameObject.AddComponent<InGameQuitButtonUI>();
        Button(pause, "BU_Quit", quit, quit.Click);
        controllerGo.SetActive(true);
        // The end panels hang under the root beside the menu controller, not below it, so they are
        // not among the menu's own pages.
        var victory = LevelEndPanels.BuildCustomLevelVictory(go.Transform);
        var defeat = LevelEndPanels.BuildDefeat(go.Transform);
        return (victory, pause, defeat);
    }

    /// <summary>
    /// Wires the HUD's buttons, captions, icons and counters. Both buttons also answer to a
    /// gameplay input action, so a key press and a click share one behaviour.
    /// </summary>
    private static void HUDWidgets(HUDUIController hud, MenuController menu, PauseMenuUIController pause, DialogueHistoryUIController history)
    {
        var gameplay = NBInput.Input.Gameplay;
        var pauseButton = Widget<UIButton>(hud, "BU_Pause");
        pauseButton.m_Hotkey = gameplay.PauseButton;
        // One behaviour covers both directions: it knows the page to open and, in m_ReturnTo, the
        // HUD to come back to.
        pauseButton.m_Behaviour = new UIToggleMenuButtonBehaviour { m_MenuController = menu, m_Page = pause, m_ReturnTo = hud };
        var historyButton = Widget<UIButton>(hud, "BU_DialogueHistory");
        historyButton.m_Hotkey = gameplay.ToggleDialogueHistory;
        historyButton.m_Behaviour = new UIToggleMenuButtonBehaviour { m_MenuController = menu, m_Page = history, m_ReturnTo = hud };
        Text(hud, "LA_Pause", "UI_LEVELUI_MENU");
        Text(hud, "LA_DialogueHistory", "UI_LEVELUI_HISTORY");
        Widget<HUDUIPlayerInputBlockedIconAnimator>(hud, "VE_InputBlockedIcon");
        Widget<HUDUISavingToCloudIconAnimator>(hud, "VE_SavingIcon");
        // This counter and the next differ only in the item definition they follow, which is
        // looked up by the path constants above.
        Widget<HUDUIDataBlocksCounter>(hud, "LA_DataBlocks").m_ChallengeItemToTrack = Definitions.Get<ItemTypeDefinition>(DataBlockItem);
        Widget<HUDUIInventoryItemCounter>(hud, "LA_MoneyBlocks").m_ItemType = Definitions.Get<ItemTypeDefinition>(MoneyItem);
    }

    /// <summary>
    /// Fills the pause page for campaign levels and class quests. BuildCommunity wires the same
    /// layout by itself, so a new element in that layout needs handling in both places.
    /// </summary>
    private static void PauseWidgets(PauseMenuUIController pause, HUDUIController hud, EventChannel<string> openPage, string hudPage)
    {
        Text(pause, "LA_PauseTitle", "UI_PAUSE_TITLE");
        Text(pause, "LA_CheckpointCaption", "UI_PAUSE_CHECKPOINT");
        Text(pause, "LA_Resume", "UI_PAUSE_RESUME");
        Text(pause, "LA_MainMenu", "UI_LEVELUI_MAIN_MENU");
        Text(pause, "LA_Quit", "UI_PAUSE_QUIT");
        // Resume does not hide the page directly. It sends hudPage over the channel, and the menu
        // then handles the switch.
        Widget<UIButton>(pause, "BU_Resume").m_Behaviour = new UIOpenMenuButtonBehaviour { m_MenuToOpen = hudPage, m_OnClickEvent = openPage };
        Button(pause, "BU_MainMenu", pause, pause.OpenMainMenuScene);
        // The quit component lives on the pause page's own object and is both the listener's
        // target and the owner of the called method.
        var quit = pause.GameObject.AddComponent<InGameQuitButtonUI>();
        Button(pause, "BU_Quit", quit, quit.Click);
    }

    /// <summary>
    /// Runs only for campaign levels, where Build has made this page.
    /// </summary>
    private static void CompleteWidgets(LevelCompleteUIController complete)
    {
        complete.m_ShieldLayout = UILayouts.Get("UIShieldCard");
        complete.m_lockedShieldSprite = Nimbrel.Flow.FlatPicture.FromHex("#7A8499", "shield_locked");
        complete.m_StartDelay = 0.3f;
        complete.m_ActivateCompleteScreenAudio = Sound("complete_screen");
        complete.m_CloseShieldInformationAudio = Sound("info_close");
        // The unlocked pop is a list, unlike the other sounds, so this adds an entry and a second
        // run would add it twice.
        complete.m_ShieldUnlockedPopAudio.Add(Sound("shield_pop_unlocked"));
        complete.m_ShieldLockedPopAudio = Sound("shield_pop_locked");
        complete.m_ShieldClickAudio = Sound("shield_click");
        // Locked and unlocked shields share one click sound; they differ in the pop sounds above.
        complete.m_LockedShieldClickAudio = Sound("shield_click");
        Text(complete, "LA_CompleteTitle", "UI_LEVELUI_COMPLETE_TITLE");
        Text(complete, "LA_NewShield", "UI_LEVELCOMPLETE_NEW_SHIELD");
        Text(complete, "LA_NextLevel", "UI_LEVELUI_NEXT_LEVEL");
        Text(complete, "LA_MainMenu", "UI_LEVELUI_MAIN_MENU");
        Text(complete, "LA_CloseShieldInformation", "UI_LEVELCOMPLETE_CLOSE");
        Button(complete, "BU_NextLevel", complete, complete.NextLevelButton);
        Button(complete, "BU_MainMenu", complete, complete.OnMainMenuButton);
        Button(complete, "BU_CloseShieldInformation", complete, complete.CloseShieldInformation);
    }

    /// <summary>The class quest's reward-code page: its texts for a real class quest and for practice, its jingle.</summary>
    private static Nimbrel.Progression.ClassquestCompleteUIController ClassquestCompleteWidgets(Nimbrel.Progression.ClassquestCompleteUIController page, MenuController menu)
    {
        page.m_MenuController = menu;
        page.m_BlocksGameplayInput = true;
        page.m_MusicJingle = Sound("jingle_victory");
        page.m_TitleLocalizationID = "CQ_COMPLETE_TITLE";
        page.m_BodyLocalizationID = "CQ_COMPLETE_BODY";
        page.m_PracticeTitleLocalizationID = "CQ_COMPLETE_PRACTICE_TITLE";
        page.m_PracticeBodyLocalizationID = "CQ_COMPLETE_PRACTICE_BODY";
        Text(page, "LA_OkButton", "CQ_COMPLETE_OK");
        // Handed back so that Build can create and fill the page in a single expression.
        return page;
    }

    /// <summary>
    /// Makes a child object for the page and gives it the layout asset found under the page name.
    /// The name argument only labels the object.
    /// </summary>
    private static T Screen<T>(GameObject controller, string name, string page) where T : UIController, new()
    {
        var screen = new GameObject(name, controller.Transform).AddComponent<T>();
        screen.m_PageLayoutAsset = UILayouts.Get(page);
        screen.m_AutoSetHeaderIcon = false;
        return screen;
    }

    /// <summary>
    /// Adds a new child object on each call and binds it through m_componentLayoutName.
    /// Widget&lt;UIButton&gt;(hud, "BU_Pause") gives an object "BU_Pause" under the HUD whose
    /// button looks for the element "BU_Pause". Calling it twice for one element makes two
    /// components.
    /// </summary>
    private static T Widget<T>(UIController screen, string element) where T : UIBase_Component, new()
    {
        var w = new GameObject(element, screen.Transform).AddComponent<T>();
        w.m_componentLayoutName = element;
        return w;
    }

    private static void Text(UIController screen, string element, string id) => Widget<LocalizedUIComponent>(screen, element).m_LocalizationID = id;

    /// <summary>
    /// For buttons that run a method through m_event. Buttons that open or toggle pages get an
    /// m_Behaviour through Widget instead, and those receive no click sound here.
    /// </summary>
    private static void Button(UIController screen, string element, EngineObject target, Action call)
    {
        var button = Widget<UIButton>(screen, element);
        button.m_UseEventSystem = true;
        button.m_event.AddPersistentListener(target, call);
        button.m_OnClickSoundEffect = Sound("ui_click");
    }
}
