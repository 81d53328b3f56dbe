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

        var builder = ImportStoryDocument(LoadDocument(level), checkpoints);
        if (builder == null) return;

        var nodes = builder.NodeInstances;
        var faction = StoryPlayerFaction;
        for (int i = 0; i < level.CheckpointTiles.Count; i++)
        {
            int tile = level.CheckpointTiles[i];
            if (tile < 0 || tile >= nodes.Count)
            {
                Log.Error("Story checkpoint " + level.CheckpointName(i) + " names tile " + tile + ", which " + level.Document + " does not have.");
                continue;
            }
            var go = new GameObject(level.CheckpointName(i), nodes[tile].Transform);
            // Each story checkpoint runs the sector its tile lies in.
            var checkpoint = StoryCheckpoints.Place(go, nodes[tile], faction);
            checkpoint.m_CheckpointLID = level.CheckpointName(i);
            checkpoints.m_Checkpoints.Add(checkpoint);
        }
        if (checkpoints.m_Checkpoints.Count == 0 || checkpoints.m_Checkpoints[0].Node == null) return;

        var player = Demo.DemoLevel.MakePlayer(checkpoints.m_Checkpoints[0].Node!, checkpoints, faction);
        new GameObject("Click Controller").AddComponent<PlayerClickController>().m_Player = player;
        LevelTesterBot.AddTo(root, player, level.LevelID, null);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = Night;
        camera.Frame(Frame(nodes), new Vector3(0, -1.3f, 1f));
    }

    /// <summary>The catalogue's player faction, which the catalogue's guards and exits know.</summary>
    public static FactionTypeDefinition StoryPlayerFaction
        => Definitions.Get<FactionTypeDefinition>(LevelMakerTemplates.PlayerFactionKey) ?? Demo.DemoLevel.PlayerFaction;

    /// <summary>A story scene's level builder with the catalogue and the scene's keeper, the document imported; none when the import failed.</summary>
    public static LevelMaker? ImportStoryDocument(JsonNode? document, CheckpointSystem checkpoints)
    {
        var builderObject = new GameObject("Level Builder");
        builderObject.SetActive(false);
        var builder = builderObject.AddComponent<LevelMaker>();
        builder.m_LevelMakerSettings = LevelMakerCatalogueDefinition.LoadSettings();
        builder.m_CheckpointSystem = checkpoints;
        builderObject.SetActive(true);
        return builder.ImportSectors(document, 0) ? builder : null;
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
