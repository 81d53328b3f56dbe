/*
 * Exercises the start of the game from choosing a server to the forced update screen, together
 * with the saved values, player data and analytics used along the way. Components are driven by
 * stepping a HeadlessHost, while parsers and static views are called directly. Much of what is
 * tested lives in static members, so many tests begin with a new World, and several put changed
 * values back in a finally block or in Dispose. Server replies are given as JSON text, except in
 * the connectivity test, which uses a real local listener.
 */
using Engine.Json;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Tests.Flow;

/// <summary>
/// Covers the address built from server and tenant, and the stored tenant choice with its event.
/// </summary>
public class ServerAddressTests
{
    public ServerAddressTests() => World.CreateNew();

    /// <summary>
    /// The tenant is put before the host only when it is a valid DNS label: abc gives
    /// abc.nimbrel.invalid, while a name with a dot and slash or a leading hyphen is dropped. An
    /// undefined server value gives the localhost address with https.
    /// </summary>
    [Theory]
    [InlineData(Server.LIVE, "", "https://nimbrel.invalid")]
    [InlineData(Server.LIVE, "abc", "https://abc.nimbrel.invalid")]
    [InlineData(Server.LOCAL, "abc", "http://abc.localhost:5080")]
    [InlineData((Server)5, "", "https://localhost:5080")]
    [InlineData(Server.LIVE, "evil.example/x", "https://nimbrel.invalid")]
    [InlineData(Server.LIVE, "-bad", "https://nimbrel.invalid")]
    public void Addresses_follow_environment_and_tenant_and_only_dns_labels_become_host_parts(Server server, string tenant, string expected)
    {
        // ConnectivityTests sets this same static value, and a leftover would change the expected
        // local address.
        Servers.LocalHostOverride = null;
        Assert.Equal(expected, Servers.GetAddressOf(server, tenant));
    }

    [Fact]
    public void Selecting_an_empty_tenant_stores_it_and_raises_nothing()
    {
        var host = new HeadlessHost();
        string? raised = null;
        Action<string> listener = t => raised = t;
        ServerSelectionSettings.s_OnTenantSelectedEvent += listener;
        try
        {
            ServerSelectionSettings.SetServerAddress("");
            // Storing the key and having a tenant selected are separate: after the empty choice
            // the key exists, yet this flag stays false and the listener is not called.
            Assert.False(ServerSelectionSettings.TenantSelectedAndWebInitialized);
            Assert.True(Preferences.HasKey(ServerSelectionSettings.TENANT_ID_KEY));
            Assert.Null(raised);
            ServerSelectionSettings.SetServerAddress("utrecht");
            Assert.Equal("utrecht", raised);
            Assert.True(ServerSelectionSettings.TenantSelectedAndWebInitialized);
        }
        finally { ServerSelectionSettings.s_OnTenantSelectedEvent -= listener; }
    }
}

/// <summary>
/// Covers the comparison of the app version with the minimum version in a server reply.
/// </summary>
public class VersionGateTests
{
    public VersionGateTests() => World.CreateNew();

    /// <summary>
    /// A missing part ranks below a zero, so 1.2 does not reach 1.2.0, while 1.2.0 does reach 1.2.
    /// With the unreadable minimum abc, 1.0.0 passes and 0.9 does not, so the gate still holds back
    /// old versions.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.0.0", "abc", true)]
    [InlineData("0.9", "abc", false)]
    [InlineData("2.0", "1.9.9", true)]
    [InlineData("1.0.0", "", false)]
    public void The_app_version_must_reach_the_minimum(string app, string minimum, bool passes)
    {
        // The version is static for the whole process, so it is restored even when the assertion
        // fails.
        string saved = Application.Version;
        Application.Version = app;
        try
        {
            var data = JsonNode.NewObject();
            data["minimum_version_required"] = minimum;
            Assert.Equal(passes, MinVersionChecker.Check(data));
        }
        finally { Application.Version = saved; }
    }

