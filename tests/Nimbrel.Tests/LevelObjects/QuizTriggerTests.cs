/*
 * Drives a quiz trigger by hand through starting, completing and resetting, and counts what it
 * raises. Make wires a trigger to a recording listener and to a list that grows when the
 * completion event runs, so starts and completions are counted apart. The tests themselves call
 * OnQuizCompleted in place of a real quiz; the last test attaches no listener and lets time pass
 * instead.
 */
using Engine.Runtime;
using Nimbrel.LevelObjects;
using Nimbrel.Quiz;

namespace Nimbrel.Tests.LevelObjects;

public class QuizTriggerTests
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>Stands in for the quiz: records each start and answers with the outcome it is told.</summary>
    private sealed class RecordingQuizListener
    {
        public readonly List<IQuizTrigger> Started = new();
        public void Listen(IQuizTrigger trigger) => trigger.QuizTriggerEvent += Started.Add;
    }

    private (LevelObjectQuizTrigger Trigger, RecordingQuizListener Quiz, List<string> Done) Make(bool once, bool repeat)
    {
        var trigger = new GameObject("quiz terminal").AddComponent<LevelObjectQuizTrigger>();
        trigger.m_TriggerOnlyOnce = once;
        trigger.m_RepeatQuizAfterComplete = repeat;
        var done = new List<string>();
        trigger.m_OnQuizCompletedEvent.AddListener(() => done.Add("door opens"));
        var quiz = new RecordingQuizListener();
        quiz.Listen(trigger);
        return (trigger, quiz, done);
    }

    [Fact]
    public void Trigger_only_once_invokes_nothing_after_a_completed_quiz()
    {
        var (trigger, quiz, done) = Make(once: true, repeat: false);
        trigger.OnEventStartQuiz();
        Assert.Single(quiz.Started);
        // Completion, not the first start, uses up the single run; the reset below makes the
        // trigger startable again.
        trigger.OnQuizCompleted(true);
        trigger.OnEventStartQuiz();
        Assert.Single(quiz.Started);
        Assert.Equal(new[] { "door opens" }, done);
        trigger.OnReset();
        trigger.OnEventStartQuiz();
        Assert.Equal(2, quiz.Started.Count);
    }

    [Fact]
    public void Repeat_after_complete_raises_the_quiz_again_and_a_failure_leaves_it_startable()
    {
        var (trigger, quiz, done) = Make(once: false, repeat: true);
        trigger.OnEventStartQuiz();
        // A failed quiz does not run the completion event, and the trigger accepts the next start.
        trigger.OnQuizCompleted(false);
        Assert.Empty(done);
        trigger.OnEventStartQuiz();
        trigger.OnQuizCompleted(true);
        trigger.OnEventStartQuiz();
        // Three starts are recorded: the failed one, the completed one and the repeat. The repeat
        // is never completed, so the door opens once.
        Assert.Equal(3, quiz.Started.Count);
        Assert.Equal(new[] { "door opens" }, done);
    }

    [Fact]
    public void Without_a_listener_the_completion_runs_after_its_delay()
    {
        var trigger = new GameObject("quiz terminal").AddComponent<LevelObjectQuizTrigger>();
        trigger.m_EventDelay = 0.5f;
        int done = 0;
        trigger.m_OnQuizCompletedEvent.AddListener(() => done++);
        // Nobody subscribes to the quiz event, so the trigger completes by itself after
        // m_EventDelay: not at once, but within the 0.6 seconds stepped for a delay of 0.5.
        trigger.OnEventStartQuiz();
        Assert.Equal(0, done);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(1, done);
    }
}
