using Quillon.General;

namespace Nimbrel.Quiz;

/// <summary>
/// The quiz screen as the rest of the game sees it. The screen itself comes with the quiz screens; until then no
/// level has one, and there is nothing to skip.
/// </summary>
public class QuizUI : Singleton<QuizUI>
{
    public delegate void QuizStartDelegate(int numberOfQuestions);

    public event QuizStartDelegate? QuizStartEvent;
    public event Action? QuizEndEvent;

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
