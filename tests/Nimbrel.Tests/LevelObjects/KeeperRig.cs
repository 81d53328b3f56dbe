/*
 * Assembles a playable level in memory for checkpoint tests: a save fixture, a scene manager, a
 * director and one sector, node and checkpoint per index. The constructor writes the last-session
 * record first, builds the level, steps the host once and only then starts counting save writes. A
 * test calls Start when it's ready for the director to run, reads the sectors through Running and
 * compares them with OnlyRunning. Dispose must follow, as it ends the log capture and the save
 * fixture.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Flow;
using Quillon.SaveGame;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>A story level of four sectors with one checkpoint each, a director with a level record, and recording fakes.</summary>
internal sealed class KeeperRig : IDisposable
{
    public readonly SaveDocumentFixture Save = new();
    public readonly SectorLoadRecorder Analytics;
    public readonly CapturingLogSink Log = Engine.Runtime.Log.Capture();
    public readonly GameSceneManager Scenes;
    public readonly LevelDirector Director;
    public readonly CheckpointSystem Keeper;
    public readonly LevelDataDefinition Level = new() { m_SaveGameVariableName = "keeper_level" };
    public readonly List<LevelSector> Sectors = new();
    public int SaveWrites;

    /// <summary>
    /// A null lastSessionCheckpoint writes no record at all, which differs from a record that holds
    /// checkpoint 0.
    /// </summary>
    public KeeperRig(int count = 4, int checkpointToLoad = -1, int? lastSessionCheckpoint = null, GameMode mode = GameMode.Campaign)
    {
        Analytics = new SectorLoadRecorder();
        Scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        Scenes.m_GameMode.Set(mode);
        Scenes.CheckpointToLoad = checkpointToLoad;
        if (lastSessionCheckpoint is int last)
        {
            var record = new LastSessionSaveData();
            // Uses the same name as the director's level data, so the record refers to this level.
            record.SetLastLevel(Level.m_SaveGameVariableName);
            record.SetLastCheckpoint(last);
            record.Serialize();
            record.Dispose();
        }
        var root = new GameObject("Level");
        Director = root.AddComponent<LevelDirector>();
        Director.m_LevelData = Level;
        root.AddComponent<LevelTurnManager>();
        Keeper = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        for (int i = 0; i < count; i++)
        {
            var sector = new GameObject("Sector " + i).AddComponent<LevelSector>();
            Sectors.Add(sector);
            var node = new GameObject("Node " + i, sector.Transform).AddComponent<Node>();
            // Checkpoints are added in sector order, so index i means the same place in
            // m_Checkpoints and in Sectors.
            Keeper.m_Checkpoints.Add(StoryCheckpoints.Place(new GameObject("CHECKPOINT_" + i, node.Transform), node, null));
        }
        Save.Host.Step();
        // Subscribed after the record was written and the host stepped, so SaveWrites starts at
        // zero for the test.
        SaveGameManager.PreSaveToDiskEvent += () => SaveWrites++;
    }

    public void Start()
    {
        Director.Initialize(false);
        Save.Host.Step();
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so it shows the sectors as they are at that moment.
    /// </summary>
    public IEnumerable<bool> Running => Sectors.Select(s => s.AreEnemiesInitialized);

    /// <summary>
    /// With four sectors, index 2 gives false, false, true, false; an index outside the range, such
    /// as -1, gives all false and so stands for no sector running.
    /// </summary>
    public bool[] OnlyRunning(int index) => Enumerable.Range(0, Sectors.Count).Select(i => i == index).ToArray();

    public void Dispose()
    {
        Log.Dispose();
        Save.Dispose();
    }
}
