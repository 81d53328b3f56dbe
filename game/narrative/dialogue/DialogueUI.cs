/*
 * Connects the static events of DialogueTree to the canvas objects on screen and carries the
 * player's input back to the running tree. A node's line arrives in OnSubtitlesRequest and is kept
 * in m_CurrentSubtitle; NextLine later calls Continue on it, which lets the tree move on and send
 * the next request. Choices go to the choice panel with OnMultipleChoiceOptionSelected as
 * callback, which passes the picked index back into the request. OnCreated and OnDestroyed must
 * attach and detach the same handlers, and the input blocker added at the start is removed at the
 * end of the frame in which the dialogue finishes.
 */
using System.Collections;
using Engine.Dialogue;
using Engine.Input;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Quillon.DialogueGraph;
using Quillon.General;

namespace Nimbrel;

/// <summary>
/// Presents every dialogue: shows and hides the dialogue layer, the statement's background, hands choices to the
/// choice panel, turns the continue input into the right step, offers one line back, holds "Dialogue Running" on
/// the level's player input while a dialogue runs and reports each choice. The speech panels hear the lines themselves.
/// </summary>
public class DialogueUI : Component
{
    /// <summary>
    /// The blocker is added and removed under this key together with this component, so both calls
    /// must use the same pair.
    /// </summary>
    public const string c_InputBlockerKey = "Dialogue Running";

    public CanvasGroup? m_GeneralCanvasGroup;
    public CanvasImage? m_BackgroundImage;
    public CanvasImage? m_BackgroundImageBackground;
    public CanvasGroup? m_SpeechCanvasGroup;
    public List<DialogueSpeechUI> m_DialogueSpeechUIs = new();
    public CanvasButton? m_DialoguePanel;
    public DialogueMultipleChoiceUI? m_MultipleChoicePanel;
    public OpenHyperlinkEventText? m_OpenHyperlinkEventTextOnRightSpeechPanel;
    public OpenHyperlinkEventText? m_OpenHyperlinkEventTextOnLeftSpeechPanel;

    /// <summary>
    /// The line that the next continue step completes; null before the first line and after a
    /// finish, when NextLine has nothing to continue.
    /// </summary>
    public SubtitlesRequestInfo? m_CurrentSubtitle;
    /// <summary>
    /// Set at the start and cleared at the finish; a pause leaves it set, because the dialogue is
    /// still running.
    /// </summary>
    public bool m_DialogueIsActive;
    /// <summary>
    /// True while the speech panels show the older line again; the next NextLine then only restores
    /// the current one.
    /// </summary>
    public bool m_IsPreviousSubtitle;
    /// <summary>
    /// After line A and then line B, this holds A while m_CurrentSubtitle holds B.
    /// </summary>
    public SubtitlesRequestInfo? m_PreviousSubtitle;
    public string? m_LastDialogueID;

    private sealed class State
    {
        public Action? RequestDialogueHide;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Every live presenter hides its layers when this is raised.</summary>
    public static event Action? s_RequestDialogueHide { add => s_State.Value.RequestDialogueHide += value; remove => s_State.Value.RequestDialogueHide -= value; }

    public static void RequestDialogueHide() => s_State.Value.RequestDialogueHide?.Invoke();

    public SubtitlesRequestInfo? CurrentSubtitle => m_CurrentSubtitle;

    private InputAction? m_Continue;

    protected override void OnCreated()
    {
        // The layers start hidden, and stay so until an event of a tree shows them.
        HideLayers();
        DialogueTree.OnDialogueStarted += OnDialogueStarted;
        DialogueTree.OnDialoguePaused += OnDialoguePaused;
        DialogueTree.OnDialogueFinished += OnDialogueFinished;
        DialogueTree.OnSubtitlesRequest += OnSubtitlesRequest;
        DialogueTree.OnMultipleChoiceRequest += OnMultipleChoiceRequest;
        s_RequestDialogueHide += OnDialogueHide;
        // Kept in a field so that OnDestroyed detaches from this very action.
        m_Continue = NBInput.Input.Menus.ContinueButton;
        m_Continue.Performed += OnContinuePerformed;
    }

