/*
 * Follows the quiz screen through its start, new-question and answer events and mirrors them on a
 * row of pips. OnQuizStart decides whether the row takes part in this quiz; the other two handlers
 * change nothing when it does not. After each answer in a quiz it takes part in, the row itself
 * calls CompleteQuestion, so it also drives the quiz on.
 */
using Engine.UI;

namespace Nimbrel.Quiz;

/// <summary>One pip per question in quizzes of 4 or more: right or wrong after each answer, then straight on.</summary>
public class QuizQuestionPipsUI : Component
{
    public QuizUI? m_QuizUI;
    public List<QuizQuestionPipUI> m_Pips = new();
    public Sprite? m_DefaultSprite;
    public Sprite? m_ActiveSprite;
    public Sprite? m_CorrectSprite;
    public Sprite? m_IncorrectSprite;
    private bool m_ActiveThisQuiz;

    public bool ActiveThisQuiz => m_ActiveThisQuiz;

    protected override void OnStarted()
    {
        if (m_QuizUI == null) return;
        m_QuizUI.QuizStartEvent += OnQuizStart;
        m_QuizUI.QuizNewQuestionEvent += OnQuizNewQuestion;
        m_QuizUI.QuizQuestionAnsweredEvent += OnQuizQuestionAnswered;
    }

    protected override void OnDestroyed()
    {
        if (m_QuizUI == null) return;
        m_QuizUI.QuizStartEvent -= OnQuizStart;
        m_QuizUI.QuizNewQuestionEvent -= OnQuizNewQuestion;
        m_QuizUI.QuizQuestionAnsweredEvent -= OnQuizQuestionAnswered;
    }

    public void OnQuizStart(int numOfQuestions)
    {
        m_ActiveThisQuiz = numOfQuestions > 3;
        for (int i = 0; i < m_Pips.Count; i++)
        {
            // With 5 questions and 8 pips, pips 0 to 4 show and 5 to 7 hide; with 3 questions all
            // hide.
            m_Pips[i].SetActive(m_ActiveThisQuiz && i < numOfQuestions);
            m_Pips[i].SetSprite(m_DefaultSprite);
        }
    }

    public void OnQuizNewQuestion(int questionID, QuestionDefinition question)
    {
        if (m_ActiveThisQuiz && questionID >= 0 && questionID < m_Pips.Count) m_Pips[questionID].SetSprite(m_ActiveSprite);
    }

    public void OnQuizQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect)
    {
        // This leaves before CompleteQuestion, so in a quiz of up to 3 questions something else
        // has to move the quiz on.
        if (!m_ActiveThisQuiz) return;
        // The count does not yet include this question, so it serves as a zero-based index: the
        // first answer marks pip 0.
        if (numOfQuestionsAsked >= 0 && numOfQuestionsAsked < m_Pips.Count)
            m_Pips[numOfQuestionsAsked].SetSprite(answer != null && answer.m_IsCorrect ? m_CorrectSprite : m_IncorrectSprite);
        // A question beyond the last pip still moves the quiz on.
        m_QuizUI?.CompleteQuestion();
    }
}
