/*
 * Drives the main menu page by deciding which play button and which other elements are visible,
 * and by starting the level behind the clicked button. InitializeUIElements must find the elements
 * first, because UpdateQuickPlay and its helpers work on those stored references. UpdateQuickPlay
 * is the central refresh: page setup, showing the page, pausing, cheat changes and promo updates
 * lead to it, and it chooses between the paused, community and campaign level. A routine started
 * with the component waits for the promo events and then supplies the community level. The button
 * handlers act on the level fields which these steps leave behind.
 */
using System.Collections;
using System.Globalization;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>
/// The main menu page of the student and teacher menus: quick play of the next campaign level (or back into the
/// paused one), the community event level with its progress, the newest shields, a reduced menu for new players,
/// and the badges it refreshes each time it shows. The other pages open from buttons wired in the scene.
/// </summary>
public class MainMenuUIController : UIController
{
    public const string LayoutName = "UIMainMenu";

    public ChallengeListTypeDefinition? m_Challenges;
    public ChapterDataDefinition? m_CampaignChapter;
    public ChapterDataDefinition? m_EventsChapter;
    public UILabel? m_PlayerName;
    public ChallengeTypeDefinition? m_CampaignFinishedChallenge;
    public ChallengeTypeDefinition? m_ShowFullMenuRequirement;
    public ChallengeTypeDefinition? m_StoreButtonChallengeRequirement;
    public string[] m_HideForNewPlayers = Array.Empty<string>();
    public string[] m_HideWhenInGame = Array.Empty<string>();
    public string m_QuickPlayStartLID = "UI_MAINMENU_QUICKPLAY_START";
    public string m_QuickPlayContinueLID = "UI_MAINMENU_QUICKPLAY_CONTINUE";
    public GameObject? m_PauseFX;

    private NotificationController? m_NotificationController;
    private AccountNudgeController? m_AccountNudger;
    /// <summary>
    /// Set by UpdateQuickPlay from the paused game or the campaign chapter, and read by
    /// OnButtonQuickPlay; the community branch leaves it untouched.
    /// </summary>
    private LevelDataDefinition? m_LevelToQuickPlay;
    /// <summary>
    /// Null until CommunityLevelRoutine has found an active level with level data; until then
    /// UpdateQuickPlay falls through to the campaign level.
    /// </summary>
    private NimbrelPromoEventCommunityLevel? m_CommunityLevel;
    private bool m_IsPausedFromGame;
    /// <summary>
    /// Turned on by OnCheatsEnabled and used for the store button only; UseNewPlayerMenu reads the
    /// saved option directly.
    /// </summary>
    private bool m_CheatsEnabled;
    private bool m_PlayerNameSet;
    /// <summary>
    /// True once CommunityLevelRoutine has subscribed, which it does only when there is a community
    /// level to follow.
    /// </summary>
    private bool m_SubscribedToPromo;
    private readonly List<VisualElement> m_ElementsToHideForNewPlayers = new();
    private readonly List<VisualElement> m_ElementsToHideWhenInGame = new();

    /// <summary>
    /// Null before InitializeUIElements, and afterwards for a name the layout lacks, so code using
    /// them has to accept null.
    /// </summary>
    private VisualElement? m_ShieldListParent, m_Play, m_PlayEventLevel, m_LevelMaker, m_Story, m_Store, m_ClassInformation;

    public LevelDataDefinition? LevelToQuickPlay => m_LevelToQuickPlay;
    public NimbrelPromoEventCommunityLevel? CommunityLevel => m_CommunityLevel;
    public bool IsPausedFromGame => m_IsPausedFromGame;
    public NotificationController? Notifications => m_NotificationController;

    /// <summary>The reduced menu: neither the full-menu challenge nor cheats, and the campaign not finished.</summary>
    public bool UseNewPlayerMenu =>
        !(Completed(m_ShowFullMenuRequirement) || OptionsSaveData.CheatsEnabled) && !Completed(m_CampaignFinishedChallenge);

    /// <summary>
    /// A challenge that is not set counts as not completed. Without m_ShowFullMenuRequirement, only
    /// cheats or the finished campaign end the reduced menu.
    /// </summary>
    private static bool Completed(ChallengeTypeDefinition? challenge) => challenge != null && challenge.IsCompleted();

    protected override void OnCreated()
    {
        base.OnCreated();
        m_NotificationController = GetComponent<NotificationController>();
        m_AccountNudger = GetComponent<AccountNudgeController>();
    }