    /// <summary>
    /// A reply that lacks the field closes the gate rather than letting the app through.
    /// </summary>
    [Fact]
    public void A_reply_without_a_minimum_fails_the_gate() => Assert.False(MinVersionChecker.Check(JsonNode.NewObject()));
}

/// <summary>
/// Feeds replies straight into the connect step's callback, so no server is needed to check region,
/// tenant, language and retry handling.
/// </summary>
public class InitialConnectTests
{
    public InitialConnectTests() => World.CreateNew();

    /// <summary>
    /// Wraps the text as a reply with status 200 and parses it the way the callback expects, in the
    /// json member.
    /// </summary>
    private static WebAPI.WebCommunicationResult Reply(string text) => new(text, 200) { json = JsonNode.Parse(text) };

    private static (InitialConnectToNimbrel Step, SplashScreenUI Splash) Rig()
    {
        new GameObject("DB").AddComponent<DatabaseManager>();
        var splash = SplashScreenUI.Create();
        var step = new GameObject("connect").AddComponent<InitialConnectToNimbrel>();
        return (step, splash);
    }

    /// <summary>
    /// The rows are an empty body, text that is not JSON, a reply without regions and a region with
    /// an empty id. The last two carry languages, so it is the region that makes them unusable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"errors\":[0],\"languages\":{\"nl\":{}}}")]
    [InlineData("{\"errors\":[0],\"regions\":[{\"id\":\"\"}],\"languages\":{\"nl\":{}}}")]
    public void Unusable_replies_select_nothing_and_offer_a_retry_on_the_splash(string reply)
    {
        var host = new HeadlessHost();
        var (step, splash) = Rig();
        host.Step();
        step.InitialConnectDataCallback(new WebAPI.WebCommunicationResult(reply, 200) { json = JsonNode.Parse(reply) });
        // The step must go on waiting, since start-up may not continue without a tenant; the retry
        // button is the way forward.
        Assert.True(step.m_WaitingForServerToRespond);
        Assert.True(step.IsWaitingForRetry);
        Assert.True(splash.IsRetryButtonShown);
    }

    [Fact]
    public void The_first_region_decides_the_tenant_and_the_language_falls_back_to_the_parent_or_english()
    {
        // The chosen language is a static option, so the checks run in a helper and the earlier
        // language is set again whatever happens.
        var before = OptionsSaveData.Language;
        try { FirstRegionDecides(); }
        finally { OptionsSaveData.SetLanguage(before); }
    }

    private static void FirstRegionDecides()
    {
        var host = new HeadlessHost();
        var (step, _) = Rig();
        host.Step();
        OptionsSaveData.SetLanguage(Language.en_GB);
        // The reply offers en but not en_GB, so the language falls back to its parent. Tenant and
        // catalog address come from utrecht, the first of the two regions, and the value 2 selects
        // the latest WIP texts.
        step.InitialConnectDataCallback(Reply("{\"errors\":[0],\"regions\":[{\"id\":\"utrecht\",\"addressables_url\":\"content://u\"},{\"id\":\"gelderland\"}],\"languages\":{\"en\":{}},\"get_wip_localization\":2}"));
        Assert.Equal("utrecht", ServerSelectionSettings.GetTenantID());
        Assert.Equal("content://u", ServerSelectionSettings.s_CurrentAssetCatalogURL);
        Assert.Equal(Language.en, OptionsSaveData.Language);
        Assert.Equal(LocalizationData.LocalizationType.LatestWIPData, LocalizationManager.s_CurrentLocalizationType);
        Assert.False(step.m_WaitingForServerToRespond);

        OptionsSaveData.SetLanguage(Language.en_GB);
        // Neither en_GB nor en is offered now, only nl, and the result is still English. The value
        // 0 switches back to published texts.
        step.InitialConnectDataCallback(Reply("{\"errors\":[0],\"regions\":[{\"id\":\"utrecht\"}],\"languages\":{\"nl\":{}},\"get_wip_localization\":0}"));
        Assert.Equal(Language.en, OptionsSaveData.Language);
        Assert.Equal(LocalizationData.LocalizationType.OnlyPublishedData, LocalizationManager.s_CurrentLocalizationType);
    }
}

