using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Protocol.Platform;

namespace Nimbrel.Bench;

/// <summary>
/// A campaign level built from its document to its first frame, headless and warm: the read of the sector document,
/// its import, the scene builder's story props and one frame. c2_l5 is the largest campaign level; c1_l2 is beside it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class CampaignLevelBuildBenchmarks
{
    private string m_Data = "";

    [Params("SCN_C1L2", "SCN_C2L5")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Directory.CreateTempSubdirectory("nimbrel-bench-campaign-").FullName;
        DataDirectory.Override = m_Data;
        DefinitionRegistry.RegisterAssembly(typeof(StartupScenes).Assembly);
        StartupScenes.Register();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataDirectory.Override = null;
        Directory.Delete(m_Data, true);
    }

    [Benchmark]
    public int DocumentToFirstFrame()
    {
        var host = new HeadlessHost();
        host.World.SceneManager.LoadScene(Scene);
        host.Step();
        int tiles = GameObject.FindObjectOfType<LevelMaker>()?.NodeInstances.Count ?? 0;
        host.World.Quit();
        return tiles;
    }
}
