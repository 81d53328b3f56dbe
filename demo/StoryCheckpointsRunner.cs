using Engine.Rendering;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Demo;

/// <summary>
/// Runs the story-checkpoints level: starts it once everything is in place (the checkpoint keeper chooses and
/// runs the sectors), offers a retry from the last checkpoint taken after the player was caught, and writes what
/// the level shows.
/// </summary>
public sealed class StoryCheckpointsRunner : DemoLevelRunnerBase
{
    public LevelTurnManager? Turns;
    public Player? Player;
    public CheckpointSystem? Checkpoints;
    public GameEventCounter? Counter;
    public TimelineTrigger? Timelines;
    public ScreenText? Caption;

    protected override void WriteStatus()
    {
        if (Caption == null) return;
        string state = EndReason switch
        {
            LevelDirector.LevelEndReason.Victory => "you reached the exit.",
            LevelDirector.LevelEndReason.Death => "caught. Press any key to go on from the last checkpoint.",
            _ => "collect the three data bits, cross the bridge, take the vault's checkpoint.",
        };
        int checkpoint = Checkpoints != null ? Checkpoints.CurrentCheckpointID + 1 : 0;
        int left = Counter != null && !Counter.Completed ? Counter.Progress : 0;
        Caption.Text = "story-checkpoints: " + state + " | checkpoint " + checkpoint + " | data bits left " + left + " | timeline " + PlayingTimeline();
    }

    private string PlayingTimeline()
    {
        if (Timelines == null) return "-";
        foreach (var director in Timelines.m_TimelineDirectors)
        {
            if (director != null && director.State == PlayState.Playing) return director.Asset?.Name ?? director.Name;
        }
        return "-";
    }
}
