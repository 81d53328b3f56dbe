/*
 * Counts the passed quizzes reported by the level's QuizTriggerListener and uses the count as the
 * index of the next step to fire. The count goes back to 0 before each level start.
 */
using Nimbrel.Core;

namespace Nimbrel.Quiz;

/// <summary>Fires one scene-wired progress step for each quiz passed since the level started.</summary>
public class QuizProgressTracker : Component
{
    public class LevelProgressStep
    {
        public SceneEvent? m_OnCompletion = new();

        public void Complete() => m_OnCompletion?.Invoke();
    }

    public LevelProgressStep[] m_ProgressSteps = [];
    /// <summary>
    /// Also the index of the next step, so it must be raised after the step has fired.
    /// </summary>
    private int m_CompleteCount;
    private LevelDirector? m_Director;
    private QuizTriggerListener? m_Listener;

    public int CompleteCount => m_CompleteCount;

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.LevelPreStartEvent += OnLevelPrestart;
        m_Listener = QuizTriggerListener.Instance;
        if (m_Listener != null) m_Listener.QuizCompleteEvent += OnQuizCompleted;
    }

    /// <summary>
    /// Unsubscribes from the stored objects, as Instance may have changed since the start.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (m_Director != null) m_Director.LevelPreStartEvent -= OnLevelPrestart;
        if (m_Listener != null) m_Listener.QuizCompleteEvent -= OnQuizCompleted;
        m_Director = null;
        m_Listener = null;
    }

    public void OnLevelPrestart() => m_CompleteCount = 0;

    public void OnQuizCompleted(bool success)
    {
        if (!success) return;
        // With two steps, the first two passes fire steps 0 and 1; a third only raises the count.
        if (m_CompleteCount < m_ProgressSteps.Length) m_ProgressSteps[m_CompleteCount]?.Complete();
        m_CompleteCount++;
    }
}
