/*
 * Times the undo snapshot and the writing of a snapshot as text, as two separate benchmarks. Setup
 * wires a level builder and an editing session to one checkpoint system, imports a generated level
 * and saves one history entry. WriteText reads the latest entry, so the one from Setup is enough
 * for it and it does not depend on Snapshot having run.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Bench;

/// <summary>
/// One edit's snapshot in the level editor: the session exports a full 18 x 18 sector with objects and enemies and
/// serialises it as its undo entry (goal under 5 ms).
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn, MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 40)]
public class EditorSnapshotBenchmarks
{
    private HeadlessHost m_Host = null!;
    private LevelMakerManager m_Session = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var go = new GameObject("Level Builder");
        // Inactive while its fields are filled, as is the session below, so that nothing triggered
        // by activation runs before the references are set.
        go.SetActive(false);
        var builder = go.AddComponent<LevelMaker>();
        builder.m_LevelMakerSettings = LevelMakerCatalogueDefinition.LoadSettings();
        builder.m_CheckpointSystem = checkpoints;
        var sessionObject = new GameObject("Session");
        sessionObject.SetActive(false);
        m_Session = sessionObject.AddComponent<LevelMakerManager>();
        m_Session.m_LevelMaker = builder;
        m_Session.m_CheckpointSystem = checkpoints;
        sessionObject.SetActive(true);
        go.SetActive(true);
        // A failed import stops the run here; otherwise the benchmarks would time a level that is
        // not there.
        if (!builder.ImportSectors(JsonNode.Parse(LevelDocumentBenchmarks.Generate(18, exitEvery: 8, enemyEvery: 11))))
            throw new InvalidOperationException("the generated level did not import");
        m_Host.Step(2);
        m_Session.SaveHistory(true);
        if (m_Session.GetLatestLevelSectorData() is null) throw new InvalidOperationException("the snapshot is empty");
    }

    [Benchmark(Description = "SaveHistory of an 18 x 18 level")]
    public int Snapshot()
    {
        m_Session.SaveHistory(true);
        // Returning the count gives the benchmark runner a result to consume; the time measured is
        // that of SaveHistory.
        return m_Session.UndoCount;
    }

    /// <summary>The same snapshot as the text a save or an upload sends.</summary>
    [Benchmark(Description = "Write the snapshot as JSON text")]
    public int WriteText() => JsonWriter.Write(m_Session.GetLatestLevelSectorData()!).Length;

    [GlobalCleanup]
    public void Cleanup() => m_Host.World.Quit();
}
