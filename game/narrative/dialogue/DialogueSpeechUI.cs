/*
 * Shows subtitles on one side of the screen while enabled. Each balloon receives every request;
 * the one whose side does not match the speaker hides itself, so the two take turns. The matching
 * one sets name and text, starts the Typewriter routine if m_ScrollText is on, and then picks
 * model or portrait. StopScrolling only raises a flag that the routine reads at its next step. The
 * end of a dialogue hides the balloon and the model.
 */
using System.Collections;
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.Flow;
using Quillon.DialogueGraph;
using Quillon.General;
using Quillon.Localization;

namespace Nimbrel;

/// <summary>
/// One speech balloon (left or right): the lines of speakers of its side, with the name in the speaker's colour,
/// glossary words as links, a typewriter reveal, text animations, and the speaker's model or portrait.
/// </summary>
public class DialogueSpeechUI : Component
{
    public const string GlossaryLinkTag = "link";
    public const string GlossaryLinkDetail = "GLOSSARY";

    public CanvasGroup? m_CanvasGroup;
    public CanvasText? m_NameText;
    public CanvasText? m_SpeechText;
    public TaggedTextAnimator? m_SpeechTextAnimator;
    public DialogueModelManager? m_DialogueModelManager;
    public CanvasImage? m_SpriteImage;
    public CanvasImage? m_ModelImage;
    public CanvasButton? m_PreviousDialogue;
    public bool m_IsFirstDialogue = true;
    public bool m_ScrollText = true;
    /// <summary>
    /// Characters per second: 10 gives 0.1 s for each character. It must be above zero, since the
    /// Typewriter divides by it.
    /// </summary>
    public float m_ScrollSpeed = 10f;
    public DialogueSide m_Side = DialogueSide.Left;
    public bool m_IsScrolling;
    public bool m_ForceCompleteScroll;

    /// <summary>
    /// The running reveal, kept so that a new line can stop it; null once it has ended by itself.
    /// </summary>
    private Routine? m_Reveal;

    public bool IsScrolling => m_IsScrolling;

    protected override void OnStarted()
    {
        m_CanvasGroup?.Show(false);
        m_IsFirstDialogue = true;
    }

    protected override void OnEnabled()
    {
        DialogueTree.OnDialogueFinished += OnDialogueFinishedCallback;
        DialogueTree.OnSubtitlesRequest += OnSubtitlesRequestCallback;
    }

    protected override void OnDisabled()
    {
        DialogueTree.OnDialogueFinished -= OnDialogueFinishedCallback;
        DialogueTree.OnSubtitlesRequest -= OnSubtitlesRequestCallback;
    }

