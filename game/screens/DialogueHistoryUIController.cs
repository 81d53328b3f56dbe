/*
 * Builds a running log of subtitles and answered quiz questions as entries in a scroll view. The
 * events are subscribed to from creation to destruction and not by page visibility, which is why
 * the log fills while the page is closed. Both handlers create an entry through
 * CreateDialogueHistoryPanel and fill it through SetNameAndDialogueText. Opening the page checks
 * whether the scroll view has content and otherwise triggers the back button.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Dialogue;
using Engine.UI;
using Nimbrel.Quiz;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.UI;

/// <summary>
/// The level's dialogue-history page: every line said and every question answered so far, newest on top. It
/// collects while hidden; opened with nothing collected it says so and goes back to the HUD.
/// </summary>
public partial class DialogueHistoryUIController : UIController
{
    public LayoutAsset? m_DialogueHistoryEntry_Even;
    public LayoutAsset? m_DialogueHistoryEntry_Odd;
    public bool m_AlsoShowQuizHistory = true;
    public string m_QuestionLID = "UI_QUESTIONS_QUESTION";
    public string m_NoDialogueHistoryPopupTitleLID = "UI_POPUP_EMPTYDIALOGUEHISTORY_TITLE";
    public string m_NoDialogueHistoryPopupBodyLID = "UI_POPUP_EMPTYDIALOGUEHISTORY_BODY";
    public UIButtonBehaviour? m_NavigateBackToHUDTeacherUI;

    private ScrollView? m_ScrollView;
    /// <summary>
    /// The quiz subscribed to at creation, kept so that the same object is unsubscribed; null if
    /// there was none or quiz history is off.
    /// </summary>
    private QuizUI? m_Quiz;
    private int m_QuestionCounter;
    /// <summary>
    /// Counts entries really inserted; its parity chooses the layout of the next one.
    /// </summary>
    private int m_EntryCounter;

    /// <summary>
    /// Matches from a "&lt;" to the next "&gt;", so "&lt;b&gt;Hi&lt;/b&gt; there" becomes "Hi
    /// there", while a lone "&lt;" with no "&gt;" after it stays.
    /// </summary>
    [GeneratedRegex("(<[^>]*>)")]
    private static partial Regex Tags();

    public ScrollView? ScrollView => m_ScrollView;
    public int EntryCount => m_EntryCounter;

    protected override void OnCreated()
    {
        base.OnCreated();
        DialogueTree.OnSubtitlesRequest += OnSubtitlesRequest;
        if (m_AlsoShowQuizHistory && QuizUI.Instance is { } quiz)
        {
            m_Quiz = quiz;
            quiz.QuizQuestionAnsweredEvent += OnQuestionAnswered;
        }
    }

    /// <summary>
    /// Until this has found the scroll view, CreateDialogueHistoryPanel returns null and lines that
    /// arrive are not logged.
    /// </summary>
    protected override void InitializeUIElements() => m_ScrollView = m_PageRoot?.Q<ScrollView>("SV_DialogueHistory");

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DialogueTree.OnSubtitlesRequest -= OnSubtitlesRequest;
        if (m_Quiz != null) m_Quiz.QuizQuestionAnsweredEvent -= OnQuestionAnswered;
        m_Quiz = null;
    }

    protected override void OnUIEnable()
    {
        // The base enabling runs just when there is content; an empty log shows the popup and
        // leaves instead.
        if (m_ScrollView != null && m_ScrollView.ContentContainer.ChildCount > 0)
        {
            base.OnUIEnable();
            return;
        }
        PopupSystem.ShowPopup(LocalizationManager.GetText(m_NoDialogueHistoryPopupTitleLID), LocalizationManager.GetText(m_NoDialogueHistoryPopupBodyLID));
        // Goes back by running the back button's own interaction, so both ways out share one
        // navigation.
        m_NavigateBackToHUDTeacherUI?.OnComponentInteraction();
    }

    public VisualElement? CreateDialogueHistoryPanel()
    {
        // Counts 0, 1, 2 give even, odd, even. As entries are always put on top, neighbours differ
        // in layout.
        var layout = m_EntryCounter % 2 == 0 ? m_DialogueHistoryEntry_Even : m_DialogueHistoryEntry_Odd;
        // Returns before counting, so a failed entry doesn't disturb the alternation.
        if (layout == null || m_ScrollView == null) return null;
        VisualElement entry = layout.Instantiate();
        m_ScrollView.Insert(0, entry);
        m_EntryCounter++;
        return entry;
    }

    /// <summary>
    /// Accepts the null of a failed CreateDialogueHistoryPanel, so callers need no check; a label
    /// the layout lacks is skipped.
    /// </summary>
    public void SetNameAndDialogueText(string nameText, string dialogueText, VisualElement? entry)
    {
        if (entry == null) return;
        if (entry.Q<Label>("LA_Name") is { } name) name.Text = nameText;
        if (entry.Q<Label>("LA_Dialogue") is { } text) text.Text = dialogueText;
    }

    public void OnSubtitlesRequest(SubtitlesRequestInfo subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        var entry = CreateDialogueHistoryPanel();
        // A subtitle without an actor gets an empty name; markup tags are removed from the text
        // before it is shown.
        SetNameAndDialogueText(subtitle.actor?.name ?? "", Tags().Replace(subtitle.statement.text, ""), entry);
    }

    public void OnQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect)
    {
        ArgumentNullException.ThrowIfNull(question);
        var entry = CreateDialogueHistoryPanel();
        var body = new StringBuilder();
        body.Append(LocalizationManager.GetText(question.m_Question)).Append("\n\n");
        for (int i = 0; i < question.GetNumberOfAnswers(); i++)
        {
            var a = question.GetAnswer(i);
            string text = LocalizationManager.GetText(question.GetAnswerText(i));
            // The chosen answer is found by object identity, so the event must pass the very
            // object GetAnswer returns, or no row is marked. After a wrong choice the cross marks
            // that row and the right answer is not pointed out.
            if (ReferenceEquals(a, answer)) body.Append(correct ? Icons.Check : Icons.Cross).Append("\t<b>").Append(text).Append("</b>\n");
            else body.Append('\t').Append(text).Append('\n');
        }
        string title = LocalizationManager.GetText(m_QuestionLID) + " #" + m_QuestionCounter.ToString(CultureInfo.InvariantCulture);
        SetNameAndDialogueText(title, body.ToString(), entry);
        m_QuestionCounter++;
    }
}