    protected override void InitializeUIElements()
    {
        // The chapters are initialized before the UpdateQuickPlay call below, which asks the
        // campaign chapter for its next level.
        m_CampaignChapter?.Initialize();
        m_EventsChapter?.Initialize();
        var root = m_PageRoot!;
        m_ShieldListParent = root.Q("ShieldListParent");
        m_Play = root.Q("BU_Play");
        m_PlayEventLevel = root.Q("BU_PlayEventLevel");
        m_LevelMaker = root.Q("BU_LevelMaker");
        m_Story = root.Q("BU_Story");
        m_Store = root.Q("BU_Store");
        m_ClassInformation = root.Q("BU_ClassInformation");
        Lookup(root, m_HideForNewPlayers, m_ElementsToHideForNewPlayers);
        Lookup(root, m_HideWhenInGame, m_ElementsToHideWhenInGame);
        UpdateQuickPlay();
        // Removing the handler before adding it keeps a single subscription if the elements are
        // initialized again.
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
        OptionsSaveData.CheatsEnabledEvent += OnCheatsEnabled;
    }

    private static void Lookup(VisualElement root, string[] names, List<VisualElement> into)
    {
        // Emptied first, so a repeated setup does not keep elements of an earlier page root or
        // list them twice.
        into.Clear();
        foreach (string name in names)
            if (root.Q(name) is { } element) into.Add(element);
    }

