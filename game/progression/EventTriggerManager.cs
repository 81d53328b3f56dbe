using Nimbrel.Flow;
using Nimbrel.Quiz;
using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>Raises the game events missions and challenges count: a step, a completed campaign level.</summary>
public class EventTriggerManager : Singleton<EventTriggerManager>
{
    public delegate void StepDelegate();
    public delegate void LevelCompleteDelegate(LevelDataDefinition level);

    public event StepDelegate? MakeAStepEvent;
    public event LevelCompleteDelegate? LevelCompleteEvent;

    public void RaiseEventOnMakeAStep() => MakeAStepEvent?.Invoke();

    public void RaiseEventOnLevelComplete(LevelDataDefinition level) => LevelCompleteEvent?.Invoke(level);

    /// <summary>Raised when a challenge block is found for the first time; challenges count it.</summary>
    public event StepDelegate? ChallengeBlockFoundEvent;

    public void RaiseEventOnChallengeBlockFound() => ChallengeBlockFoundEvent?.Invoke();

    public delegate void QuestionAnsweredDelegate(string selectedAnswerJson);

    /// <summary>Raised with each quiz answer as its JSON record.</summary>
    public event QuestionAnsweredDelegate? QuestionAnsweredEvent;

    public void RaiseEventOnQuestionAnswered(QuizSelectedAnswer selectedAnswer)
    {
        ArgumentNullException.ThrowIfNull(selectedAnswer);
        QuestionAnsweredEvent?.Invoke(selectedAnswer.Serialize());
    }
}
