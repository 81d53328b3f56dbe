/*
 * Decides each frame whether the HUD page is visible and whether its pause elements are, from
 * flags set by events and from the player's input state. The event subscriptions swap with
 * visibility: while shown the page listens for a dialogue, quiz or forced hide to begin, and while
 * hidden for the matching end. The handlers mostly just set flags, and UpdateVisuals turns them
 * into calls to Show. Separately, reaching a checkpoint swaps the label container for a title
 * block until a timer swaps them back.
 */
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.Quiz;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>
/// The level's HUD page: shown while no dialogue or quiz is on screen, a checkpoint's title for a few seconds, and
/// the pause button and its companions faded out while the player cannot move.
/// </summary>
public class HUDUIController : UIController
{
    public const string s_HiddenClassName = "opacity-0";
    public const string s_CheckpointBlockName = "VE_Checkpoint";
    public const string s_LabelContainerName = "VE_LabelContainer";

    private static string s_checkpointLID = "UI_DEFAULT_CHECKPOINT_TITLE";

    /// <summary>
    /// Names of elements in the page, looked up at the first change of the pause button; a name not
    /// found is logged and skipped.
    /// </summary>
    public List<string> m_VisualElementsToHideWhenPlayerHasNoInput = new();
    public bool m_ShowCheckpointsReached;
    public float m_CheckpointTitleDuration = 3f;

    /// <summary>
    /// Also written by the forced show and hide, so it stands for any dialogue-like reason to hide
    /// the page.
    /// </summary>
    private bool m_DialogueVisible;
    private bool m_QuizVisible;
    /// <summary>
    /// A copy made when the page is enabled; a checkpoint's position in it selects its title row.
    /// </summary>
    private List<Checkpoint> m_Checkpoints = new();
    private VisualElement? m_CheckpointTitleObject;
    private VisualElement? m_LabelContainer;
    /// <summary>
    /// The pending end of the checkpoint title; a newer title or a forced show cancels it.
    /// </summary>
    private TimerHandle? m_Timer;
    private readonly List<TimerHandle> m_PauseButtonTimers = new();
    private readonly List<VisualElement> m_PauseButtonElements = new();
    private bool m_PauseButtonElementsFound;
    /// <summary>
    /// The state last asked for, not what is on screen: it turns false at once, while the elements
    /// get their hidden class after a delay.
    /// </summary>
    private bool m_ShowingPauseButton = true;

    /// <summary>The title used when the level has no checkpoint rows.</summary>
    public static string DefaultCheckpointLID => s_checkpointLID;

    public bool IsShowingPauseButton => m_ShowingPauseButton;
    public bool IsDialogueVisible => m_DialogueVisible;
    public bool IsQuizVisible => m_QuizVisible;
    public VisualElement? CheckpointTitleObject => m_CheckpointTitleObject;
    public VisualElement? LabelContainer => m_LabelContainer;

    protected override void InitializeUIElements()
    {
        var name = m_PageRoot?.Q<Label>("LA_LevelName");
        var level = GameSceneManager.Instance?.CurrentLevel;
        if (name != null && level != null) name.Text = LocalizationManager.GetText(level.NameLocalizationID);
    }

    protected override void OnUpdate() => UpdateVisuals();

