using Nimbrel.Core;
using Nimbrel.Input;

namespace Nimbrel.Demo;

/// <summary>
/// What the demo levels' runners share: the level starts once everything is in place, its end is remembered, and
/// after the end the respawn input goes on from the last checkpoint reached. Each frame the runner writes its lines.
/// </summary>
public abstract class DemoLevelRunnerBase : Component
{
    public LevelDirector? Director;

    private bool m_Started;
    private long m_EndedFrame = -1;
    private LevelDirector.LevelEndReason m_EndReason;

    public LevelDirector.LevelEndReason EndReason => m_EndReason;

    /// <summary>Subscribes what the level needs before it starts.</summary>
    protected virtual void BeforeLevelStart(LevelDirector director) { }

    protected abstract void WriteStatus();

    protected override void OnUpdate()
    {
        if (!m_Started && Director != null)
        {
            m_Started = true;
            BeforeLevelStart(Director);
            Director.OnLevelEndEvent += reason => Ended(reason);
            Director.LevelEndVictoryEvent += () => Ended(LevelDirector.LevelEndReason.Victory);
            Director.Initialize(true);
        }
        if (Director != null && Director.HasLevelEnded && m_EndedFrame >= 0 && Time.FrameCount > m_EndedFrame
            && NBInput.Input.Gameplay.RespawnAfterDeath.WasPerformedThisFrame())
        {
            Retry();
        }
        WriteStatus();
    }

    /// <summary>Back to the last checkpoint reached.</summary>
    public void Retry()
    {
        if (Director == null) return;
        m_EndedFrame = -1;
        m_EndReason = LevelDirector.LevelEndReason.None;
        Director.ResetLevel(true);
    }

    private void Ended(LevelDirector.LevelEndReason reason)
    {
        m_EndReason = reason;
        m_EndedFrame = Time.FrameCount;
    }
}
