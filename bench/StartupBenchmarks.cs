using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Hosting;
using Nimbrel.Flow;
using Nimbrel.Server;
using Quillon.Popup;

namespace Nimbrel.Bench;

/// <summary>
/// Start-up from the starter scene to the account menu with the embedded local server, headless, from a warm
/// build: the connectivity probes, both connects, texts, the version gate, the global scene and the token login.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StartupBenchmarks
{
    private NimbrelServer m_Server = null!;
    private string m_Data = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Data = BenchGameData.Use("startup");
        m_Server = NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Data, "server.db"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BenchGameData.Release(m_Data);
    }

    [Benchmark]
    public bool ToAccountMenu()
    {
        var host = new HeadlessHost();
        // Per-world settings: each call's host is a new world.
        Servers.LocalHostOverride = "localhost:" + new Uri(m_Server.Address).Port;
        PopupSystem.ShowPopupEvent += p => p.OkCallback?.Invoke();
        host.World.SceneManager.LoadScene(StartupScenes.GlobalStarter);
        bool reached = host.StepUntil(() => host.World.SceneManager.GetSceneByName(StartupScenes.AccountMenu) != null, maxRealSeconds: 30);
        host.World.Quit();
        return reached;
    }
}
