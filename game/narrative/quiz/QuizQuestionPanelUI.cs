/*
 * Deals each new question's answers to the buttons; a click then reports the answer id its button
 * was given.
 */
using Engine.UI;
using Quillon.General;

namespace Nimbrel.Quiz;

/// <summary>Puts the question's answers on the first buttons in a shuffled order and hides the rest.</summary>
public class QuizQuestionPanelUI : Component
{
    public QuizUI? m_QuizUI;
    public CanvasGroup? m_CanvasGroup;
    public List<QuizAnswerButtonUI> m_AnswerButtons = new();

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
        foreach (var button in m_AnswerButtons) button.GameObject.SetActive(false);
        // With 3 answers and 4 buttons n is 3; answers beyond the number of buttons aren't shown.
        int n = Math.Min(question.GetNumberOfAnswers(), m_AnswerButtons.Count);
        // GetRange makes a new list, so m_AnswerButtons keeps its order.
        var shuffled = m_AnswerButtons.GetRange(0, n).Shuffle();
        for (int i = 0; i < shuffled.Count; i++)
        {
            // The buttons are shuffled, not the answers, so i is still the answer id.
            shuffled[i].InitializeAnswer(i, question);
            shuffled[i].GameObject.SetActive(true);
        }
        if (n > 0) shuffled[0].GetComponent<Selectable>()?.Select();
        if (m_CanvasGroup != null) m_CanvasGroup.Show(true);
    }
}