/// <summary>
/// Covers the ordered key and value record, the number and yes/no views on its texts, and its JSON
/// form.
/// </summary>
public class KeyValueTests
{
    public KeyValueTests() => World.CreateNew();

    [Fact]
    public void Values_are_texts_with_whole_number_and_yes_no_views_and_keep_their_order()
    {
        var record = new KeyValueSaveData();
        record.Set("count", "5");
        record.Set("flag", "True");
        // Setting count again replaces its value in place, so it stays ahead of flag.
        record.Set("count", "6");
        Assert.Equal(new[] { "count", "flag" }, record.Pairs.Select(p => p.Key));
        Assert.Equal(6, record.Get("count")!.IntValue);
        Assert.Equal(-3, new KeyValue("k", "-3").IntValue);
        // Quotes and spaces around the number are stripped before it is read.
        Assert.Equal(42, new KeyValue("k", "\" 42 \"").IntValue);
        Assert.True(new KeyValue("k", "'true'").BoolValue);
        // Only the text true, in any of the forms tried here, counts as yes; the word yes does
        // not.
        Assert.False(new KeyValue("k", "yes").BoolValue);
    }

    [Fact]
    public void The_stored_list_round_trips_repeated_keys_keep_the_later_value_and_empty_keys_fail_the_read()
    {
        var record = new KeyValueSaveData();
        record.Set("a", "1");
        // An empty key is ignored when set, so the written list below holds only a.
        record.Set("", "ignored");
        var json = JsonNode.NewObject();
        record.WriteToJSON(json);
        Assert.Equal("{\"list\":[{\"a\":\"1\"}]}", json.ToString());
        var read = new KeyValueSaveData();
        // A repeated key does not fail the read; the later entry wins, so a becomes 2.
        Assert.True(read.ReadFromJSON(JsonNode.Parse("{\"list\":[{\"a\":\"1\"},{\"a\":\"2\"}]}")!));
        Assert.Equal("2", read.Get("a")!.Value);
        // The empty key makes the read return false, but reading goes on to the next entry, so b
        // is still filled. A false result therefore does not mean an untouched record.
        Assert.False(read.ReadFromJSON(JsonNode.Parse("{\"list\":[{\"\":\"x\"},{\"b\":\"3\"}]}")!));
        Assert.Equal("3", read.Get("b")!.Value);
        Assert.False(read.ReadFromJSON(JsonNode.Parse("{\"other\":1}")!));
    }
}

/// <summary>
/// Covers the typed views that NimbrelPlayerSaveData offers on the shared player data.
/// </summary>
public class PlayerDataViewTests
{
    public PlayerDataViewTests() => World.CreateNew();

    [Fact]
    public void Without_player_data_every_view_has_its_default()
    {
        // The player data is static, so it is cleared explicitly to reach the defaults.
        PlayerSaveData.SetPlayerData(null);
        Assert.False(NimbrelPlayerSaveData.IsDummy);
        Assert.False(NimbrelPlayerSaveData.IsTeacher());
        Assert.False(NimbrelPlayerSaveData.HasJoinedClass);
        Assert.Equal(0, NimbrelPlayerSaveData.PlayerClassSize);
        Assert.Equal("", NimbrelPlayerSaveData.Email);
        Assert.Null(NimbrelPlayerSaveData.GetTeacherClassesData());
    }

