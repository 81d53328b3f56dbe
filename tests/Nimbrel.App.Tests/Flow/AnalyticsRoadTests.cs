/*
 * Plays c1_l1 as a guest, loses and regains focus on the way, wins, returns to the menu and quits,
 * then checks the JSON lines the run left in its analytics file. The base class supplies the
 * server, the headless world and the key presses. The file is read only after the quit, because
 * the two closing events must be its last lines. Several checks rest on an event's position or on
 * it occurring exactly once.
 */
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.App.Tests.Flow;

/// <summary>A run's trail in analytics.jsonl: played headless against a real local server, from the guest to the quit.</summary>
public sealed class AnalyticsRoadTests() : GameRoadTest("nimbrel-analytics-road-")
{
    [Fact]
    public void Playing_the_first_level_and_quitting_leaves_the_mode_level_pause_and_quit_events()
    {
        var host = Start();

        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        PlayFromTheMenu(host, "c1_l1");

        Application.RaiseFocusChanged(false);
        // The 3.4 seconds without focus must come back as "3" in the unpause event: whole seconds,
        // written as a string.
        host.AdvanceRealTime(3.4);
        Application.RaiseFocusChanged(true);

        Walk(host, Key.D, Key.D, Key.W, Key.D); // the walk arrows carry the player on
        var ui = Find<LevelCompleteUIController>();
        Assert.True(host.StepUntil(() => ui.IsActivated, 300), "c1_l1 was not won");
        ui.OnMainMenuButton();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, maxRealSeconds: 30));
        host.StepSeconds(5.5f);
        host.World.Quit();

        var events = File.ReadAllLines(DataDirectory.Combine(LocalAnalyticsRecorder.FileName)).Select(l => JsonNode.Parse(l)!).ToList();
        var names = events.Select(e => e["event"].AsString).ToList();
        string Modes() => string.Join(",", events.Where(e => e["event"].AsString == "STARTGAMEMODE").Select(e => e["parameters"]["game_mode"].AsString));
        // Joining the modes checks number and order at once: one entry for the level, then one for
        // the menu; a repeated entry would fail.
        Assert.Equal("Campaign,Menu", Modes());
        var complete = Assert.Single(events, e => e["event"].AsString == "LEVELCOMPLETE");
        Assert.Equal("c1_l1", complete["parameters"]["level_id"].AsString);
        Assert.Equal("True", complete["parameters"]["first_time"].AsString);
        Assert.Equal("unfocus", Assert.Single(events, e => e["event"].AsString == "GAMEPAUSE")["parameters"]["reason"].AsString);
        Assert.Equal("3", Assert.Single(events, e => e["event"].AsString == "GAMEUNPAUSE")["parameters"]["duration_pause"].AsString);
        Assert.Contains("PERFORMANCE_DATA", names);
        Assert.Equal(new[] { "GAMESTOP", "GAMETIMESPEND" }, names.TakeLast(2));
        var stop = events[^2]["parameters"];
        Assert.Equal("Campaign", stop["last_gameplay_activity"].AsString);
        Assert.Equal("Menu", stop["last_activity"].AsString);
        // The stop event does not count itself or the line after it, so a file of 12 lines must
        // report "10".
        Assert.Equal((names.Count - 2).ToString(System.Globalization.CultureInfo.InvariantCulture), stop["events_count"].AsString);
        Assert.True(events[^1]["parameters"]["duration_campaign"].AsInt >= 0);
        Assert.True(names.IndexOf("GAMESTART") >= 0);
        // File.GetUnixFileMode throws on Windows; elsewhere the log must be readable and writable
        // by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataDirectory.Combine(LocalAnalyticsRecorder.FileName)));
    }
}
