using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;

namespace Nimbrel.Bench;

/// <summary>
/// A level load as Play starts it, headless and warm: from the call to the first frame in which the player of c1_l2
/// may move (the loading scene, both catalog scenes, the document's import and the level's start included).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LevelLoadBenchmarks
{
    private string m_Data = "";

    [GlobalSetup]
    public void Setup() => m_Data = BenchGameData.Use("level");

    [GlobalCleanup]
    public void Cleanup() => BenchGameData.Release(m_Data);

    [Benchmark]
    public bool PlayToFirstPlayableFrame()
    {
        var host = new HeadlessHost();
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        scenes.LoadLevelAtCheckpoint(-1, chapter.GetLevel("c1_l2"), chapter);
        bool ready = host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } && Player.Instance is { } player
            && LevelTurnManager.Instance is { } turns && turns.HasPlayerInput(player.CanIgnoreEnemyMovement()), maxFrames: 2000, maxRealSeconds: 30);
        host.World.Quit();
        return ready;
    }
}
