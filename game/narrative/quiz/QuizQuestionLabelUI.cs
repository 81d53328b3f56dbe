/*
 * Turns the localization id of each new question into text for the label, listening to the quiz
 * from its start until it is destroyed; a null question throws, while a missing label is passed
 * over.
 */
using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.Quiz;

/// <summary>Shows the question on screen.</summary>
public class QuizQuestionLabelUI : Component
{
    public QuizUI? m_QuizUI;
    public CanvasText? m_Label;

    protected override void OnStarted()
    {
        if (m_QuizUI != null) m_QuizUI.QuizNewQuestionEvent += OnQuizNewQuestion;
    }

    protected override void OnDestroyed()
    {
        if (m_QuizUI != null) m_QuizUI.QuizNewQuestionEvent -= OnQuizNewQuestion;
    }

    public void OnQuizNewQuestion(int questionID, QuestionDefinition question)
    {
        ArgumentNullException.ThrowIfNull(question);
        if (m_Label != null) m_Label.Text = LocalizationManager.GetText(question.m_Question);
    }
}