    // The page is set up while its scene is still being built; its routine starts with the component.
    protected override void OnStarted() => StartRoutine(CommunityLevelRoutine());

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        // Shields and the next level depend on saved progress, which can change between two
        // showings, so both are worked out again here.
        UpdateShields();
        UpdateQuickPlay();
        if (!m_PlayerNameSet)
        {
            // The name is written at the first showing only; an assigned m_PlayerName label takes
            // precedence over the layout's LA_PlayerName.
            m_PlayerNameSet = true;
            if (m_PlayerName != null) m_PlayerName.UpdateLabel();
            else if (m_PageRoot?.Q<Label>("LA_PlayerName") is { } name) name.Text = PlayerSaveData.Username;
        }
        m_NotificationController?.UpdateNotifications();
        m_AccountNudger?.TriggerPlayerNudge();
        Display(m_ClassInformation, NimbrelPlayerSaveData.HasJoinedClass);
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        // Counterpart of the trigger in OnUIEnable, so a nudge does not stay pending for a hidden
        // page.
        m_AccountNudger?.CancelPlayerNudge();
    }

    public void SetPausedFromGame()
    {
        m_IsPausedFromGame = true;
        UpdateQuickPlay();
    }

    /// <summary>
    /// Hides both play buttons, then shows at most one. A paused game wins over a community level
    /// open to new players, which wins over the next campaign level; with none of them, both stay
    /// hidden.
    /// </summary>
    public void UpdateQuickPlay()
    {
        Display(m_Play, false);
        Display(m_PlayEventLevel, false);
        if (m_IsPausedFromGame)
        {
            m_LevelToQuickPlay = GameSceneManager.Instance?.CurrentLevel;
            if (m_LevelToQuickPlay != null) ShowCampaignLevelQuickPlay(m_LevelToQuickPlay);
            UpdateElementVisibilityBasedOnPlayerProgression();
            // Must follow the progression step, which shows elements again. With VE_Shields in
            // both lists, a player with the full menu gets it shown there and hidden here; the
            // reverse order would leave it visible over the paused level.
            UpdateElementsVisibilityBaseOnPausedFromGame();
            return;
        }
        UpdateElementVisibilityBasedOnPlayerProgression();
        UpdateElementsVisibilityBaseOnPausedFromGame();
        bool newPlayer = UseNewPlayerMenu;
        var makerParent = m_LevelMaker?.Parent;
        if (m_CommunityLevel?.m_LevelData is { ShowCommunityButtonToNewPlayer: true })
        {
            ShowCommunityLevelQuickPlay();
            Display(m_Story, !newPlayer);
            // With the full menu, the level maker and story buttons are both made small; in the
            // reduced menu the story button is hidden and the level maker keeps its full width.
            if (m_LevelMaker != null) ChangeButtonWidth(m_LevelMaker, !newPlayer);
            if (m_Story != null) ChangeButtonWidth(m_Story, !newPlayer);
            if (newPlayer) makerParent?.RemoveFromClassList("topSpacing");
            else
            {
                m_Story?.AddToClassList("rightSpacing");
                makerParent?.AddToClassList("topSpacing");
            }
            return;
        }
        if (newPlayer) makerParent?.RemoveFromClassList("topSpacing");
        else
        {
            makerParent?.AddToClassList("topSpacing");
            m_LevelMaker?.AddToClassList("topSpacing");
        }
        m_LevelToQuickPlay = m_CampaignChapter?.GetNextLevelWithIncompleteEnding();
        // A finished campaign keeps the button hidden even if the chapter still returns a level
        // with an incomplete ending.
        if (m_LevelToQuickPlay != null && !Completed(m_CampaignFinishedChallenge)) ShowCampaignLevelQuickPlay(m_LevelToQuickPlay);
    }

    public void ShowCampaignLevelQuickPlay(LevelDataDefinition level)
    {
        Display(m_Play, true);
        if (m_Play == null) return;
        // A level without a sprite sets the image to null, so the picture of a previously shown
        // level does not remain.
        if (m_Play.Q("VE_QuickPlay") is { } image) image.Style.BackgroundImage = level.MenuSprite != null ? new BackgroundImage(null, level.MenuSprite) : null;
        SetText(m_Play, "LA_QuickPlayTitle", LocalizationManager.GetText(level.m_LevelNameLocalizationID));
        SetText(m_Play, "LA_QuickPlaySubTitle", LocalizationManager.GetText(level.m_DescriptionLocalizationID));
        // The start text appears only for the reduced menu outside a paused game. A new player who
        // pauses a level gets the continue text, as does anyone with the full menu.
        SetText(m_Play, "LA_PlayLabel", LocalizationManager.GetText(!UseNewPlayerMenu || m_IsPausedFromGame ? m_QuickPlayContinueLID : m_QuickPlayStartLID));
    }

    public void ShowCommunityLevelQuickPlay()
    {
        Display(m_PlayEventLevel, true);
        var level = m_CommunityLevel?.m_LevelData;
        if (m_PlayEventLevel == null || level == null) return;
        if (m_PlayEventLevel.Q("VE_QuickPlay") is { } image) image.Style.BackgroundImage = level.MenuSprite != null ? new BackgroundImage(null, level.MenuSprite) : null;
        SetText(m_PlayEventLevel, "LA_QuickPlayEventSubTitle", LocalizationManager.GetText(level.m_LevelNameLocalizationID));
    }

    /// <summary>Small: "smallButton" on the element and "shrinkContainer" on its parent; otherwise neither.</summary>
    public static void ChangeButtonWidth(VisualElement element, bool setToSmall)
    {
        element.EnableInClassList("smallButton", setToSmall);
        element.Parent?.EnableInClassList("shrinkContainer", setToSmall);
    }

    private IEnumerator CommunityLevelRoutine()
    {
        while (!PromoEventsManager.s_EventsLoaded) yield return null;
        var levels = PromoEventsManager.GetActiveCommunityLevels();
        // Only the first active community level is used; later ones in the list are ignored.
        var level = levels.Count > 0 ? levels[0] : null;
        if (level?.m_LevelData == null)
        {
            m_CommunityLevel = null;
            yield break;
        }
        m_CommunityLevel = level;
        if (m_PlayEventLevel != null)
        {
            SetText(m_PlayEventLevel, "LA_QuickPlayEventSubTitle", LocalizationManager.GetText(level.m_LevelData.m_LevelNameLocalizationID));
            // The target is the bar's upper end, so UpdateCommunityLevelVisuals can assign the raw
            // current amount without computing a fraction.
            if (m_PlayEventLevel.Q<ProgressBar>("PB_Progress") is { } bar) bar.HighValue = level.m_TargetAmount;
        }
        PromoEventsManager.OnPromoEventsUpdatedEvent += UpdateCommunityLevelVisuals;
        m_SubscribedToPromo = true;
        // Called once directly, because the level was just found and the menu would otherwise wait
        // for the next promo update to show it.
        UpdateCommunityLevelVisuals();
    }

    public void UpdateCommunityLevelVisuals()
    {
        UpdateQuickPlay();
        if (m_CommunityLevel == null || m_PlayEventLevel?.Q<ProgressBar>("PB_Progress") is not { } bar) return;
        bar.Value = m_CommunityLevel.m_CurrentAmount;
        // With a current amount of 250 and a target of 1000 the title reads "250/1000", whatever
        // the player's culture.
        bar.Title = m_CommunityLevel.m_CurrentAmount.ToString(CultureInfo.InvariantCulture) + "/" + m_CommunityLevel.m_TargetAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The newest earned shields in the slots of the row, the remaining slots hidden.</summary>
    public void UpdateShields()
    {
        if (m_ShieldListParent == null) return;
        // Labels among the children are not slots; the number of remaining children limits how
        // many shields are shown.
        var slots = m_ShieldListParent.Children().Where(c => c is not Label).ToList();
        // Sorts by completion time, newest first, and breaks ties by list order. If A was earned
        // first and B and C later at the same moment, the order is B, C, A, and two slots show B
        // and C.
        var earned = (m_Challenges?.Challenges ?? new List<ChallengeTypeDefinition>())
            .Where(c => c != null && c.IsCompleted())
            .Select((c, i) => (c, i))
            .OrderByDescending(p => p.c.CompletedAt()).ThenBy(p => p.i)
            .Select(p => p.c).Take(slots.Count).ToList();
        for (int i = 0; i < slots.Count; i++)
        {
            if (i < earned.Count)
            {
                slots[i].Style.BackgroundImage = earned[i].Sprite != null ? new BackgroundImage(null, earned[i].Sprite) : null;
                // Set explicitly, since an earlier refresh with fewer shields may have hidden this
                // slot.
                slots[i].Style.Display = DisplayStyle.Flex;
            }
            else slots[i].Style.Display = DisplayStyle.None;
        }
    }

    public void UpdateElementVisibilityBasedOnPlayerProgression()
    {
        bool newPlayer = UseNewPlayerMenu;
        foreach (var element in m_ElementsToHideForNewPlayers) Display(element, !newPlayer);
        // Unlike in Completed, a missing requirement here counts as met, so the store is shown
        // when no challenge is set.
        Display(m_Store, m_StoreButtonChallengeRequirement == null || m_StoreButtonChallengeRequirement.IsCompleted() || m_CheatsEnabled);
    }

    public void UpdateElementsVisibilityBaseOnPausedFromGame()
    {
        // Only hides; outside a paused game the elements keep whatever the progression step gave
        // them.
        if (m_IsPausedFromGame)
            foreach (var element in m_ElementsToHideWhenInGame) Display(element, false);
        m_PauseFX?.SetActive(m_IsPausedFromGame);
    }

    public void OnCheatsEnabled(bool state)
    {
        if (state)
        {
            m_CheatsEnabled = true;
            Log.Warning("Enabling full mainmenu because cheats are enabled", this);
        }
        UpdateQuickPlay();
    }

    public void OnButtonQuickPlay()
    {
        AnalyticsDataSender.UIClickEvent(PageName, AnalyticsDataSender.UIElement.ButtonQuickPlay);
        var scenes = GameSceneManager.Instance;
        // Ignores clicks while a scene is loading, so a double click does not start a second load.
        // The click event above is sent even then.
        if (scenes == null || scenes.SceneLoader?.IsLoadingAScene == true) return;
        if (m_IsPausedFromGame)
        {
            // The paused level is resumed rather than loaded, so m_LevelToQuickPlay is not needed
            // on this path.
            scenes.GoBackToGameFromMainMenu();
            return;
        }
        if (m_LevelToQuickPlay == null) return;
        // Continues at the level's last reached checkpoint and passes the campaign chapter along,
        // whereas the event level starts at checkpoint 0 without a chapter.
        scenes.LoadLevelAtCheckpoint(m_LevelToQuickPlay.LastReachedCheckpoint, m_LevelToQuickPlay, m_CampaignChapter);
    }

    public void OnButtonEventLevelPlay()
    {
        AnalyticsDataSender.UIClickEvent(PageName, AnalyticsDataSender.UIElement.ButtonEventLevel);
        var scenes = GameSceneManager.Instance;
        if (scenes == null || m_CommunityLevel?.m_LevelData == null || scenes.SceneLoader?.IsLoadingAScene == true) return;
        // The community level is announced to the promo manager before the load begins; the guard
        // above ensures that this happens only when a load follows.
        PromoEventsManager.StartCommunityLevel(m_CommunityLevel);
        scenes.LoadLevelAtCheckpoint(0, m_CommunityLevel.m_LevelData, null);
    }

    public void OnStopPlayingButton()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null) return;
        // The game mode is reset before the menu scene loads, so the mode being left is not still
        // set when loading is requested.
        scenes.ResetCurrentGameMode();
        scenes.LoadMainMenuScene(false, null);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Both events are static and would otherwise keep the destroyed page referenced and go on
        // calling it.
        if (m_SubscribedToPromo) PromoEventsManager.OnPromoEventsUpdatedEvent -= UpdateCommunityLevelVisuals;
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
    }

    private static void Display(VisualElement? element, bool shown)
    {
        // Ignores a null element, which lets callers pass buttons that the current layout does not
        // contain.
        if (element != null) element.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }

    private static void SetText(VisualElement parent, string name, string text)
    {
        if (parent.Q<Label>(name) is { } label) label.Text = text;
    }
}
