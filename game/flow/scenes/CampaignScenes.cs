using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Flow;

/// <summary>
/// The scene builders of the story levels: each imports its sector document and attaches the story props by
/// global tile index. The props the level objects, triggers and dialogue bring are added by their owners.
/// </summary>
public static class CampaignScenes
{
    /// <summary>
    /// A story level's scene: its key, level id, document, the tiles of its story checkpoints in order, and the
    /// tiles of its data blocks in order (none when it has none), its theme's index and the story props it adds.
    /// </summary>
    public sealed record StoryLevel(string SceneKey, string LevelID, string Document, IReadOnlyList<int> CheckpointTiles, IReadOnlyList<int>? DataBlockTiles = null,
        int Theme = 0)
    {
        /// <summary>"C1L2": the level id in upper case without underscores, as text ids carry it.</summary>
        public string Upper => LevelID.Replace("_", "", StringComparison.Ordinal).ToUpperInvariant();

        /// <summary>"CHECKPOINT_C1L2_1": the level id in upper case without underscores, then the checkpoint's number.</summary>
        public string CheckpointName(int index) => "CHECKPOINT_" + Upper + "_" + (index + 1);

        /// <summary>"c1_l2_db_1": the data block's id in the level's removed pickups.</summary>
        public string DataBlockID(int index) => LevelID + "_db_" + (index + 1);

        /// <summary>"LEVEL_C1L2_DB1_TITLE" and "LEVEL_C1L2_DB1_TEXT": the card a data block shows.</summary>
        public string DataBlockText(int index, string part) => "LEVEL_" + Upper + "_DB" + (index + 1) + "_" + part;

        public IReadOnlyList<int> DataBlocks => DataBlockTiles ?? Array.Empty<int>();

        /// <summary>"c1_l3_money_1": a story pickup's id in the level's removed pickups.</summary>
        public string PickupID(string kind, int number) => LevelID + "_" + kind + "_" + number;

        /// <summary>"LEVEL_C1L3_...": a text of this level.</summary>
        public string Text(string part) => "LEVEL_" + Upper + "_" + part;

        /// <summary>The level's story props beyond checkpoints and data blocks, placed once the player stands.</summary>
        public Action<StoryScene>? Story { get; init; }
    }

    public const string DataBlockItem = "ITEM_DATA_BLOCK";

    public static readonly StoryLevel C1L1 = new("SCN_C1L1", "c1_l1", "levels/campaign/c1_l1.json", new[] { 0 }) { Story = s => ChapterOneStory.C1L1(new StoryProps(s)) };
    public static readonly StoryLevel C1L2 = new("SCN_C1L2", "c1_l2", "levels/campaign/c1_l2.json", new[] { 0, 9 }, new[] { 20, 12, 21 }) { Story = s => ChapterOneStory.C1L2(new StoryProps(s)) };
    public static readonly StoryLevel C1L3 = new("SCN_C1L3", "c1_l3", "levels/campaign/c1_l3.json", new[] { 0 }) { Story = s => ChapterOneStory.C1L3(new StoryProps(s)) };
    public static readonly StoryLevel C1L4 = new("SCN_C1L4", "c1_l4", "levels/campaign/c1_l4.json", new[] { 0 }) { Story = s => ChapterOneStory.C1L4(new StoryProps(s)) };
    public static readonly StoryLevel C1L5 = new("SCN_C1L5", "c1_l5", "levels/campaign/c1_l5.json", new[] { 0, 7, 16 }) { Story = s => ChapterOneStory.C1L5(new StoryProps(s)) };

    public static readonly IReadOnlyList<StoryLevel> Levels = new[] { C1L1, C1L2, C1L3, C1L4, C1L5 }
        .Concat(CampaignChapter2.Levels).ToArray();

    private static Color Night => Engine.UI.Palette.Night;

    public static void Register()
    {
        foreach (var level in Levels) SceneManager.RegisterBuilder(level.SceneKey, scene => Build(level));
    }

    /// <summary>The level's sector document, none (with an error) when it is missing or not JSON.</summary>
    public static JsonNode? LoadDocument(StoryLevel level) => LevelScene.ReadDocument(level.Document);