    public void OnSubtitlesRequestCallback(SubtitlesRequestInfo subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        var speaker = subtitle.actor as CharacterTypeDefinition;
        // A missing actor, or one that is not a CharacterTypeDefinition, counts as Left.
        if ((speaker?.m_DefaultDialogueSide ?? DialogueSide.Left) != m_Side)
        {
            m_CanvasGroup?.Show(false);
            return;
        }
        if (m_NameText != null)
        {
            m_NameText.Text = subtitle.actor?.name ?? "";
            // Without an actor the name is emptied and the colour of the last speaker stays.
            if (subtitle.actor != null) m_NameText.Color = subtitle.actor.dialogueColor;
        }
        if (m_SpeechText != null)
        {
            var words = LocalizationManager.Glossary?.GetGlossaryWordsForCurrentLanguage() ?? new HashSet<string>();
            m_SpeechText.Text = TextCustomUtilities.TagSubstringsInText(GlossaryLinkTag, GlossaryLinkDetail, subtitle.statement.text, words);
            if (m_SpeechTextAnimator != null)
            {
                m_SpeechTextAnimator.StopTextAnimations();
                // With scrolling on, the animations are started by the Typewriter once the whole
                // line is visible.
                m_SpeechTextAnimator.ReloadTextAnimations(!m_ScrollText);
            }
            if (m_ScrollText)
            {
                // A reveal still running (a previous line shown meanwhile) would fight the new one.
                StopRoutine(m_Reveal);
                // Drops a skip asked for after the last reveal ended, which would otherwise
                // complete this line at once.
                m_ForceCompleteScroll = false;
                m_Reveal = StartRoutine(Typewriter());
            }
            else
            {
                // Lifts the limit an earlier reveal may have left on the label, which would cut
                // off a longer line.
                m_SpeechText.MaxVisibleCharacters = int.MaxValue;
            }
        }
        var model = speaker?.m_DialogueModel;
        if (model != null)
        {
            if (m_DialogueModelManager != null)
            {
                m_DialogueModelManager.ShowModel(model);
                // The model has to be shown first, because the manager plays on its current one. A
                // statement of another type gives -1, which starts no animation.
                m_DialogueModelManager.PlayAnimation((subtitle.statement as QuillonStatement)?.animationID ?? -1);
            }
        }
        else if (m_SpriteImage != null)
        {
            m_SpriteImage.OverrideSprite = subtitle.actor?.portraitSprite;
        }
        // Exactly one of the two images is enabled, depending on whether the speaker has a model.
        if (m_ModelImage != null) m_ModelImage.Enabled = model != null;
        if (m_SpriteImage != null) m_SpriteImage.Enabled = model == null;
        m_CanvasGroup?.Show(true);
        if (GameSceneManager.Instance?.CurrentGameMode == GameMode.ClassQuest) TogglePreviousDialogueButton(m_IsFirstDialogue);
    }

    // Every character takes one interval; the line starts with none shown and ends one interval after the last.
    private IEnumerator Typewriter()
    {
        float interval = 1f / m_ScrollSpeed;
        m_IsScrolling = true;
        var text = m_SpeechText!;
        // For three characters the steps show 0, 1, 2 and 3, and the pass with i = 4 ends the
        // reveal: four waits, or 0.4 s at speed 10. The count is read anew on each pass, so a text
        // changed midway is still revealed to its end.
        for (int i = 0; ; i++)
        {
            int count = text.TextInfo.CharacterCount;
            if (text.HavePropertiesChanged)
            {
                // A text set since the last layout is laid out now, so the count is the new line's; the label still
                // counts as changed for those who restyle it (its links).
                count = text.Label.ForceMeshUpdate().CharacterCount;
                text.Label.HavePropertiesChanged = true;
            }
            if (i > count)
            {
                m_IsScrolling = false;
                break;
            }
            text.MaxVisibleCharacters = i;
            // Checked once per step, so a skip takes effect within one interval. The flag is
            // cleared here so that it serves one line only.
            if (m_ForceCompleteScroll)
            {
                text.MaxVisibleCharacters = int.MaxValue;
                m_IsScrolling = false;
                m_ForceCompleteScroll = false;
                break;
            }
            yield return new WaitForSeconds(interval);
        }
        m_Reveal = null;
        m_SpeechTextAnimator?.StartTextAnimations();
    }

    /// <summary>
    /// True means the first line: it hides the button and uses up m_IsFirstDialogue. The next line
    /// then passes false and the button appears.
    /// </summary>
    public void TogglePreviousDialogueButton(bool state)
    {
        if (state) m_IsFirstDialogue = false;
        m_PreviousDialogue?.GameObject.SetActive(!state);
    }

    public void StopScrolling() => m_ForceCompleteScroll = true;

    public void OnDialogueFinishedCallback(DialogueTree tree)
    {
        m_CanvasGroup?.Show(false);
        m_DialogueModelManager?.HideModel();
        if (m_PreviousDialogue != null) TogglePreviousDialogueButton(false);
        // Set again so that the first line of the next dialogue hides the button; the toggle call
        // above leaves this flag alone.
        if (GameSceneManager.Instance?.CurrentGameMode == GameMode.ClassQuest) m_IsFirstDialogue = true;
    }
}