    [Fact]
    public void Teachers_see_their_classes_with_grouped_codes_and_others_see_none()
    {
        // The class has an empty name and the reward list has no entries, so both count as absent.
        // The user count is text here and must still read as the number 21.
        PlayerSaveData.SetPlayerData(JsonNode.Parse("{\"type\":\"dummy\",\"is_teacher\":true,\"class\":{\"name\":\"\"},\"scheduled_rewards\":[],\"classes\":[{\"class_code\":\"ABCDEFGHI\",\"user_count\":\"21\"}]}"));
        Assert.True(NimbrelPlayerSaveData.IsDummy);
        Assert.False(NimbrelPlayerSaveData.HasJoinedClass);
        Assert.Null(NimbrelPlayerSaveData.PlayerClassName);
        Assert.False(NimbrelPlayerSaveData.HasScheduledRewards);
        Assert.Equal("ABC-DEF-GHI", NimbrelPlayerSaveData.GetTeacherClassCode(0)!.AsString);
        Assert.Equal(21, NimbrelPlayerSaveData.GetTeacherClassSize(0));
        // Codes are split in groups of three from the left, and a shorter rest forms the last
        // group.
        Assert.Equal("ABC-DE", NimbrelPlayerSaveData.GroupClassCode("ABCDE"));
        // The reply has a class but no teacher flag, so the code stays hidden. Its date cannot be
        // parsed, so DateTimeNow falls back to the local clock, checked with a minute of slack.
        PlayerSaveData.SetPlayerData(JsonNode.Parse("{\"classes\":[{\"class_code\":\"X\"}],\"datetimenow\":\"not a date\"}"));
        Assert.Null(NimbrelPlayerSaveData.GetTeacherClassCode(0));
        Assert.True((DateTime.Now - NimbrelPlayerSaveData.DateTimeNow).Duration() < TimeSpan.FromMinutes(1));
        PlayerSaveData.SetPlayerData(null);
    }
}

/// <summary>
/// Checks queueing, limit and cheat handling of the static AnalyticsDataSender against a fake
/// service that is swapped in for each test.
/// </summary>
public class AnalyticsSenderTests : IDisposable
{
    /// <summary>
    /// Records event names instead of sending them, and adds the value of events_count when an
    /// event carries one, which is how GAMESTOP:4 arises.
    /// </summary>
    private sealed class FakeService : IAnalyticsService
    {
        public bool Fail;
        public readonly List<string> Recorded = new();
        /// <summary>
        /// The failure is a faulted task and not a direct throw, so the sender meets it when it
        /// observes the task.
        /// </summary>
        public Task InitializeAsync(string environment) => Fail ? Task.FromException(new InvalidOperationException("down")) : Task.CompletedTask;
        public void RecordEvent(string name, IReadOnlyDictionary<string, string> parameters) => Recorded.Add(name + (parameters.TryGetValue("events_count", out var c) ? ":" + c : ""));
    }

    private readonly IAnalyticsService m_Saved;
    private readonly FakeService m_Service = new();

    /// <summary>
    /// Swaps the service and resets the sender's run state, because counts and status would
    /// otherwise carry over from an earlier test.
    /// </summary>
    public AnalyticsSenderTests()
    {
        World.CreateNew();
        m_Saved = AnalyticsDataSender.Service;
        AnalyticsDataSender.Service = m_Service;
        AnalyticsDataSender.ResetRun();
    }

    /// <summary>
    /// Also turns cheats off, since one test switches them on and they would silence events
    /// elsewhere.
    /// </summary>
    public void Dispose()
    {
        AnalyticsDataSender.Service = m_Saved;
        AnalyticsDataSender.ResetRun();
        OptionsSaveData.ToggleCheats(false);
    }

