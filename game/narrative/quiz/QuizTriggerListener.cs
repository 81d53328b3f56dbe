using Quillon.General;

namespace Nimbrel.Quiz;

/// <summary>
/// The level's go-between of quiz triggers and the quiz: it subscribes to every quiz trigger present when it is
/// created, passes on the one that fires, and reports the quiz's end back to that trigger and to its listeners.
/// </summary>
public class QuizTriggerListener : Singleton<QuizTriggerListener>
{
    private readonly List<IQuizTrigger> m_QuizTriggers = new();
    private IQuizTrigger? m_ActiveQuiz;

    public event QuizTriggerDelegate? QuizTriggerEvent;
    public event Action<bool>? QuizCompleteEvent;

    public IReadOnlyList<IQuizTrigger> QuizTriggers => m_QuizTriggers;
    public IQuizTrigger? ActiveQuiz => m_ActiveQuiz;

    protected override void OnCreated()
    {
        base.OnCreated();
        FindQuizTriggers();
    }

    // Triggers made later are not found; the listener never lets go of the ones it found.
    public void FindQuizTriggers()
    {
        foreach (var trigger in GameObject.FindObjectsOfType<IQuizTrigger>())
        {
            if (m_QuizTriggers.Contains(trigger)) continue;
            trigger.QuizTriggerEvent += OnQuizTriggered;
            m_QuizTriggers.Add(trigger);
        }
    }

    public void OnQuizTriggered(IQuizTrigger trigger)
    {
        if (trigger is null || ReferenceEquals(trigger, m_ActiveQuiz)) return;
        // A second trigger would start the open quiz again and take its result.
        if (QuizUI.Instance is { IsQuizOpen: true })
        {
            Log.Info("A quiz is open; another quiz trigger is ignored.", this);
            return;
        }
        m_ActiveQuiz = trigger;
        QuizTriggerEvent?.Invoke(trigger);
    }

    public void CompleteQuiz(bool success)
    {
        var trigger = m_ActiveQuiz;
        if (trigger is null) return;
        trigger.OnQuizCompleted(success);
        m_ActiveQuiz = null;
        QuizCompleteEvent?.Invoke(success);
    }

    /// <summary>A level reset closes the quiz without a result; its trigger may start it again.</summary>
    public void ReleaseActiveQuiz() => m_ActiveQuiz = null;
}