    /// <summary>
    /// Dialogue, quiz and forced-show handlers for the end of hiding are removed here and added in
    /// OnUIDisable, the start handlers the other way round. Changing one side means changing the
    /// other, or the page could miss the event that should hide it or bring it back.
    /// </summary>
    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        FindBlocks();
        DialogueTree.OnDialogueStarted += OnDialogueStarted;
        DialogueTree.OnDialogueFinished -= OnDialogueFinished;
        ForceShowHUD.OnForceShowHUD -= OnForceShowHUD;
        ForceShowHUD.OnForceHideHUD += OnForceHideHUD;
        if (m_ShowCheckpointsReached)
        {
            CheckpointSystem.CheckpointTriggeredEvent += OnCheckpointReached;
            m_Checkpoints = new List<Checkpoint>(CheckpointSystem.Checkpoints);
        }
        if (QuizUI.Instance is { } quiz)
        {
            quiz.QuizStartEvent += OnQuizStarted;
            quiz.QuizEndEvent -= OnQuizFinished;
        }
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        // The page is often disabled because a dialogue began, so it must hear the end while
        // hidden to clear the flag.
        DialogueTree.OnDialogueFinished += OnDialogueFinished;
        DialogueTree.OnDialogueStarted -= OnDialogueStarted;
        ForceShowHUD.OnForceShowHUD += OnForceShowHUD;
        ForceShowHUD.OnForceHideHUD -= OnForceHideHUD;
        if (QuizUI.Instance is { } quiz)
        {
            quiz.QuizStartEvent -= OnQuizStarted;
            quiz.QuizEndEvent += OnQuizFinished;
        }
        if (m_ShowCheckpointsReached) CheckpointSystem.CheckpointTriggeredEvent -= OnCheckpointReached;
    }

    /// <summary>
    /// The page may be destroyed shown or hidden, so both sets of handlers are removed; removing
    /// one that isn't attached does nothing. The timers are cancelled so that no callback touches
    /// the page afterwards.
    /// </summary>
    protected override void OnDestroyed()
    {
        DialogueTree.OnDialogueStarted -= OnDialogueStarted;
        DialogueTree.OnDialogueFinished -= OnDialogueFinished;
        ForceShowHUD.OnForceShowHUD -= OnForceShowHUD;
        ForceShowHUD.OnForceHideHUD -= OnForceHideHUD;
        CheckpointSystem.CheckpointTriggeredEvent -= OnCheckpointReached;
        if (QuizUI.Instance is { } quiz)
        {
            quiz.QuizStartEvent -= OnQuizStarted;
            quiz.QuizEndEvent -= OnQuizFinished;
        }
        m_Timer?.Cancel();
        foreach (var t in m_PauseButtonTimers) t.Cancel();
        m_PauseButtonTimers.Clear();
        base.OnDestroyed();
    }

    private void FindBlocks()
    {
        // An element found once is kept, and one still missing is searched for again at the next
        // call.
        m_CheckpointTitleObject ??= m_PageRoot?.Q(s_CheckpointBlockName);
        m_LabelContainer ??= m_PageRoot?.Q(s_LabelContainerName);
    }

    /// <summary>Once per frame: the page follows the dialogue and quiz flags, the pause button the player's input.</summary>
    public void UpdateVisuals()
    {
        bool show = !m_DialogueVisible && !m_QuizVisible;
        // Show is called just when the wanted state differs from the current one, so a transition
        // isn't restarted each frame. Both flags must be false: a quiz keeps the page hidden even
        // after a dialogue ends.
        if (show != IsActivated) Show(show);
        bool hasInput = PlayerHasMovementInput();
        if (hasInput != m_ShowingPauseButton) ShowThePauseButton(hasInput);
    }

    private static bool PlayerHasMovementInput()
    {
        var turns = LevelTurnManager.Instance;
        // A scene without a turn manager counts as having input, so the pause button stays.
        if (turns == null) return true;
        if (turns.IsPlayerMovementInputBlocked() || !turns.HasPlayerInput(false)) return false;
        // True also when there is no player; a player in motion counts as without input.
        return Player.Instance is not { IsMoving: true };
    }

    public void ShowThePauseButton(bool show)
    {
        // A hide still waiting would otherwise fade the elements after they were shown again.
        foreach (var t in m_PauseButtonTimers) t.Cancel();
        m_PauseButtonTimers.Clear();
        if (!m_PauseButtonElementsFound && m_PageRoot != null)
        {
            // The named elements are looked up once: the per-frame step stays free of searches.
            foreach (var elementName in m_VisualElementsToHideWhenPlayerHasNoInput)
            {
                var e = m_PageRoot.Q(elementName);
                if (e != null) m_PauseButtonElements.Add(e);
                else Log.Warning("The HUD has no element " + elementName + " to hide without input", this);
            }
            // Set just when a page root existed, so an earlier call leaves the lookup to a later
            // one.
            m_PauseButtonElementsFound = true;
        }
        foreach (var element in m_PauseButtonElements)
        {
            if (show) element.RemoveFromClassList(s_HiddenClassName);
            else
            {
                var e = element;
                // Hiding waits for the transition time while showing is immediate. If input
                // returns before that time is over, the cancel above drops the hide and the button
                // never flickers during a short move.
                m_PauseButtonTimers.Add(Timers.Schedule(m_TransitionDuration, () => e.AddToClassList(s_HiddenClassName), this));
            }
        }
        m_ShowingPauseButton = show;
    }

    public void OnDialogueStarted(DialogueTree tree) => m_DialogueVisible = true;

    public void OnDialogueFinished(DialogueTree tree) => m_DialogueVisible = false;

    public void OnQuizStarted(int numOfQuestions) => m_QuizVisible = true;

    public void OnQuizFinished() => m_QuizVisible = false;

    /// <summary>
    /// Clears the dialogue flag but not the quiz flag, so a running quiz still keeps the page
    /// hidden. The title block is left visible with no timer to end it.
    /// </summary>
    public void OnForceShowHUD()
    {
        m_DialogueVisible = false;
        FindBlocks();
        m_CheckpointTitleObject?.RemoveFromClassList(s_HiddenClassName);
        m_LabelContainer?.AddToClassList(s_HiddenClassName);
        m_Timer?.Cancel();
    }

    /// <summary>
    /// Sets the dialogue flag, so the page is hidden at the next UpdateVisuals, and puts the labels
    /// back in place of the title block.
    /// </summary>
    public void OnForceHideHUD()
    {
        m_DialogueVisible = true;
        m_CheckpointTitleObject?.AddToClassList(s_HiddenClassName);
        m_LabelContainer?.RemoveFromClassList(s_HiddenClassName);
    }

    public void OnCheckpointReached(Checkpoint checkpoint)
    {
        // The title is set before the timer starts, because the timer captures the blocks that
        // this call looks up.
        ActivateCheckpointOverlay(CheckpointTitleID(checkpoint, m_Checkpoints, s_checkpointLID));
        DeactivateCheckpointOverlayAfterDelay(m_CheckpointTitleDuration);
    }

    /// <summary>The title of a checkpoint: its row of the current level by its place in the level's list, else the default.</summary>
    public static string CheckpointTitleID(Checkpoint checkpoint, List<Checkpoint> checkpoints, string defaultID)
    {
        var rows = GameSceneManager.Instance?.CurrentLevel?.m_UICheckpoints;
        if (rows == null || rows.Count == 0) return defaultID;
        int index = checkpoints.IndexOf(checkpoint);
        // With 2 rows, checkpoint index 1 uses the second row, while index 2, or -1 for a
        // checkpoint not in the list, gets the default.
        return index >= 0 && index < rows.Count ? rows[index].LocalizationID : defaultID;
    }

    public void ActivateCheckpointOverlay(string lid)
    {
        FindBlocks();
        var label = m_CheckpointTitleObject?.Q<Label>();
        if (label != null) label.Text = LocalizationManager.GetText(lid);
        m_CheckpointTitleObject?.RemoveFromClassList(s_HiddenClassName);
        // Title block and labels are never meant to show together, so one gets the hidden class as
        // the other loses it.
        m_LabelContainer?.AddToClassList(s_HiddenClassName);
    }

    /// <summary>
    /// Call after ActivateCheckpointOverlay; when the delay ends, the callback reverses that
    /// method's two class changes.
    /// </summary>
    public void DeactivateCheckpointOverlayAfterDelay(float delay)
    {
        // An older timer would end a newer title early: only the latest one may run.
        m_Timer?.Cancel();
        var block = m_CheckpointTitleObject;
        var labels = m_LabelContainer;
        m_Timer = Timers.Schedule(delay, () =>
        {
            block?.AddToClassList(s_HiddenClassName);
            labels?.RemoveFromClassList(s_HiddenClassName);
        }, this);
    }
}