    [Fact]
    public void Events_wait_for_the_service_in_order_and_the_limit_spares_the_stop_event()
    {
        // The host takes over the world made in the constructor instead of starting with another
        // one.
        var host = new HeadlessHost(World.Current);
        m_Service.Fail = true;
        var sender = new GameObject("analytics").AddComponent<AnalyticsDataSender>();
        sender.m_EventsLimit = 3;
        host.Step(2);
        Assert.Equal(AnalyticsDataSender.InitializationStatus.Failed, AnalyticsDataSender.ServiceStatus);
        AnalyticsDataSender.UIOpenMenuEvent("A");
        AnalyticsDataSender.UIOpenMenuEvent("B");
        // The service failed to initialize, so A and B are held back, not lost.
        Assert.Empty(m_Service.Recorded);
        m_Service.Fail = false;
        // Waiting just past the retry delay lets the second attempt succeed, which sends the held
        // events in order.
        host.StepSeconds(AnalyticsDataSender.RetryDelaySeconds + 0.5f);
        Assert.Equal(new[] { "OPENMENU", "OPENMENU" }, m_Service.Recorded);
        AnalyticsDataSender.UIOpenMenuEvent("C");
        // Three events are counted at this point and 3 > 3 is false, so D still passes as the
        // fourth.
        AnalyticsDataSender.UIOpenMenuEvent("D");
        AnalyticsDataSender.UIOpenMenuEvent("E"); // 4 accepted > limit 3: refused
        // The stop event goes out despite the limit and reports the 4 accepted events.
        AnalyticsDataSender.GameStopEvent("", "");
        Assert.Equal(new[] { "OPENMENU", "OPENMENU", "OPENMENU", "OPENMENU", "GAMESTOP:4" }, m_Service.Recorded);
        // Start events do not share that exception: the limit is already passed, so neither is
        // recorded.
        AnalyticsDataSender.GameStartEvent("local", "", "");
        AnalyticsDataSender.GameStartEvent("local", "", "");
        Assert.Equal(0, m_Service.Recorded.Count(r => r == "GAMESTART"));
    }

    [Fact]
    public void With_cheats_on_nothing_is_counted_or_sent()
    {
        var host = new HeadlessHost(World.Current);
        new GameObject("analytics").AddComponent<AnalyticsDataSender>();
        host.Step(2);
        // The service is up by now, so the empty record below comes from the cheats and not from a
        // missing connection.
        OptionsSaveData.ToggleCheats(true);
        AnalyticsDataSender.UIOpenMenuEvent("A");
        Assert.Equal(0, AnalyticsDataSender.SendEventsCount);
        Assert.Empty(m_Service.Recorded);
    }
}

/// <summary>
/// Runs the connection test against a real local port that first has no server and later gets one.
/// </summary>
public class ConnectivityTests
{
    [Fact]
    public void The_start_up_waits_with_the_popup_until_a_late_server_answers()
    {
        var host = new HeadlessHost();
        int port;
        // Port 0 lets the system pick a free port. Closing the probe leaves that port without a
        // listener, so the first attempt fails.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        Servers.LocalHostOverride = "localhost:" + port;
        // The local server must be current for the override above to apply, and the empty tenant
        // keeps the host name free of a prefix.
        ServerSelectionSettings.s_CurrentServer = Server.LOCAL;
        ServerSelectionSettings.SetServerAddress("");
        var popups = new List<Quillon.Popup.PopupSystem.PopupData>();
        Quillon.Popup.PopupSystem.PopupDelegate onPopup = popups.Add;
        Quillon.Popup.PopupSystem.ShowPopupEvent += onPopup;
        var listener = new System.Net.HttpListener();
        try
        {
            var test = new GameObject("connectivity").AddComponent<InternetConnectionTest>();
            var owner = new GameObject("owner").AddComponent<Owner>();
            var run = owner.StartRoutine(test.Execute());
            // The wait is limited in real seconds because actual network calls are involved, not
            // just frames.
            Assert.True(host.StepUntil(() => test.IsPopupShown, maxRealSeconds: 15));
            Assert.Equal(ServerStatus.Down, test.CurrentServerStatus);
            Assert.Single(popups);

            listener.Prefixes.Add($"http://localhost:{port}/");
            listener.Start();
            // Answers requests with an empty 204 in the background. Stopping the listener makes
            // the pending wait throw, and the catch then ends the loop.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    try { var ctx = await listener.GetContextAsync(); ctx.Response.StatusCode = 204; ctx.Response.Close(); }
                    catch { return; }
                }
            });
            popups[0].OkCallback!.Invoke(); // the player presses Retry
            // The routine may end only after the server has answered; then the popup is gone as
            // well.
            Assert.True(host.StepUntil(() => !run.IsRunning, maxRealSeconds: 15));
            Assert.Equal(ServerStatus.Up, test.CurrentServerStatus);
            Assert.False(test.IsPopupShown);
        }
        finally
        {
            Quillon.Popup.PopupSystem.ShowPopupEvent -= onPopup;
            if (listener.IsListening) listener.Stop();
            Servers.LocalHostOverride = null;
        }
    }

    /// <summary>
    /// An empty component whose only job is to run the routine of the connection test.
    /// </summary>
    private sealed class Owner : Component { }
}

