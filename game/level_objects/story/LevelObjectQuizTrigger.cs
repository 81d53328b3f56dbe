/*
 * Passes a quiz request to its listeners and fires the completion event once the quiz is reported
 * as passed. OnEventStartQuiz hands this trigger to the listeners, which report back through
 * OnQuizCompleted. The completed flag then decides whether later starts open the quiz again.
 */
using Nimbrel.Core;
using Nimbrel.Quiz;

namespace Nimbrel.LevelObjects;

/// <summary>Starts a quiz through its listener and runs its completion event after a successful one.</summary>
public class LevelObjectQuizTrigger : Component, IQuizTrigger, IResetableEvents, IEventTargetFinder
{
    public QuestionPoolDefinition? m_QuestionPool;
    private QuizTriggerDelegate? m_QuizTriggerEvent;
    public float m_EventDelay;
    public bool m_RepeatQuizAfterComplete;
    public bool m_TriggerOnlyOnce;
    public SceneEvent m_OnQuizCompletedEvent = new();
    private bool m_QuizHasBeenCompleted;

    public bool QuizHasBeenCompleted => m_QuizHasBeenCompleted;

    public virtual event QuizTriggerDelegate? QuizTriggerEvent
    {
        add => m_QuizTriggerEvent += value;
        remove => m_QuizTriggerEvent -= value;
    }

    public virtual QuestionPoolDefinition? GetQuestionPool() => m_QuestionPool;

    public void OnEventStartQuiz()
    {
        // With nobody to run the quiz, or with it already completed, the event fires directly, so
        // the scene does not get stuck.
        if (m_QuizTriggerEvent == null || m_QuizHasBeenCompleted) InvokeEvent();
        else m_QuizTriggerEvent.Invoke(this);
    }

    /// <summary>
    /// Asks again even after completion, and does nothing without a listener.
    /// </summary>
    public void OnEventRepeatQuiz() => m_QuizTriggerEvent?.Invoke(this);

    public virtual void OnQuizCompleted(bool success)
    {
        if (!success) return;
        // Must come before the flag is set: with m_TriggerOnlyOnce, InvokeEvent returns early on a
        // completed quiz, so the first success would fire nothing.
        InvokeEvent();
        if (!m_RepeatQuizAfterComplete) m_QuizHasBeenCompleted = true;
    }

    public void InvokeEvent()
    {
        // Limits only completed quizzes. With m_RepeatQuizAfterComplete the flag stays false and
        // each success fires the event.
        if (m_TriggerOnlyOnce && m_QuizHasBeenCompleted) return;
        if (m_EventDelay > 0) Timers.Schedule(m_EventDelay, m_OnQuizCompletedEvent.Invoke);
        else m_OnQuizCompletedEvent.Invoke();
    }

    public virtual void OnReset() => m_QuizHasBeenCompleted = false;

    public virtual List<GameObject> GetAllEventTargetObjects()
    {
        var list = new List<GameObject>();
        foreach (var target in m_OnQuizCompletedEvent.GetPersistentTargets())
        {
            if (target is GameObject go) list.Add(go);
            else if (target is Component c) list.Add(c.GameObject);
        }
        return list;
    }

    public virtual List<Transform>? GetAllEventTargetTransforms()
    {
        var list = new List<Transform>();
        foreach (var target in m_OnQuizCompletedEvent.GetPersistentTargets())
        {
            Transform? t = target switch
            {
                GameObject go => go.Transform,
                Transform tr => tr,
                Component c => c.Transform,
                _ => null,
            };
            if (t is null) continue;
            bool own = false;
            // Walks from this object up to the root, leaving out targets that are this transform
            // or one of its ancestors.
            for (var p = Transform; p is not null; p = p.Parent) if (ReferenceEquals(p, t)) own = true;
            if (!own) list.Add(t);
        }
        return list;
    }
}
