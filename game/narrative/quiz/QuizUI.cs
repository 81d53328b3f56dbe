using Quillon.General;

namespace Nimbrel.Quiz;

/// <summary>
/// The quiz screen as the rest of the game sees it. The screen itself comes with the quiz screens; until then no
/// level has one, and there is nothing to skip.
/// </summary>
public class QuizUI : Singleton<QuizUI>
{
    public delegate void QuizStartDelegate(int numberOfQuestions);

    public delegate void QuizQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect);

    public event QuizStartDelegate? QuizStartEvent;
    public event Action? QuizEndEvent;

    /// <summary>After each answer (the dialogue log lists them).</summary>
    public event QuizQuestionAnswered? QuizQuestionAnsweredEvent;

    public void RaiseQuestionAnswered(QuestionDefinition question, QuestionDefinition.Answer answer, bool correct, int numOfQuestionsAsked, int numOfQuestionsCorrect)
        => QuizQuestionAnsweredEvent?.Invoke(question, answer, correct, numOfQuestionsAsked, numOfQuestionsCorrect);

    public bool IsQuizRunning { get; private set; }

    public int CorrectAnswers { get; private set; }

    public void StartQuiz(int numberOfQuestions)
    {
        IsQuizRunning = true;
        CorrectAnswers = 0;
        m_NumberOfQuestions = numberOfQuestions;
        QuizStartEvent?.Invoke(numberOfQuestions);
    }

    private int m_NumberOfQuestions;

    /// <summary>Counts every question as answered correctly, none wrong, and completes the quiz.</summary>
    public void OnEventSkipQuizCheat()
    {
        if (!IsQuizRunning) return;
        CorrectAnswers = m_NumberOfQuestions;
        IsQuizRunning = false;
        QuizEndEvent?.Invoke();
    }
}