/// <summary>
/// Covers the server warning and the reading of the build server from the environment; the shared
/// collection keeps these tests from running alongside others in it.
/// </summary>
[Collection(Nimbrel.Tests.ProcessEnvironmentCollection.Name)]
public class ServerEnvironmentTests
{
    public ServerEnvironmentTests() => World.CreateNew();

    [Theory]
    [InlineData(Server.LIVE, false)]
    [InlineData(Server.TESTING, true)]
    [InlineData(Server.LOCAL, true)]
    public void Builds_other_than_live_show_the_server_warning(Server build, bool shown)
    {
        var host = new HeadlessHost();
        var warning = ShowServerSettingWarning.Create();
        warning.m_ServerSettings = new ServerSelectionSettings { m_BuildServer = build };
        host.Step(2);
        Assert.Equal(shown, warning.IsShown);
    }

    [Fact]
    public void An_unknown_environment_name_is_an_error_reported_once_and_the_local_server_is_used()
    {
        string variable = Settings.EnvironmentVariableName(Servers.SettingsName, "environment");
        // Reported names are remembered in static state, so it is cleared here and again at the
        // end.
        Servers.ResetStaticState();
        Environment.SetEnvironmentVariable(variable, "PRODUCTION");
        try
        {
            using var log = Log.Capture();
            // Repeated reads fall back to local each time but log the bad name only once.
            for (int i = 0; i < 3; i++) Assert.Equal(Server.LOCAL, ServerSelectionSettings.FromSettings().BuildServer);
            var error = Assert.Single(log.OfLevel(LogLevel.Error));
            Assert.Contains("\"PRODUCTION\"", error.Text, StringComparison.Ordinal);

            Environment.SetEnvironmentVariable(variable, "testing");
            Assert.Equal(Server.TESTING, ServerSelectionSettings.FromSettings().BuildServer);
            // A numeric text is refused as a name, although .NET enum parsing would take it; this
            // adds the second error.
            Environment.SetEnvironmentVariable(variable, "5");
            Assert.Equal(Server.LOCAL, ServerSelectionSettings.FromSettings().BuildServer);
            Assert.Equal(2, log.OfLevel(LogLevel.Error).Count());
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            Servers.ResetStaticState();
        }
    }
}

