/*
 * Plays whole launches of the game, from the global starter scene to the account menu or main
 * menu, against a server that the tests can stop, restart or replace. Start stands for a new
 * process: it makes a new world but keeps the data directory, so what one run knows of an earlier
 * one comes from the files in m_Data. Tests make a guest, quit or drop the host, then start again
 * and look at the menu reached, the stored account and the save file.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.Server;
using Protocol.Platform;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.App.Tests.Startup;

/// <summary>The road from process start to the menus, headless, against a real local server.</summary>
public sealed class StartupRoadTests : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("nimbrel-startup-").FullName;
    private readonly List<string> m_Popups = new();

    private NimbrelServer? m_Server;

    public StartupRoadTests()
    {
        // Port 0 lets the system pick a free port. The real number can be read once the server is
        // up, so m_Port is set after the start.
        m_Server = StartServer("server.db", 0);
        m_Port = Port;
    }

    // The port every run's server address points at (a restarted server takes it again).
    private readonly int m_Port;

    public void Dispose()
    {
        StopServer();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    private NimbrelServer StartServer(string database, int port) => NimbrelServer.StartAsync(new ServerOptions
    {
        DatabasePath = Path.Combine(m_Data, database),
        Port = port,
        PasswordIterations = 1000,
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    }).GetAwaiter().GetResult();

    /// <summary>
    /// Clears the field after disposing, so Dispose can call this again after a test that has
    /// already stopped its server.
    /// </summary>
    private void StopServer()
    {
        m_Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Server = null;
    }

    /// <summary>
    /// Needs a running server. The tests that replace the server therefore read the port before
    /// they call StopServer.
    /// </summary>
    private int Port => new Uri(m_Server!.Address).Port;

    /// <summary>The save document as a new process would read it from the disk.</summary>
    private static Protocol.Json.JsonNode ReadSaveFile()
    {
        string text = File.ReadAllText(LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName)).Trim();
        Assert.False(text.Length == 0, "the save file is empty");
        return Protocol.Json.JsonNode.Parse(SaveFileCipher.Decrypt(text))!;
    }

    /// <summary>
    /// Returns as soon as the button's action has been called, before the server has replied.
    /// Callers have to wait for the main menu or for a stored username themselves.
    /// </summary>
    private static void MakeGuest(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        GameObject.FindObjectOfType<Nimbrel.UI.TitleScreenUIController>()!.StartAdventure();
    }

    /// <summary>
    /// The default answer to popups: it confirms each one at once, so that a run is not held up by
    /// a question. A test that wants to look at a popup passes its own handler to Start.
    /// </summary>
    private void PressOk(PopupSystem.PopupData data)
    {
        m_Popups.Add(data.Title);
        data.OkCallback?.Invoke();
    }

    private static bool Loaded(string scene) => World.Current.SceneManager.GetSceneByName(scene) != null;

    /// <summary>A new process on the same data directory: a new world, so every static manager starts fresh.</summary>
    private HeadlessHost Start(PopupSystem.PopupDelegate? popups = null)
    {
        var host = new HeadlessHost(isolated: false);
        DataDirectory.Override = m_Data;
        // Each start gets empty preferences, so a login in a later run has to come from the save
        // file.
        Preferences.Store = new MemoryPreferences();
        Servers.LocalHostOverride = "localhost:" + m_Port;
        // Attached before the first scene is loaded, so popups raised during startup are handled
        // too.
        PopupSystem.ShowPopupEvent += popups ?? PressOk;
        Scenes.RegisterAll();
        host.World.SceneManager.LoadScene(StartupScenes.GlobalStarter);
        return host;
    }

    [Fact]
    public void A_demo_run_leaves_the_players_data_alone_and_the_normal_start_is_a_first_start()
    {
        // Runs the app's real entry point in this process for 120 frames; 0 is its exit code.
        Assert.Equal(0, Program.Start(new[] { "--headless", "--frames", "120", "--scene", "demo" }, m_Data));
        // The demo kept its save (under its own local name) in its own folder.
        Assert.True(Directory.Exists(Scenes.DemoDataDirectory(m_Data)));
        // On Unix a backslash is an ordinary character in a file name, so this asks for one file
        // with a backslash in its name, not for a file inside a folder.
        Assert.False(File.Exists(Path.Combine(m_Data, LocalFileManager.ProductName) + "\\" + SaveGameManager.s_SaveGameFileName));

        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        // Reaching the account menu is not enough for a first start: no login and no username may
        // have come over from the demo.
        Assert.False(DatabaseManager.Instance!.IsLoggedIn);
        Assert.False(PlayerSaveData.HasUsername());
        host.World.Quit();
    }

    [Fact]
    public void A_first_run_reaches_the_account_menu_a_guest_reaches_the_main_menu_and_the_next_run_goes_straight_there()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        var director = GameObject.FindObjectOfType<InitializeDirector>()!;
        Assert.Equal(new float[] { 81, 87, 95, 97, 98, 100 }, director.ProgressSteps);
        Assert.Equal("zuid-holland", ServerSelectionSettings.GetTenantID()); // the first region of the seed
        Assert.False(DatabaseManager.Instance!.IsLoggedIn);

        GameObject.FindObjectOfType<Nimbrel.UI.TitleScreenUIController>()!.StartAdventure();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the guest did not reach the main menu");
        Assert.True(DatabaseManager.Instance!.IsLoggedIn);
        // Remembered to show that the second run logs in to this same account instead of making
        // another guest.
        string guest = PlayerSaveData.Username;
        Assert.StartsWith("speler", guest);
        host.StepSeconds(1f);
        host.World.Quit();

        // Analytics went to the recording client: one game start per run.
        var lines = File.ReadAllLines(DataDirectory.Combine(LocalAnalyticsRecorder.FileName));
        Assert.Contains(lines, l => l.Contains("\"GAMESTART\"", StringComparison.Ordinal));

        var second = Start();
        Assert.True(second.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the stored account did not log in");
        // The stored account must skip the account menu, so that scene may not be loaded when the
        // main menu is reached.
        Assert.False(Loaded(StartupScenes.AccountMenu));
        Assert.Equal(guest, PlayerSaveData.Username);
        second.World.Quit();
    }

    [Fact]
    public void A_kill_right_after_the_guest_button_leaves_the_guest_stored()
    {
        var host = Start();
        MakeGuest(host);
        // The registration reply logs in and starts the reload, which ends the first backup's request unanswered.
        Assert.True(host.StepUntil(() => PlayerSaveData.HasUsername(), maxRealSeconds: 30), "the guest was not registered");
        // Proves that the test stops inside the short gap between the registration and the main
        // menu. If the reload had finished, the save could have been written later than the moment
        // under test.
        Assert.False(Loaded(StartupScenes.MainMenuKids), "the reload was already done");
        // No write may still be waiting at this moment, since the host is dropped without a quit
        // that could finish it.
        Assert.Equal(0, SaveGameManager.PendingWriteCount);
        string guest = PlayerSaveData.Username;

        // Killed here: no quit, no flush. The next process has only the file.
        Assert.Equal(guest, ReadSaveFile()["playerdata"]["username"].AsString);
        var next = Start();
        Assert.True(next.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the stored guest did not log in");
        Assert.Equal(guest, PlayerSaveData.Username);
        next.World.Quit();
    }

    [Fact]
    public void With_the_server_down_the_stored_account_stays_and_is_reached_after_Retry_once_the_server_is_up()
    {
        var host = Start();
        MakeGuest(host);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the guest did not reach the main menu");
        string guest = PlayerSaveData.Username;
        host.World.Quit();
        int port = Port;
        StopServer();

        // The retry popup stays up while the server is away; its texts are the built-in Dutch ones.
        var shown = new List<PopupSystem.PopupData>();
        // Keeps the popup without answering it, so the test decides when Retry is pressed.
        void Hold(PopupSystem.PopupData data) => shown.Add(data);
        {
            var next = Start(Hold);
            Assert.True(next.StepUntil(() => shown.Count > 0, maxRealSeconds: 30), "no connection popup");
            Assert.Equal("Nimbrel is even weg", shown[0].Title);
            // The default probe has no public endpoint: a server that does not answer is away, the internet is not blamed.
            Assert.Equal("We kunnen Nimbrel nu niet bereiken. Probeer het straks nog eens.", shown[0].Body);
            Assert.Equal("UI_POPUP_RETRY", Assert.IsType<PopupSystem.YesNoPopupData>(Assert.Single(shown[0].CustomData)).YesButtonLocalizationID);
            // Thirty more steps without an answer must not stack a second popup or drop the stored
            // account.
            next.Step(30);
            Assert.Single(shown);
            Assert.Equal(guest, PlayerSaveData.Username);

            // The same database still knows the guest, and the same port matches the address that
            // the running game uses. With another port, Retry would find no server.
            m_Server = StartServer("server.db", port);
            shown[0].PressOk();
            Assert.True(next.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "Retry did not reach the stored account");
            Assert.Equal(guest, PlayerSaveData.Username);
            next.World.Quit();
        }
    }

    [Fact]
    public void A_rejected_token_keeps_the_old_guest_aside_when_a_new_guest_is_made()
    {
        var host = Start();
        MakeGuest(host);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the guest did not reach the main menu");
        string oldGuest = PlayerSaveData.Username;
        string oldToken = PlayerSaveData.OAuthToken;
        host.World.Quit();

        // A server that does not know the account refuses its token.
        int port = Port;
        StopServer();
        // A new database on the old port: the game finds a server at its usual address, but one
        // that has never seen this account.
        m_Server = StartServer("other.db", port);
        // Captured from here on, so the log checks below cover the second run and not the first.
        using var log = Log.Capture();
        var next = Start();
        // MakeGuest waits for the account menu, so this also checks that the refused token leads
        // back there and not to the main menu.
        MakeGuest(next);
        Assert.True(next.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the new guest did not reach the main menu");
        Assert.NotEqual(oldGuest, PlayerSaveData.Username);
        next.World.Quit();

        var kept = ReadSaveFile()[KeptAccounts.s_CategoryName][KeptAccounts.s_ListName];
        // Exactly one account is kept: the old guest. The new guest is the current account and
        // does not belong in the list.
        Assert.Equal(1, kept.Count);
        Assert.Equal(oldGuest, kept[0]["username"].AsString);
        Assert.Equal(oldToken, kept[0]["oauth"].AsString);
        Assert.Contains(log.Entries, e => e.Text.Contains(oldGuest + " was kept aside", StringComparison.Ordinal));
        // The token has to be kept in the save, as checked above, but the line that reports the
        // kept account may name the guest only.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(oldToken, StringComparison.Ordinal));
    }

    [Fact]
    public void The_save_holds_the_token_once()
    {
        var host = Start();
        MakeGuest(host);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the guest did not reach the main menu");
        host.World.Quit();
        var player = ReadSaveFile()["playerdata"];
        Assert.Equal(PlayerSaveData.OAuthToken, player["oauth"].AsString);
        // The token belongs under "oauth"; the dictionary beside it must not hold a second copy.
        Assert.False(player["playerdatadictionary"].ContainsKey("token"));
    }

    [Fact]
    public void The_files_the_app_creates_are_user_only()
    {
        var host = Start();
        MakeGuest(host);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the guest did not reach the main menu");
        host.World.Quit();
        var files = new List<string>
        {
            LocalFileManager.GetSaveGameFileName(SaveGameManager.s_SaveGameFileName),
            DataDirectory.Combine(LocalAnalyticsRecorder.FileName),
        };

        // The app's own server keeps its database in the data directory.
        string overrideHost = Servers.LocalHostOverride!;
        DataDirectory.Override = Path.Combine(m_Data, "app");
        var backend = LocalBackend.StartIfLocal();
        try
        {
            Assert.NotNull(backend);
            // The path is worked out while the override still points at the "app" folder; after
            // the finally block it would lead to m_Data.
            files.Add(DataDirectory.Combine(NimbrelServer.DatabaseFileName));
        }
        finally
        {
            LocalBackend.Stop(backend);
            Servers.LocalHostOverride = overrideHost;
            DataDirectory.Override = m_Data;
        }
        foreach (string file in files)
        {
            Assert.True(File.Exists(file), file + " was not made");
            // The mode must be exactly 600: read and write for the owner, and nothing for the
            // group or others.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }
}
