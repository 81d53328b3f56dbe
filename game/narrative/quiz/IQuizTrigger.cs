namespace Nimbrel.Quiz;

public delegate void QuizTriggerDelegate(IQuizTrigger trigger);

/// <summary>Something in a level that starts a quiz and hears how it ended.</summary>
public interface IQuizTrigger
{
    event QuizTriggerDelegate? QuizTriggerEvent;

    QuestionPoolDefinition? GetQuestionPool();

    void OnQuizCompleted(bool success);
}
