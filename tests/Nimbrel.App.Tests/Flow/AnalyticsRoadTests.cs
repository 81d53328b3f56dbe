using Engine.Input;
using Engine.Json;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.Server;
using Quillon.Popup;

namespace Nimbrel.App.Tests.Flow;

/// <summary>A run's trail in analytics.jsonl: played headless against a real local server, from the guest to the quit.</summary>
public sealed class AnalyticsRoadTests : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("nimbrel-analytics-road-").FullName;
    private readonly NimbrelServer m_Server;

    public AnalyticsRoadTests()
    {
        m_Server = NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Data, "server.db"),
            Port = 0,
            PasswordIterations = 1000,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    private static void PressOk(PopupSystem.PopupData data) => data.OkCallback?.Invoke();

    private static bool Loaded(string scene) => World.Current.SceneManager.GetSceneByName(scene) != null;

    private static T Find<T>() where T : Component => GameObject.FindObjectOfType<T>()!;

    [Fact]
    public void Playing_the_first_level_and_quitting_leaves_the_mode_level_pause_and_quit_events()
    {
        var host = new HeadlessHost(isolated: false);
        DataDirectory.Override = m_Data;
        Preferences.Store = new MemoryPreferences();
        Servers.LocalHostOverride = "localhost:" + new Uri(m_Server.Address).Port;
        PopupSystem.ShowPopupEvent += PressOk;
        Scenes.RegisterAll();
        host.World.SceneManager.LoadScene(StartupScenes.GlobalStarter);

        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        Find<PlaceholderMenu>().CreateGuestAccount();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        Find<MainMenuPlayPlaceholder>().Play();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true }, maxRealSeconds: 30), "c1_l1 did not start");

        Application.RaiseFocusChanged(false);
        host.AdvanceRealTime(3.4);
        Application.RaiseFocusChanged(true);

        _ = NBInput.Input;
        var input = InputSystem.Instance.Virtual;
        foreach (var key in new[] { Key.D, Key.D, Key.W, Key.W, Key.D, Key.D })
        {
            var player = Player.Instance!;
            var turns = LevelTurnManager.Instance!;
            Assert.True(host.StepUntil(() => turns.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving, 600));
            input.Press(key);
            host.Step();
            input.Release(key);
            Assert.True(host.StepUntil(() => !player.IsMoving, 300));
        }
        var ui = Find<LevelUIPlaceholder>();
        Assert.True(host.StepUntil(() => ui.IsCompletePanelShown, 300), "c1_l1 was not won");
        ui.MainMenu();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, maxRealSeconds: 30));
        host.StepSeconds(5.5f);
        host.World.Quit();

        var events = File.ReadAllLines(DataDirectory.Combine(LocalAnalyticsRecorder.FileName)).Select(l => JsonNode.Parse(l)!).ToList();
        var names = events.Select(e => e["event"].AsString).ToList();
        string Modes() => string.Join(",", events.Where(e => e["event"].AsString == "STARTGAMEMODE").Select(e => e["parameters"]["game_mode"].AsString));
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
        Assert.Equal((names.Count - 2).ToString(System.Globalization.CultureInfo.InvariantCulture), stop["events_count"].AsString);
        Assert.True(events[^1]["parameters"]["duration_campaign"].AsInt >= 0);
        Assert.True(names.IndexOf("GAMESTART") >= 0);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataDirectory.Combine(LocalAnalyticsRecorder.FileName)));
    }
}

public class BuildInfoResourceTests
{
    [Fact]
    public void The_build_writes_when_and_from_which_commit_it_was_built()
    {
        using var stream = typeof(Program).Assembly.GetManifestResourceStream(BuildInfoLabelUI.BuildInfoResource);
        Assert.NotNull(stream);
        using var reader = new StreamReader(stream);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2} UTC", reader.ReadToEnd());
    }
}
