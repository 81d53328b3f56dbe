using System.Numerics;
using Engine.Assets;
using Engine.Json;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// The scene builders of the story levels: each imports its sector document and attaches the story props by
/// global tile index. The props the level objects, triggers and dialogue bring are added by their owners.
/// </summary>
public static class CampaignScenes
{
    /// <summary>A story level's scene: its key, level id, document and the tiles of its story checkpoints, in order.</summary>
    public sealed record StoryLevel(string SceneKey, string LevelID, string Document, IReadOnlyList<int> CheckpointTiles)
    {
        /// <summary>"CHECKPOINT_C1L2_1": the level id in upper case without underscores, then the checkpoint's number.</summary>
        public string CheckpointName(int index) => "CHECKPOINT_" + LevelID.Replace("_", "", StringComparison.Ordinal).ToUpperInvariant() + "_" + (index + 1);
    }

    public static readonly StoryLevel C1L1 = new("SCN_C1L1", "c1_l1", "levels/campaign/c1_l1.json", new[] { 0 });
    public static readonly StoryLevel C1L2 = new("SCN_C1L2", "c1_l2", "levels/campaign/c1_l2.json", new[] { 0, 9 });

    public static readonly IReadOnlyList<StoryLevel> Levels = new[] { C1L1, C1L2 };

    private static Color Night => Engine.UI.Palette.Night;

    public static void Register()
    {
        foreach (var level in Levels) SceneManager.RegisterBuilder(level.SceneKey, scene => Build(level));
    }

    /// <summary>The level's sector document, none (with an error) when it is missing or not JSON.</summary>
    public static JsonNode? LoadDocument(StoryLevel level) => LevelScene.ReadDocument(level.Document);

    public static void Build(StoryLevel level)
    {
        var root = new GameObject("Level");
        var director = root.AddComponent<LevelDirector>();
        director.m_LevelData = Definitions.Get<LevelDataDefinition>(level.LevelID);
        root.AddComponent<LevelTurnManager>();
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();

        var builderObject = new GameObject("Level Builder");
        builderObject.SetActive(false);
        var builder = builderObject.AddComponent<LevelMaker>();
        builder.m_LevelMakerSettings = LevelMakerCatalogueDefinition.LoadSettings();
        builder.m_CheckpointSystem = checkpoints;
        builderObject.SetActive(true);
        if (!builder.ImportSectors(LoadDocument(level), 0)) return;

        var nodes = builder.NodeInstances;
        for (int i = 0; i < level.CheckpointTiles.Count; i++)
        {
            int tile = level.CheckpointTiles[i];
            if (tile < 0 || tile >= nodes.Count)
            {
                Log.Error("Story checkpoint " + level.CheckpointName(i) + " names tile " + tile + ", which " + level.Document + " does not have.");
                continue;
            }
            var go = new GameObject(level.CheckpointName(i), nodes[tile].Transform);
            var checkpoint = go.AddComponent<Checkpoint>();
            nodes[tile].AddLevelObject(checkpoint);
            checkpoints.m_Checkpoints.Add(checkpoint);
        }
        if (checkpoints.m_Checkpoints.Count == 0 || checkpoints.m_Checkpoints[0].Node == null) return;

        var faction = Definitions.Get<FactionTypeDefinition>(LevelMakerTemplates.PlayerFactionKey) ?? Demo.DemoLevel.PlayerFaction;
        var player = Demo.DemoLevel.MakePlayer(checkpoints.m_Checkpoints[0].Node!, checkpoints, faction);
        new GameObject("Click Controller").AddComponent<PlayerClickController>().m_Player = player;

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = Night;
        camera.Frame(Frame(nodes), new Vector3(0, -1.3f, 1f));

        var sectors = root.AddComponent<StoryLevelSectors>();
        sectors.m_Builder = builder;
    }

    private static Bounds Frame(IReadOnlyList<Node> nodes)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var node in nodes)
        {
            var p = node.GetPosition();
            min = Vector3.Min(min, p - new Vector3(2, 0.5f, 2));
            max = Vector3.Max(max, p + new Vector3(2, 2, 2));
        }
        return Bounds.FromMinMax(min, max);
    }
}

/// <summary>
/// Starts the story level's sectors with the level and resets them with it, and keeps the highest story checkpoint
/// reached in the level's record; a stand-in for the checkpoint keeper, which owns these once it exists.
/// </summary>
public sealed class StoryLevelSectors : Component
{
    public LevelMaker? m_Builder;

    private LevelDirector? m_Director;
    private readonly List<Checkpoint> m_Subscribed = new();

    protected override void OnStarted()
    {
        m_Director = GetComponent<LevelDirector>();
        if (m_Director == null) return;
        m_Director.LevelPreStartEvent += StartSectors;
        m_Director.LevelResetEvent += ResetSectors;
        var system = CheckpointSystem.Instance;
        if (system == null) return;
        foreach (var checkpoint in system.Checkpoints)
        {
            checkpoint.CheckpointTriggeredEvent += OnCheckpointTaken;
            m_Subscribed.Add(checkpoint);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null)
        {
            m_Director.LevelPreStartEvent -= StartSectors;
            m_Director.LevelResetEvent -= ResetSectors;
        }
        foreach (var checkpoint in m_Subscribed) checkpoint.CheckpointTriggeredEvent -= OnCheckpointTaken;
    }

    private void StartSectors()
    {
        if (m_Builder == null) return;
        foreach (var sector in m_Builder.SectorInstances) if (EngineObject.IsAlive(sector)) sector.StartSector();
    }

    private void ResetSectors()
    {
        if (m_Builder == null) return;
        foreach (var sector in m_Builder.SectorInstances) if (EngineObject.IsAlive(sector)) sector.ResetLevelSector();
    }

    private void OnCheckpointTaken(Checkpoint checkpoint)
    {
        var system = CheckpointSystem.Instance;
        int index = system?.Checkpoints.IndexOf(checkpoint) ?? -1;
        if (index < 0 || m_Director == null) return;
        m_Director.SetLastCheckpointSaveData(index);
        // The index is raised before the save so that the backup sent now already holds the checkpoint.
        m_Director.LevelData?.LevelSaveData?.SetCheckpointIndex(index);
        if (m_Director.HasLevelStarted && m_Director.CustomLevelData == null) SaveGameManager.SaveToFileAndDatabase();
    }
}
