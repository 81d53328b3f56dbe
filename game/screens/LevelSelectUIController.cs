/*
 * Fills a page with a chapter's level cards and, on request, a panel with one level's checkpoints.
 * InitializeUIElements builds the level row, finds the panel and puts spacers in it. A card's
 * click either plays the locked sound, starts the level or opens the panel, and both ways of
 * starting end in LoadLevelAtCheckpoint. Lock state is fixed when a card is made, so a change of
 * the cheat option rebuilds the row, while a language change only rewrites the texts kept in
 * m_LevelCardTexts. Subclasses can adjust the filter, the card list and the steps from click to
 * load.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>
/// The main-menu page that lists a chapter's levels as a row of cards (picture, title, description, cleared or
/// locked, shields won) and, for a started level, a second row of its checkpoints to start from.
/// </summary>
public class LevelSelectUIController : UIController
{
    public const string s_CheckpointSelectName = "VE_CheckpointSelect";
    public const string s_CloseCheckpointSelectName = "VE_CloseCheckpointSelect";
    public const string s_ImpactDataName = "VE_ImpactData";
    /// <summary>
    /// Having this class on the panel is the open state itself: opening adds it, closing removes
    /// it, and IsCheckpointSelectOpen reads it.
    /// </summary>
    public const string s_CheckpointFadeClassName = "checkpointFade";
    public const string s_ClearedClassName = "cleared";
    public const string s_LockedClassName = "locked";
    /// <summary>
    /// Number of empty elements put in the checkpoint row before any level has been chosen.
    /// </summary>
    private const int c_PrePopulatedSpacers = 4;
    private const long c_ScrollToCheckpointDelayMs = 500;

    /// <summary>The texts of one level card, kept so that a language change can refresh them in place.</summary>
    public sealed class LevelCardData
    {
        public LevelDataDefinition m_Level;
        public Label? m_DescriptionText;
        public Label? m_ClearedText;
        public Label? m_Title;

        /// <summary>
        /// Looks the labels up once by name. A template without one of them leaves that field null,
        /// and UpdateText skips it.
        /// </summary>
        public LevelCardData(LevelDataDefinition level, VisualElement card)
        {
            m_Level = level;
            m_DescriptionText = card.Q<Label>("L_LevelDescription");
            m_ClearedText = card.Q<Label>("LA_Cleared");
            m_Title = card.Q<Label>("L_Header");
        }

        /// <summary>
        /// Works out the texts from current progress on each call. The cleared label is written
        /// only for a completed level and otherwise keeps what the template gave it.
        /// </summary>
        public void UpdateText(ChapterDataDefinition? chapter, string clearedTextLID, string lockedTextLID)
        {
            bool completed = m_Level.HasLevelBeenCompleted();
            if (completed && m_ClearedText != null) m_ClearedText.Text = UILocalization.GetText(clearedTextLID);
            // Without a chapter no level counts as unlocked. A completed level still shows its own
            // description, because the next step accepts either condition; a level that is neither
            // shows the locked text.
            bool unlocked = chapter != null && chapter.HasLevelBeenUnlocked(m_Level);
            if (m_DescriptionText != null)
                m_DescriptionText.Text = UILocalization.GetText(unlocked || completed ? m_Level.DescriptionLocalizationID : lockedTextLID);
            if (m_Title != null) m_Title.Text = UILocalization.GetText(m_Level.NameLocalizationID);
        }
    }

    public UIScrollView? m_UILevelScrollView;
    public LayoutAsset? m_LevelElementTemplate;
    public LayoutAsset? m_LevelElementTemplateSideSpace;
    public ChapterDataDefinition? m_ChapterToShow;
    public string m_LevelLockedTextLID = "";
    public string m_LevelClearedTextLID = "";
    public UIScrollView? m_UICheckpointScrollView;
    public LayoutAsset? m_CheckpointElementTemplate;
    public SoundEffectTypeDefinition? m_LevelOpenSoundEffectSO;
    public SoundEffectTypeDefinition? m_LevelLockedEffectSO;

    /// <summary>
    /// Null until InitializeUIElements has run, and afterwards too if the page has no such element.
    /// Users therefore go through null checks.
    /// </summary>
    protected VisualElement? m_CheckpointSelect;
    protected VisualElement? m_ImpactData;
    /// <summary>
    /// Holds one entry for each card in the row. It must be cleared together with the row, or
    /// language changes would keep writing to removed cards.
    /// </summary>
    protected readonly List<LevelCardData> m_LevelCardTexts = new();

    public IReadOnlyList<LevelCardData> LevelCardTexts => m_LevelCardTexts;
    public VisualElement? CheckpointSelect => m_CheckpointSelect;
    public bool IsCheckpointSelectOpen => m_CheckpointSelect?.ClassListContains(s_CheckpointFadeClassName) ?? false;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Removing a handler that is not there does nothing, so the pair leaves a single
        // subscription even if this runs more than once.
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
        UILocalization.LanguageChangedEvent += OnLanguageChanged;
    }

    protected override void InitializeUIElements()
    {
        RefreshUIElements();
        InitializeCheckpointSelectionPanel();
        PrePopulateCheckpointSelectionPanel();
        m_ImpactData = m_PageRoot?.Q(s_ImpactDataName);
        if (m_ImpactData != null)
        {
            // Hidden first for everyone, then shown again only if the save data says the player is
            // a teacher.
            m_ImpactData.Style.Display = DisplayStyle.None;
            if (NimbrelPlayerSaveData.IsTeacher()) m_ImpactData.Style.Display = DisplayStyle.Flex;
        }
        // Cards decide on their locks when built, so the page listens for the cheat option in
        // order to rebuild them.
        OptionsSaveData.CheatsEnabledEvent -= DisableLocksOnAllLevelsCheat;
        OptionsSaveData.CheatsEnabledEvent += DisableLocksOnAllLevelsCheat;
    }

    /// <summary>
    /// Throws away all cards and makes them anew, which also picks up new progress. With no scroll
    /// view it returns before touching the text list.
    /// </summary>
    public void RefreshUIElements()
    {
        var view = m_UILevelScrollView?.ScrollView;
        if (view == null) return;
        view.Clear();
        m_LevelCardTexts.Clear();
        AddLevelUIElementsToScrollView();
    }

    public void InitializeCheckpointSelectionPanel()
    {
        m_CheckpointSelect = m_PageRoot?.Q(s_CheckpointSelectName);
        var close = m_CheckpointSelect?.Q(s_CloseCheckpointSelectName);
        // A real Button reports through Clicked. Any other element type gets a click callback
        // instead, so the layout may use a plain element as the close area.
        if (close is Button button) button.Clicked += DeactivateCheckpointSelectPanel;
        else close?.RegisterCallback<ClickEvent>(_ => DeactivateCheckpointSelectPanel());
    }

    /// <summary>
    /// Gives the panel some content before a level is picked. ActivateCheckpointSelectionPanel
    /// clears these spacers again.
    /// </summary>
    public void PrePopulateCheckpointSelectionPanel()
    {
        var view = m_UICheckpointScrollView?.ScrollView;
        if (view == null) return;
        view.Clear();
        for (int i = 0; i < c_PrePopulatedSpacers; i++)
        {
            var spacer = CreateSpacer();
            // Without a spacer template each further round would fail too, so the loop ends.
            if (spacer == null) break;
            spacer.Style.JustifyContent = Justify.Center;
            view.Add(spacer);
        }
    }

    public void AddLevelUIElementsToScrollView()
    {
        var view = m_UILevelScrollView?.ScrollView;
        if (view == null || m_ChapterToShow == null) return;
        // Runs before AddLevelCards reads the chapter's levels and asks which of them are
        // unlocked.
        m_ChapterToShow.Initialize();
        // With a spacer template set, the row is spacer, cards, spacer, so the first card is child
        // 1 and not child 0.
        AddSpacer(view);
        AddLevelCards(view);
        AddSpacer(view);
        // Comes after the last Add, because the scroll view has to take in the new children and
        // their rectangles.
        m_UILevelScrollView!.RefreshChildElementAndRects();
    }

    /// <summary>
    /// Keeps the chapter's order and skips null entries and levels that ShouldAddLevelCard turns
    /// down. An override has to add its own cards to the given view.
    /// </summary>
    public virtual void AddLevelCards(ScrollView scrollView)
    {
        if (m_ChapterToShow == null) return;
        foreach (var level in m_ChapterToShow.Levels)
        {
            if (level != null && ShouldAddLevelCard(level)) scrollView.Add(CreateLevelCard(level));
        }
    }

    /// <summary>
    /// Filter for subclasses; here every level gets a card.
    /// </summary>
    public virtual bool ShouldAddLevelCard(LevelDataDefinition level) => true;

    public VisualElement CreateLevelCard(LevelDataDefinition level)
    {
        // Without a template the card is an empty element. The lookups below then find nothing, so
        // it has no picture, text or click, but it still takes its place in the row.
        VisualElement card = m_LevelElementTemplate?.Instantiate() ?? new VisualElement();
        Centre(card);
        card.Name = (m_LevelElementTemplate?.Name ?? "") + "-" + level.SceneName;
        SetLevelCardVisuals(card, level);
        SetLevelStatisticsVisuals(card, level);
        AddFunctionalityToLevelCardButton(card, level);
        return card;
    }

    /// <summary>
    /// Also records the card's labels for language changes, so it should run once per card; a
    /// second run would add a second entry.
    /// </summary>
    public void SetLevelCardVisuals(VisualElement card, LevelDataDefinition level)
    {
        var image = card.Q("VE_LevelImage");
        if (image != null && level.MenuSprite != null) image.Style.BackgroundImage = new BackgroundImage(null, level.MenuSprite);
        var texts = new LevelCardData(level, card);
        texts.UpdateText(m_ChapterToShow, m_LevelClearedTextLID, m_LevelLockedTextLID);
        m_LevelCardTexts.Add(texts);
    }

    /// <summary>
    /// Counts only non-null rewards. With three of them and two completed the label reads "2/3";
    /// with none the whole ratio element is hidden.
    /// </summary>
    public void SetLevelStatisticsVisuals(VisualElement card, LevelDataDefinition level)
    {
        var shields = level.ChallengeRewardedOnCompletion.Where(c => c != null).ToList();
        if (shields.Count > 0)
        {
            var ratio = card.Q<Label>("LA_Ratio");
            if (ratio != null) ratio.Text = shields.Count(c => c.IsCompleted()) + "/" + shields.Count;
        }
        else if (card.Q("VE_Ratio") is { } ratioElement) ratioElement.Style.Display = DisplayStyle.None;
        bool completed = level.HasLevelBeenCompleted();
        card.EnableInClassList(s_ClearedClassName, completed);
        // A completed level, or any level while cheats are on, never gets the locked class here.
        // For the rest a missing chapter counts as locked.
        if (!completed && !OptionsSaveData.CheatsEnabled)
            card.EnableInClassList(s_LockedClassName, !(m_ChapterToShow?.HasLevelBeenUnlocked(level) ?? false));
    }

    public void AddFunctionalityToLevelCardButton(VisualElement card, LevelDataDefinition level)
    {
        var button = card.Q<Button>("B_LevelButton");
        if (button == null) return;
        // The choice is made now: the page shows the progress of the moment it was built.
        bool locked = !OptionsSaveData.CheatsEnabled && !(m_ChapterToShow?.HasLevelBeenUnlocked(level) ?? false);
        // A locked card gets the refusing sound and nothing else. Turning cheats on later still
        // takes effect, because that event rebuilds the cards and this choice is made again.
        if (locked)
        {
            button.Clicked += () => UIAudio.Play(m_LevelLockedEffectSO);
            return;
        }
        // A campaign level with five checkpoints starts at checkpoint 0 on its first visit and
        // opens the panel once it has been started. A level with fewer than two checkpoints, or
        // with hidden ones, starts directly each time.
        if (StartsWithoutCheckpointPanel(level)) button.Clicked += () => LoadLevelAtCheckpoint(0, level);
        else button.Clicked += () => ActivateCheckpointSelectionPanel(level);
    }

    /// <summary>Whether a tap on the level's card starts it at once instead of opening its checkpoint panel.</summary>
    protected virtual bool StartsWithoutCheckpointPanel(LevelDataDefinition level) =>
        level.HideCheckpointsInUI
        || (level.GameModeType == GameMode.Campaign && !level.HasLevelBeenStarted())
        || level.CheckpointData.Count < 2;

    public virtual void ActivateCheckpointSelectionPanel(LevelDataDefinition level)
    {
        UIAudio.Play(m_LevelOpenSoundEffectSO);
        // Done before the null check below, so the panel opens even when there is no checkpoint
        // row to fill.
        m_CheckpointSelect?.AddToClassList(s_CheckpointFadeClassName);
        var row = m_UICheckpointScrollView;
        var view = row?.ScrollView;
        if (row == null || view == null) return;
        view.Clear();
        AddSpacer(view);
        // The save data is loaded before the cards ask for their checkpoint states and before
        // LastReachedCheckpoint is read below.
        level.LevelSaveData?.Deserialize();
        // A level that hides its checkpoints shows its start only.
        foreach (var checkpoint in level.HideCheckpointsInUI ? level.CheckpointData.Take(1) : level.CheckpointData)
            view.Add(CreateCheckpointCard(checkpoint, level));
        AddSpacer(view);
        row.RefreshChildElementAndRects();
        // The added 1 makes up for the leading spacer: with checkpoint 2 as the last one reached,
        // the target is element 3, since element 0 is the spacer and element 1 is checkpoint 0.
        int target = level.LastReachedCheckpoint + 1;
        // Scrolling waits for the delay, which leaves the new cards time to be laid out.
        view.Schedule.Execute(() =>
        {
            // Returns to the start first, so the row does not begin from where the last level left
            // it. A target outside the row, as can happen when only the first checkpoint is shown,
            // is then skipped.
            if (row.Scroller != null) row.Scroller.Value = 0;
            if (target >= 0 && target < row.Elements.Count) row.ScrollToElementAtIndex(target);
        }).StartingIn(c_ScrollToCheckpointDelayMs);
    }

    public VisualElement CreateCheckpointCard(CheckpointData row, LevelDataDefinition level)
    {
        VisualElement card = m_CheckpointElementTemplate?.Instantiate() ?? new VisualElement();
        // The element's name is the plain checkpoint index, such as "3", written the same way in
        // every culture.
        card.Name = row.CheckpointIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        InitializeCheckpointCard(card, row, level);
        return card;
    }

    public void InitializeCheckpointCard(VisualElement card, CheckpointData row, LevelDataDefinition level)
    {
        var state = row.GetCheckpointState(level);
        var button = card.Q<Button>("BU_Checkpoint");
        // A locked checkpoint gets no handler, so its button does nothing. The others load the
        // checkpoint's own index and not the card's position in the row.
        if (button != null && state != CheckpointState.locked) button.Clicked += () => LoadLevelAtCheckpoint(row.CheckpointIndex, level);
        if (card.Q<Label>("VE_CheckpointTitle") is { } title) title.Text = UILocalization.GetText(row.LocalizationID);
        if (card.Q("VE_CheckpointImage") is { } image && row.Thumbnail != null) image.Style.BackgroundImage = new BackgroundImage(null, row.Thumbnail);
        Centre(card);
        // The enum member's name becomes the style class, as in "locked", so renaming a
        // CheckpointState member also means changing the styles. It goes on the first button found
        // in the card.
        card.Q<Button>()?.AddToClassList(state.ToString());
    }

    /// <summary>
    /// Only removes the class. The cards stay in the row until the next level's panel clears them.
    /// </summary>
    public virtual void DeactivateCheckpointSelectPanel() => m_CheckpointSelect?.RemoveFromClassList(s_CheckpointFadeClassName);

    /// <summary>
    /// Common end of both ways to start a level. The sound plays before the check, so it is heard
    /// even when no scene manager exists and only a warning is logged.
    /// </summary>
    public virtual void LoadLevelAtCheckpoint(int checkPointIndex, LevelDataDefinition? level)
    {
        UIAudio.Play(m_LevelOpenSoundEffectSO);
        var scenes = GameSceneManager.Instance;
        if (scenes == null)
        {
            Log.Warning("No scene manager to start " + (level?.SaveGameVariableName ?? "a level") + ".", this);
            return;
        }
        // The chapter is passed along with the level, so the scene manager receives the one this
        // page was showing.
        scenes.LoadLevelAtCheckpoint(checkPointIndex, level, m_ChapterToShow);
    }

    /// <summary>
    /// The new value is not used here, because the rebuilt cards read OptionsSaveData.CheatsEnabled
    /// themselves.
    /// </summary>
    public void DisableLocksOnAllLevelsCheat(bool state) => RefreshUIElements();

    /// <summary>
    /// Hides the base class's method of the same name and does not override it. The subscription in
    /// OnCreated binds to this version, while a call through a UIController reference reaches the
    /// base one.
    /// </summary>
    public new void OnLanguageChanged(Language language)
    {
        foreach (var card in m_LevelCardTexts) card.UpdateText(m_ChapterToShow, m_LevelClearedTextLID, m_LevelLockedTextLID);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Both events are static and would otherwise keep the destroyed page reachable and go on
        // calling it.
        OptionsSaveData.CheatsEnabledEvent -= DisableLocksOnAllLevelsCheat;
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
    }

    /// <summary>
    /// Null when no spacer template is set. AddSpacer then adds nothing, and the cards' positions
    /// in the row shift down by one.
    /// </summary>
    private TemplateContainer? CreateSpacer() => m_LevelElementTemplateSideSpace?.Instantiate();

    private void AddSpacer(ScrollView view)
    {
        if (CreateSpacer() is { } spacer) view.Add(spacer);
    }

    private static void Centre(VisualElement element)
    {
        element.Style.JustifyContent = Justify.Center;
        element.Style.AlignItems = Align.Center;
    }
}
