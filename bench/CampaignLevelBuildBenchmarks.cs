using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.LevelEditor;

namespace Nimbrel.Bench;

/// <summary>
/// A campaign level built from its document to its first frame, headless and warm: the read of the sector document,
/// its import, the scene builder's story props and one frame. c2_l5 is the largest campaign level and c1_l5 chapter 1's
/// largest (three sectors, the colour lock, the call, the quiz post); c1_l2 is beside them.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class CampaignLevelBuildBenchmarks
{
    private string m_Data = "";

    [Params("SCN_C1L2", "SCN_C1L5", "SCN_C2L5")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup() => m_Data = BenchGameData.Use("campaign");

    [GlobalCleanup]
    public void Cleanup() => BenchGameData.Release(m_Data);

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