/// <summary>
/// Covers the second part of start-up, from the connect data to the pictures and the mission
/// tracking.
/// </summary>
public class SecondStageTests
{
    [Fact]
    public void The_splash_waits_for_the_region_and_language_pictures_before_81_and_the_daily_missions_track_while_the_scene_lives()
    {
        var host = new HeadlessHost();
        // The static connect data is kept so that the finally block can put it back.
        var saved = InitialConnectToNimbrel.s_ConnectData;
        InitialConnectToNimbrel.s_ConnectData = JsonNode.Parse(
            "{\"regions\":[{\"id\":\"utrecht\",\"name\":\"Utrecht\"},{\"id\":\"gelderland\",\"name\":\"Gelderland\"}],\"languages\":{\"nl\":{\"native\":\"Nederlands\"},\"en\":{\"native\":\"English\"}}}");
        try
        {
            var go = new GameObject("InitializeDirector");
            var offline = go.AddComponent<InitializeOfflineSystems>();
            var missions = new Nimbrel.Progression.MissionListDefinition();
            offline.m_AllDailyMissions = missions;
            var director = go.AddComponent<InitializeDirector>();
            director.m_InitializeOfflineSystems = offline;
            var catalog = Nimbrel.UI.LanguagesAndRegions.LoadDefault();
            director.m_LanguagesAndRegions = catalog;

            host.Step();
            Assert.True(missions.IsTracking);
            Assert.True(catalog.IsDownloadingAssets);
            // The pictures are still downloading after the first frame, and until they are done no
            // step is reported.
            Assert.Empty(director.ProgressSteps);
            Assert.True(host.StepUntil(() => director.IsFinished, maxFrames: 60));
            Assert.Equal(new[] { "utrecht", "gelderland" }, catalog.Regions.Select(r => r.Id));
            Assert.Equal(2, catalog.Languages.Count);
            Assert.All(catalog.Regions, r => Assert.NotNull(r.m_Sprite));
            // The first reported value is 81, so nothing came before the pictures were ready.
            Assert.Equal(81f, director.ProgressSteps[0]);

            GameObject.DestroyNow(go);
            // Tracking ends with the destroyed object, without a further frame.
            Assert.False(missions.IsTracking);
        }
        finally { InitialConnectToNimbrel.s_ConnectData = saved; }
    }
}

/// <summary>
/// Covers the forced update popup, and the warning for a saved value that is not a number.
/// </summary>
public class ForcedUpdateTests
{
    /// <summary>
    /// Keeps the link instead of starting a process. Single throws unless there is exactly one
    /// argument, so it also checks how the link is passed.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<string> Opened = new();
        public void Launch(System.Diagnostics.ProcessStartInfo startInfo) => Opened.Add(startInfo.ArgumentList.Single());
    }

    [Fact]
    public void Update_now_opens_the_store_link_of_the_settings_and_the_forced_update_screen_comes_back()
    {
        var host = new HeadlessHost();
        var launcher = new RecordingLauncher();
        UrlOpener.Launcher = launcher;
        var shown = new List<Quillon.Popup.PopupSystem.PopupData>();
        void Listen(Quillon.Popup.PopupSystem.PopupData p) => shown.Add(p);
        Quillon.Popup.PopupSystem.ShowPopupEvent += Listen;
        try
        {
            var screen = new GameObject("update").AddComponent<ForceGameUpdateUI>();
            bool skipped = false;
            screen.Show(() => skipped = true);
            // Presses the button of the latest popup, which opens the link and raises the popup
            // anew.
            shown[^1].PressOk();
            Assert.Equal(new[] { Settings.Get(Servers.SettingsName).GetText(ForceGameUpdateUI.StoreLinkSetting) }, launcher.Opened);
            Assert.StartsWith("https://", launcher.Opened[0], StringComparison.Ordinal);
            Assert.Equal(2, shown.Count);
            Assert.True(screen.IsShown);
            // Opening the store does not count as skipping, so the callback stays unused and the
            // player remains at the update screen.
            Assert.False(skipped);
        }
        finally { Quillon.Popup.PopupSystem.ShowPopupEvent -= Listen; }
    }

    [Fact]
    public void A_key_value_that_is_no_number_reads_as_0_with_a_warning()
    {
        using var log = Log.Capture();
        Assert.Equal(0, new KeyValue("Count", "many").IntValue);
        Assert.Contains("Count", Assert.Single(log.OfLevel(LogLevel.Warning)).Text, StringComparison.Ordinal);
        Assert.Equal(12, new KeyValue("Count", "12").IntValue);
        // Still one warning: reading the valid 12 added none.
        Assert.Single(log.OfLevel(LogLevel.Warning));
    }
}
