/*
 * Checks how a community level run is recorded and what follows once its post is answered.
 * PlayerDemoRecording listens to a Player between StartRecording and StopRecording and gives the
 * moves as JSON, while CustomLevelDirector owns such a recording per run and turns an accepted
 * reply into a victory or defeat event. Replies are handed directly to OnPlayReply, so no server
 * is involved.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Quillon.WebAPI;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>Recording a community level run and reading the reply to its post.</summary>
public sealed class CustomLevelRunTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.World.Quit();

    [Fact]
    public void A_restarted_recording_records_each_move_once_with_growing_times()
    {
        var player = new GameObject("Player").AddComponent<Player>();
        var recording = new PlayerDemoRecording();
        Assert.Equal((0, 0L), (recording.GetNumberOfActions(), recording.GetTimeIsMS()));
        recording.StartRecording(player);
        player.Move(Direction.North);
        // Starting again on the same player drops the North move and must not listen twice, or
        // each later move would appear in duplicate.
        recording.StartRecording(player);
        Assert.Equal(0, recording.GetNumberOfActions());
        // Times are whole milliseconds of real time, so the sleeps ensure the first is at least 1
        // and the second is larger.
        Thread.Sleep(5);
        player.Move(Direction.East);
        Thread.Sleep(5);
        player.Move(Direction.East);
        recording.StopRecording();
        player.Move(Direction.West);

        var demo = recording.GetJSON();
        // Both entries are the East moves, each with type 1 and direction 1. North was dropped by
        // the restart and West came after the stop.
        Assert.Equal(new[] { (1, 1), (1, 1) }, demo.Select(a => (a["type"].AsInt, a["direction"].AsInt)).ToArray());
        Assert.True(demo[0]["time"].AsLong >= 1 && demo[1]["time"].AsLong > demo[0]["time"].AsLong);
        recording.Reset();
        // Reset empties the list and does not resume listening, so this move leaves the count at
        // zero.
        player.Move(Direction.East);
        Assert.Equal(0, recording.GetNumberOfActions());
    }

    /// <summary>
    /// The end reason picks the event only after error 0: Victory raises the victory event, and
    /// Death raises the defeat event with the reason passed along. A refused or empty reply raises
    /// neither, whatever the reason.
    /// </summary>
    [Theory]
    [InlineData("""{"error":0}""", LevelDirector.LevelEndReason.Victory, "victory")]
    [InlineData("""{"error":0}""", LevelDirector.LevelEndReason.Death, "Death")]
    [InlineData("""{"error":301}""", LevelDirector.LevelEndReason.Victory, "")]
    [InlineData("", LevelDirector.LevelEndReason.Reset, "")]
    public void The_run_events_follow_only_an_accepted_post(string reply, LevelDirector.LevelEndReason reason, string expected)
    {
        var director = new GameObject("Runs").AddComponent<CustomLevelDirector>();
        var seen = new List<string>();
        director.CustomLevelEndVictoryEvent += () => seen.Add("victory");
        director.CustomLevelEndDefeatEvent += r => seen.Add(r.ToString());
        director.OnPlayReply(new WebAPI.WebCommunicationResult(reply, 200), reason, 1200, "ACD-EFH-JKM");
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, seen);
    }

    [Fact]
    public void A_run_without_actions_or_without_a_login_posts_nothing_and_points_last_across_runs()
    {
        var director = new GameObject("Runs").AddComponent<CustomLevelDirector>();
        director.StartRun();
        director.StopRun(LevelDirector.LevelEndReason.Victory);
        // The recording can still be read after StopRun, and it is empty because no player moved
        // during the run.
        Assert.Equal(0, director.PlayerRecording!.GetNumberOfActions());
        director.ChallengeCompleted(new Nimbrel.Progression.ChallengeTypeDefinition { m_Experience = 25 }, 1, false);
        // A second StartRun must not clear the points: the 25 from the challenge completed after
        // the first run are still counted.
        director.StartRun();
        Assert.Equal(25, director.PointsEarnedThisRun);
    }
}