    protected override void OnDestroyed()
    {
        // The events are static and outlive this component; a handler left attached would keep it
        // referenced and still be called after its destruction.
        DialogueTree.OnDialogueStarted -= OnDialogueStarted;
        DialogueTree.OnDialoguePaused -= OnDialoguePaused;
        DialogueTree.OnDialogueFinished -= OnDialogueFinished;
        DialogueTree.OnSubtitlesRequest -= OnSubtitlesRequest;
        DialogueTree.OnMultipleChoiceRequest -= OnMultipleChoiceRequest;
        s_RequestDialogueHide -= OnDialogueHide;
        if (m_Continue != null) m_Continue.Performed -= OnContinuePerformed;
    }

    /// <summary>
    /// Passing false leaves an open choice alone: the player has to pick an option.
    /// </summary>
    public void OnContinuePerformed(InputAction.CallbackContext context) => NextLine(false);

    public void OnEventSkipDialogueCheat() => NextLine(false);

    public void OnDialogueStarted(DialogueTree tree)
    {
        // A start while already active is ignored, so that one Add is matched by the one Remove
        // after the finish.
        if (m_DialogueIsActive) return;
        LevelTurnManager.Instance?.PlayerInputBlocker.Add(c_InputBlockerKey, this);
        m_GeneralCanvasGroup?.Show(true);
        m_DialogueIsActive = true;
    }

    public void OnSubtitlesRequest(SubtitlesRequestInfo subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        // Must run before m_CurrentSubtitle is overwritten, or the line to go back to would be
        // lost.
        if (m_CurrentSubtitle != null) m_PreviousSubtitle = m_CurrentSubtitle;
        m_CurrentSubtitle = subtitle;
        // Shown for each line, since a pause or a HideDialogue task may have hidden both groups
        // since the last one.
        m_GeneralCanvasGroup?.Show(true);
        m_SpeechCanvasGroup?.Show(true);
        var statement = subtitle.statement as QuillonStatement;
        // A statement of another type gives null here: it has no background and leaves
        // m_LastDialogueID null.
        if (statement?.backgroundSprite != null)
        {
            m_BackgroundImageBackground?.GameObject.SetActive(true);
            if (m_BackgroundImageBackground != null) m_BackgroundImageBackground.Color = statement.backgroundColor;
            if (m_BackgroundImage != null) m_BackgroundImage.OverrideSprite = statement.backgroundSprite;
        }
        else
        {
            m_BackgroundImageBackground?.GameObject.SetActive(false);
        }
        m_MultipleChoicePanel?.Deactivate();
        // Moves the UI selection to the dialogue panel, as the choice panel has just been
        // deactivated.
        if (m_DialoguePanel != null) UIEventSystem.Current?.SetSelectedGameObject(m_DialoguePanel.GameObject);
        m_LastDialogueID = statement?.LocalizationID;
    }

    public void OnMultipleChoiceRequest(MultipleChoiceRequestInfo request)
    {
        // The speech group is left as it is, so a line already on screen stays visible beside the
        // choices.
        m_GeneralCanvasGroup?.Show(true);
        m_MultipleChoicePanel?.Activate(request, OnMultipleChoiceOptionSelected);
    }

    public void OnMultipleChoiceOptionSelected(MultipleChoiceRequestInfo request, int choiceIndex, IStatement statement)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.SelectOption(choiceIndex);
        AnalyticsDataSender.ConversationQuestionAnsweredEvent(m_LastDialogueID ?? "", (statement as QuillonStatement)?.LocalizationID ?? "", true, 100.0);
    }

