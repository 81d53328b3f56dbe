/*
 * Builds a running log from events: spoken lines arrive through the static DialogueTree event,
 * quiz answers through the QuizUI instance found at creation. Both paths clone the template panel,
 * add it to m_TextHistory and fill its title and text through Init. A spoken line then asks for a
 * new layout, which does nothing while the log is hidden. The end of a dialogue hides the log but
 * leaves its entries in place. Subscriptions last from creation to destruction, so lines are
 * recorded while the log is closed too.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.Quiz;
using Quillon.Localization;

namespace Nimbrel;

/// <summary>
/// The in-level log: an entry for every line shown and, when asked, for every answered quiz question. It only
/// records; the scene opens it, and it closes when a dialogue ends.
/// </summary>
public partial class DialogueHistory : Component
{
    public const char CorrectMark = '\uF00C';
    public const char WrongMark = '\uF00D';

    public CanvasGroupController? m_CanvasGroupController;
    public DialogueHistoryPanel? m_TextLineTemplate;
    public CanvasScrollRect? m_ScrollRect;
    public Transform? m_TextLineHolder;
    public bool m_AlsoShowQuizHistory = true;
    public string m_QuestionLocalizationID = "";
    public int m_QuestionCounter;
    public List<DialogueHistoryPanel> m_TextHistory = new();

    private QuizUI? m_Quiz;

    /// <summary>
    /// Matches from a "&lt;" to the next "&gt;", both included, so "a &lt;b&gt;word&lt;/b&gt;"
    /// becomes "a word". A "&lt;" with no "&gt;" after it stays in the text.
    /// </summary>
    [GeneratedRegex("(<[^>]*>)")]
    private static partial Regex Tags();

    protected override void OnCreated()
    {
        DialogueTree.OnDialogueFinished += OnDialogueFinished;
        DialogueTree.OnSubtitlesRequest += OnSubtitlesRequest;
        // The quiz is looked up only here: if the flag is off or no QuizUI exists at this moment,
        // this log subscribes to no answers.
        if (m_AlsoShowQuizHistory && QuizUI.Instance is { } quiz)
        {
            m_Quiz = quiz;
            quiz.QuizQuestionAnsweredEvent += OnQuestionAnswered;
        }
    }

    /// <summary>
    /// The static events would keep calling a destroyed log, so the handlers are removed here.
    /// Doing it on disable instead would lose lines, because FixLayout switches this object off for
    /// a moment.
    /// </summary>
    protected override void OnDestroyed()
    {
        DialogueTree.OnDialogueFinished -= OnDialogueFinished;
        DialogueTree.OnSubtitlesRequest -= OnSubtitlesRequest;
        // Uses the remembered instance, since QuizUI.Instance may no longer be the one that was
        // subscribed to.
        if (m_Quiz != null) m_Quiz.QuizQuestionAnsweredEvent -= OnQuestionAnswered;
        m_Quiz = null;
    }

    /// <summary>
    /// Needs m_TextLineTemplate to be set. The copy is activated explicitly, so the template itself
    /// can stay inactive in the scene.
    /// </summary>
    public DialogueHistoryPanel CreateHistoryPanel()
    {
        var entry = GameObject.Instantiate(m_TextLineTemplate!.GameObject, m_TextLineHolder).GetComponent<DialogueHistoryPanel>()!;
        entry.GameObject.SetActive(true);
        m_TextHistory.Add(entry);
        return entry;
    }

    public void OnSubtitlesRequest(SubtitlesRequestInfo subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        var entry = CreateHistoryPanel();
        entry.Init(subtitle.actor?.name ?? "", Tags().Replace(subtitle.statement.text, ""));
        FixLayout();
    }

    public void OnQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect)
    {
        ArgumentNullException.ThrowIfNull(question);
        var entry = CreateHistoryPanel();
        var body = new StringBuilder();
        body.Append(LocalizationManager.GetText(question.m_Question)).Append("\n\n");
        // Only the picked answer gets a mark and bold type. With answers A, B, C and B picked
        // wrongly, the lines are tab A, WrongMark tab bold B, tab C; the leading tab keeps the
        // texts in one column.
        foreach (var a in question.m_Answers)
        {
            if (a == answer) body.Append(correct ? CorrectMark : WrongMark).Append("\t<b>").Append(LocalizationManager.GetText(a.m_Text)).Append("</b>\n");
            else body.Append('\t').Append(LocalizationManager.GetText(a.m_Text)).Append('\n');
        }
        string title = LocalizationManager.GetText(m_QuestionLocalizationID) + " #" + m_QuestionCounter.ToString(CultureInfo.InvariantCulture);
        entry.Init(title, body.ToString());
        // Raised after the title is built: a counter of 4 gives "#4" and leaves 5 for the next
        // question.
        m_QuestionCounter++;
    }

    /// <summary>Lays the list out again and scrolls to the newest entry, only while the log is open.</summary>
    public void FixLayout()
    {
        if (m_CanvasGroupController == null || !m_CanvasGroupController.IsVisible) return;
        var holder = m_TextLineHolder?.GameObject;
        var self = GameObject;
        // Switching the holder and then the log off and on again makes the layout start afresh.
        // The scroll position is set at 0.02 s, after both are due back at 0.01 s; set earlier, it
        // would apply to the old layout.
        holder?.SetActive(false);
        Timers.Schedule(0.01f, () => holder?.SetActive(true));
        self.SetActive(false);
        Timers.Schedule(0.01f, () => self.SetActive(true));
        var scroll = m_ScrollRect;
        Timers.Schedule(0.02f, () => { if (scroll != null) scroll.NormalizedPosition = System.Numerics.Vector2.Zero; });
    }

    public void OnDialogueFinished(DialogueTree tree) => m_CanvasGroupController?.Show(false);
}

/// <summary>One entry of the log: a title and a text.</summary>
public class DialogueHistoryPanel : Component
{
    public CanvasText? m_Title;
    public CanvasText? m_Text;

    public void Init(string title, string text)
    {
        // Either label may be missing; the other is still filled.
        if (m_Title != null) m_Title.Text = title;
        if (m_Text != null) m_Text.Text = text;
    }
}
