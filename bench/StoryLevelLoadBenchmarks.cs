using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Protocol.Platform;

namespace Nimbrel.Bench;

/// <summary>
/// Chapter 1's largest level, c1_l5 (three sectors, the colour lock, the call, the quiz post): its scene built from
/// its sector document by its builder, to the end of the first frame. Headless and warm.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class StoryLevelLoadBenchmarks
{
    private string m_Data = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Directory.CreateTempSubdirectory("nimbrel-bench-story-").FullName;
        DataDirectory.Override = m_Data;
        Engine.Assets.DefinitionRegistry.RegisterAssembly(typeof(StartupScenes).Assembly);
        StartupScenes.Register();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataDirectory.Override = null;
        Directory.Delete(m_Data, true);
    }

    [Benchmark]
    public bool TowerFromDocumentToFirstFrame()
    {
        var host = new HeadlessHost();
        CampaignScenes.Build(CampaignScenes.C1L5);
        host.Step();
        bool built = Player.Instance != null;
        host.World.Quit();
        return built;
    }
}
