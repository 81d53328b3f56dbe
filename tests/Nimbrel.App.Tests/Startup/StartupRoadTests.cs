using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.Server;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.App.Tests.Startup;

/// <summary>The road from process start to the menus, headless, against a real local server.</summary>
public sealed class StartupRoadTests : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("nimbrel-startup-").FullName;
    private readonly NimbrelServer m_Server;
    private readonly List<string> m_Popups = new();

    public StartupRoadTests()
    {
        m_Server = NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Data, "server.db"),
            PasswordIterations = 1000,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    private void PressOk(PopupSystem.PopupData data)
    {
        m_Popups.Add(data.Title);
        data.OkCallback?.Invoke();
    }

    private static bool Loaded(string scene) => World.Current.SceneManager.GetSceneByName(scene) != null;

    /// <summary>A run of the game: a new world on the same data directory and server.</summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(isolated: false);
        DataDirectory.Override = m_Data;
        Preferences.Store = new MemoryPreferences();
        Servers.LocalHostOverride = "localhost:" + new Uri(m_Server.Address).Port;
        PopupSystem.ShowPopupEvent += PressOk;
        Scenes.RegisterAll();
        host.World.SceneManager.LoadScene(StartupScenes.GlobalStarter);
        return host;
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

        GameObject.FindObjectOfType<PlaceholderMenu>()!.CreateGuestAccount();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the guest did not reach the main menu");
        Assert.True(DatabaseManager.Instance!.IsLoggedIn);
        string guest = PlayerSaveData.Username;
        Assert.StartsWith("speler", guest);
        host.StepSeconds(1f);
        host.World.Quit();

        // Analytics went to the recording client: one game start per run.
        var lines = File.ReadAllLines(DataDirectory.Combine(LocalAnalyticsRecorder.FileName));
        Assert.Contains(lines, l => l.Contains("\"GAMESTART\"", StringComparison.Ordinal));

        AnalyticsDataSender.ResetRun();
        var second = Start();
        Assert.True(second.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the stored account did not log in");
        Assert.False(Loaded(StartupScenes.AccountMenu));
        Assert.Equal(guest, PlayerSaveData.Username);
        second.World.Quit();
    }
}