    /// <summary>
    /// The continue step, first that applies: back from the previous line; skip an open choice when asked; press a
    /// link under the pointer; nothing while choosing or without a line; complete a running reveal; go on.
    /// </summary>
    public virtual void NextLine(bool skipMultipleChoice)
    {
        // Goes straight to the panels instead of through OnSubtitlesRequest, so the stored lines
        // do not shift. With A shown again while B is current, the first press shows B and the
        // next one acts on B.
        if (m_IsPreviousSubtitle)
        {
            if (m_CurrentSubtitle != null) foreach (var panel in m_DialogueSpeechUIs) panel.OnSubtitlesRequestCallback(m_CurrentSubtitle);
            m_IsPreviousSubtitle = false;
            return;
        }
        if (skipMultipleChoice) m_MultipleChoicePanel?.SkipMultipleChoice();
        // A link under the pointer takes the press for itself; without the return, opening it
        // would also advance the dialogue.
        if (m_OpenHyperlinkEventTextOnRightSpeechPanel != null && m_OpenHyperlinkEventTextOnRightSpeechPanel.IsCursorHoveringAboveLink())
        {
            m_OpenHyperlinkEventTextOnRightSpeechPanel.OnTextPressed();
            return;
        }
        if (m_OpenHyperlinkEventTextOnLeftSpeechPanel != null && m_OpenHyperlinkEventTextOnLeftSpeechPanel.IsCursorHoveringAboveLink())
        {
            m_OpenHyperlinkEventTextOnLeftSpeechPanel.OnTextPressed();
            return;
        }
        if ((m_MultipleChoicePanel != null && m_MultipleChoicePanel.IsActive) || m_CurrentSubtitle == null) return;
        // The first press completes the text and only the next one continues. Destroyed panels are
        // filtered out before IsScrolling is read.
        var scrolling = m_DialogueSpeechUIs.FirstOrDefault(p => IsAlive(p) && p.IsScrolling);
        if (scrolling != null)
        {
            scrolling.StopScrolling();
            return;
        }
        // Last step on purpose: the tree may send its next line, or finish, from inside this call
        // and change the fields used above.
        m_CurrentSubtitle.Continue();
    }

    public void OnPreviousLine()
    {
        if (m_PreviousSubtitle == null) return;
        foreach (var panel in m_DialogueSpeechUIs)
        {
            panel.OnSubtitlesRequestCallback(m_PreviousSubtitle);
            panel.TogglePreviousDialogueButton(true);
        }
        m_IsPreviousSubtitle = true;
    }

    /// <summary>
    /// Only the visuals go: the input blocker, m_DialogueIsActive and the current line remain, and
    /// the next line shows the layers again.
    /// </summary>
    public void OnDialoguePaused(DialogueTree tree)
    {
        HideLayers();
        m_BackgroundImageBackground?.GameObject.SetActive(false);
    }

    public void OnDialogueFinished(DialogueTree tree)
    {
        // Cleared before the active test, so that no continue can reach a line of a finished tree.
        m_CurrentSubtitle = null;
        if (!m_DialogueIsActive) return;
        HideLayers();
        m_BackgroundImageBackground?.GameObject.SetActive(false);
        StartRoutine(RemoveInputBlockerAtEndOfFrame());
        m_DialogueIsActive = false;
    }

    public void OnDialogueHide() => HideLayers();

    // The continue that ended the dialogue stays blocked for the rest of its frame.
    private IEnumerator RemoveInputBlockerAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        LevelTurnManager.Instance?.PlayerInputBlocker.Remove(c_InputBlockerKey, this);
    }

    /// <summary>
    /// Changes no dialogue state, which is why creation, hide requests, pauses and finishes can all
    /// share it.
    /// </summary>
    private void HideLayers()
    {
        m_GeneralCanvasGroup?.Show(false);
        m_SpeechCanvasGroup?.Show(false);
        m_MultipleChoicePanel?.Deactivate();
    }
}