    public static void Build(StoryLevel level)
    {
        var settings = LevelMakerCatalogueDefinition.LoadSettings();
        var root = new GameObject("Level");
        var director = LevelSceneBuilder.Director(root, settings);
        director.m_LevelData = Definitions.Get<LevelDataDefinition>(level.LevelID);
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();

        var builder = ImportStoryDocument(LoadDocument(level), checkpoints, settings, level.Theme);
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
        for (int i = 0; i < level.DataBlocks.Count; i++)
        {
            int tile = level.DataBlocks[i];
            if (tile >= 0 && tile < nodes.Count && nodes[tile] is LevelMakerNode node) PlaceDataBlock(level, i, node, faction, director);
            else Log.Error("Data block " + level.DataBlockID(i) + " names tile " + tile + ", which " + level.Document + " does not have.");
        }

        foreach (var placed in builder.LevelObjectInstances)
        {
            if (placed is Switch { TriggerOnUse: true } lever && lever.MyNode != null) AddUseHandle(lever, lever.MyNode);
        }

        var player = PlayerFigure.Make(checkpoints.m_Checkpoints[0].Node!, checkpoints, faction);
        // The level's own inventory, for a level started without the global systems; with them the player takes the
        // persistent inventory.
        player.m_Inventory = player.GameObject.AddComponent<Inventory>();
        new GameObject("Click Controller").AddComponent<PlayerClickController>().m_Player = player;
        LevelTesterBot.AddTo(root, player, level.LevelID, null);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = settings.GetLevelTheme(level.Theme)?.BackgroundColor ?? Night;
        camera.Frame(Frame(nodes), new Vector3(0, -1.3f, 1f));
        level.Story?.Invoke(new StoryScene(level, root, director, builder, player, camera, faction));
    }

    /// <summary>
    /// Story levels are played with the story use path: a key press uses a tile only for a story object with a use
    /// action, and a click only reaches story use colliders. Each placed lever gets such an object on its tile (the
    /// tile passes the use on to the lever) and a story use collider beside its own.
    /// </summary>
    public static LevelObject AddUseHandle(Switch lever, Node node)
    {
        var go = new GameObject(lever.GameObject.Name + " Use", node.Transform);
        var handle = go.AddComponent<LevelObject>();
        handle.m_AllTriggerActions.Add(new LevelObjectTriggerData(LevelObjectInteractionType.OnUse, _ => { }));
        node.AddLevelObject(handle);
        var click = lever.GetComponentInChildren<LevelMakerPlayerClickToUseCollider>(includeInactive: true);
        if (click != null)
        {
            var use = click.GameObject.AddComponent<PlayerClickToUseCollider>();
            use.m_LevelObject = handle;
            use.m_Collider = click.Collider ?? click.GetComponent<Engine.Physics.BoxCollider>();
        }
        return handle;
    }

    /// <summary>
    /// A data block on the tile: a floating sun cube that the player takes by stepping on it. Taking it shows its card
    /// and lists its id among the level's removed pickups.
    /// </summary>
    public static DatablockPickup PlaceDataBlock(StoryLevel level, int index, LevelMakerNode node, FactionTypeDefinition faction, LevelDirector director)
    {
        var go = new GameObject("Data Block " + (index + 1), node.Transform);
        go.Transform.Position = node.GetPosition();
        var model = new GameObject("Model", go.Transform);
        var cube = ModelParts.Part(model, "Block", Mesh.Box(new Vector3(1.1f, 1.1f, 1.1f)), new Vector3(0, 1.3f, 0), Engine.UI.Palette.Sun);
        cube.Transform.LocalRotation = Rotation.Euler(35f, 0, 45f);
        ModelParts.Part(model, "Band", Mesh.Box(new Vector3(1.2f, 0.16f, 1.2f)), new Vector3(0, 1.3f, 0), Engine.UI.Palette.Graphite)
            .Transform.LocalRotation = cube.Transform.LocalRotation;
        model.AddComponent<Spin>();
        var block = go.AddComponent<DatablockPickup>();
        block.m_ItemType = ItemTypes.Get(DataBlockItem);
        block.m_AllowedFactions.Add(faction);
        block.m_TitleLocalizationID = level.DataBlockText(index, "TITLE");
        block.m_TextLocalizationID = level.DataBlockText(index, "TEXT");
        block.m_PickupSoundEffect = Definitions.Get<Audio.SoundEffectTypeDefinition>("definitions/sound_effects/coin");
        block.m_OnPickUpEvent.AddPersistentListener(director, nameof(LevelDirector.RemovePickup), level.DataBlockID(index));
        var look = go.AddComponent<DataBlockLook>();
        look.m_Block = block;
        look.m_Model = model;
        node.GetComponentInParent<LevelSector>(includeInactive: true)?.AddLevelMakerObject(block);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(block, Direction.Center));
        return block;
    }

    /// <summary>The catalogue's player faction, which the catalogue's guards and exits know.</summary>
    public static FactionTypeDefinition StoryPlayerFaction
        => Definitions.Get<FactionTypeDefinition>(FactionTypeDefinition.PlayerFactionKey) ?? new FactionTypeDefinition("Player");

    /// <summary>A story scene's level builder with the catalogue and the scene's keeper, the document imported; none when the import failed.</summary>
    public static LevelMaker? ImportStoryDocument(JsonNode? document, CheckpointSystem checkpoints, LevelMakerSettings? settings = null, int theme = 0)
    {
        var builder = LevelSceneBuilder.Builder(settings ?? LevelMakerCatalogueDefinition.LoadSettings(), checkpoints);
        return builder.ImportSectors(document, theme) ? builder : null;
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
