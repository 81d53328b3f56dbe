/*
 * Prepares the explanation when an answer is given but shows it only when the answered panel calls
 * Show after its animation. Click then completes the question, hides the text and raises
 * CloseEvent, on which the answered panel uncovers the answers.
 */
using Engine.UI;
using Quillon.General;
using Quillon.Localization;

namespace Nimbrel.Quiz;

/// <summary>The chosen answer's explanation; its click moves the quiz on. Without an explanation it moves on at once.</summary>
public class QuizExplenationButtonUI : Component
{
    public QuizUI? m_QuizUI;
    public CanvasText? m_Label;
    public CanvasGroup? m_CanvasGroup;

    public event Action? CloseEvent;

    protected override void OnStarted()
    {
        if (m_QuizUI == null) return;
        m_QuizUI.QuizNewQuestionEvent += OnQuizNewQuestion;
        m_QuizUI.QuizQuestionAnsweredEvent += OnQuizQuestionAnswered;
    }

    protected override void OnDestroyed()
    {
        if (m_QuizUI == null) return;
        m_QuizUI.QuizNewQuestionEvent -= OnQuizNewQuestion;
        m_QuizUI.QuizQuestionAnsweredEvent -= OnQuizQuestionAnswered;
    }

    public void OnQuizNewQuestion(int questionID, QuestionDefinition question) { }

    public void OnQuizQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect)
    {
        if (answer == null || m_Label == null) return;
        // An answer without an explanation has to clear the label, or Show would find the last
        // question's text and open with it.
        m_Label.Text = string.IsNullOrEmpty(answer.m_Explanation) ? "" : LocalizationManager.GetText(answer.m_Explanation);
    }

    public void Show()
    {
        // Runs the same steps as a real click, so CloseEvent is raised and the cover goes away
        // here too.
        if (m_Label == null || string.IsNullOrEmpty(m_Label.Text)) Click();
        else if (m_CanvasGroup != null) m_CanvasGroup.Show(true);
    }

    public void Click()
    {
        m_QuizUI?.CompleteQuestion();
        if (m_CanvasGroup != null) m_CanvasGroup.Show(false);
        CloseEvent?.Invoke();
    }
}
