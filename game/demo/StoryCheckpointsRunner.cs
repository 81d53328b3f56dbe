/*
 * Drives one level from its first update to its end and back to a checkpoint, and reports it in a
 * caption. OnUpdate starts the director once, watches for the respawn input after an end, and
 * rewrites the caption each frame. The director's end events go through Ended, which stores the
 * reason and the frame that Retry later clears.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.Input;
using Nimbrel.LevelObjects;

namespace Nimbrel.Demo;

/// <summary>
/// Runs the story-checkpoints level: starts it once everything is in place (the checkpoint keeper chooses and
/// runs the sectors), offers a retry from the last checkpoint taken after the player was caught, and writes what
/// the level shows.
/// </summary>
public sealed class StoryCheckpointsRunner : Component
{
    public LevelDirector? Director;
    public LevelTurnManager? Turns;
    public Player? Player;
    public CheckpointSystem? Checkpoints;
    public GameEventCounter? Counter;
    public TimelineTrigger? Timelines;
    public ScreenText? Caption;

    private bool m_Started;
    /// <summary>
    /// The frame in which the level ended, or -1 while no end is recorded.
    /// </summary>
    private long m_EndedFrame = -1;
    private LevelDirector.LevelEndReason m_EndReason;

    public LevelDirector.LevelEndReason EndReason => m_EndReason;

    protected override void OnUpdate()
    {
        if (!m_Started && Director != null)
        {
            m_Started = true;
            // Both events are hooked up before Initialize, so an end raised during the start is
            // not lost. The victory event carries no reason, so the lambda supplies it.
            Director.OnLevelEndEvent += Ended;
            Director.LevelEndVictoryEvent += () => Ended(LevelDirector.LevelEndReason.Victory);
            Director.Initialize(true);
        }
        // Asks for a later frame than the end: a level that ended in frame 500 can restart from
        // 501 on, so a press in the same frame does not skip the message.
        if (Director != null && Director.HasLevelEnded && m_EndedFrame >= 0 && Time.FrameCount > m_EndedFrame
            && NBInput.Input.Gameplay.RespawnAfterDeath.WasPerformedThisFrame())
        {
            Retry();
        }
        WriteCaption();
    }

    /// <summary>Back to the last checkpoint taken.</summary>
    public void Retry()
    {
        if (Director == null) return;
        // Cleared before the reset, so that an end raised while resetting is kept.
        m_EndedFrame = -1;
        m_EndReason = LevelDirector.LevelEndReason.None;
        Director.ResetLevel(true);
    }

    private void Ended(LevelDirector.LevelEndReason reason)
    {
        m_EndReason = reason;
        m_EndedFrame = Time.FrameCount;
    }

    private void WriteCaption()
    {
        if (Caption == null) return;
        string state = m_EndReason switch
        {
            LevelDirector.LevelEndReason.Victory => "you reached the exit.",
            LevelDirector.LevelEndReason.Death => "caught. Press any key to go on from the last checkpoint.",
            _ => "collect the three data bits, cross the bridge, take the vault's checkpoint.",
        };
        // IDs count from zero, so ID 0 reads as checkpoint 1; without a checkpoint system it reads
        // 0.
        int checkpoint = Checkpoints != null ? Checkpoints.CurrentCheckpointID + 1 : 0;
        int left = Counter != null && !Counter.Completed ? Counter.Progress : 0;
        Caption.Text = "story-checkpoints: " + state + " | checkpoint " + checkpoint + " | data bits left " + left + " | timeline " + PlayingTimeline();
    }

    private string PlayingTimeline()
    {
        if (Timelines == null) return "-";
        // The first playing director in list order wins, named by its asset or, without one, by
        // itself.
        foreach (var director in Timelines.m_TimelineDirectors)
        {
            if (director != null && director.State == PlayState.Playing) return director.Asset?.Name ?? director.Name;
        }
        return "-";
    }
}
