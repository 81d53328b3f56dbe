/*
 * Builds a small level in code and wires a cut-scene into it. Register ties Build to the scene
 * key, and Build imports the tile document before placing anything, because the checkpoint,
 * player, tip post, trigger and markers all hang on its nodes, picked by the tile index constants.
 * The player comes before the camera that follows him and the cut-scene that is built with him.
 * The finished cut-scene goes both to the trigger that starts it and to the runner that reports on
 * it and repaints the infected tiles.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Dialogue;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timeline;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Localization;
using Quillon.WebAPI;

namespace Nimbrel.Demo;

/// <summary>
/// A row of tiles where c1_l3's update cut-scene plays: two steps east a trigger starts <c>tl_c1_l3_update</c>,
/// which blocks the player's input, has Raziz speak from a second camera, starts the tension music and a chime,
/// shows a banner, teleports the player over the three orange (infected) tiles and turns them blue until it stops.
/// North of the start, Rud's tip post plays his welcome, which pings the server and offers a choice for the key
/// the player carries.
/// </summary>
public static class CutsceneDemo
{
    public const string Key = "cutscene-demo";

    public const string Timeline = ChapterOneStory.UpdateTimeline;
    public const string UpdateDialogue = ChapterOneStory.UpdateDialogue;
    public const string WelcomeDialogue = "definitions/dialogue/dlg_c1_l1_welcome";
    public const string BannerText = ChapterOneStory.UpdateBannerText;
    public const string UpdateView = "Update View";
    public const string TeleportReference = ChapterOneStory.UpdateTeleportReference;

    /// <summary>
    /// Indices into the nodes of Document, in the order they are written there. Adding or moving a
    /// node in the document means changing these and InfectedTiles to match.
    /// </summary>
    public const int StartTile = 0, CutsceneTile = 2, TeleportTile = 6, ExitTile = 7, RudTile = 8;
    public static readonly int[] InfectedTiles = { 3, 4, 5 };

    /// <summary>
    /// Neighbours are node indices in the order north, east, south, west, with -1 for no link. Node
    /// 0 lists [8,1,-1,-1], so Rud's tile 8 lies north of it and tile 1 east. Each link is written
    /// at both ends: node 8 names 0 in its south slot. Tiles stand 4 units apart, which puts node 4
    /// at x = 16.
    /// </summary>
    public const string Document = """
        [{"name":"Update","nodes":[
        {"type_id":"0000","neighbours":[8,1,-1,-1]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,2,-1,0]},
        {"type_id":"0000","position":[8,0,0],"neighbours":[-1,3,-1,1]},
        {"type_id":"0000","position":[12,0,0],"neighbours":[-1,4,-1,2]},
        {"type_id":"0000","position":[16,0,0],"neighbours":[-1,5,-1,3]},
        {"type_id":"0000","position":[20,0,0],"neighbours":[-1,6,-1,4]},
        {"type_id":"0000","position":[24,0,0],"neighbours":[-1,7,-1,5]},
        {"type_id":"0000","position":[28,0,0],"neighbours":[-1,-1,-1,6],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[0,0,4],"neighbours":[-1,-1,0,-1]}],
        "levelobjects":[{"type_id":"0001","ObjectInfo":{"colorI":0}}]}]
        """;

    /// <summary>
    /// The second camera stands 9 units above and 14 south of x = 16, where node 4 is, the middle
    /// one of the infected tiles 3, 4 and 5.
    /// </summary>
    public static readonly Vector3 UpdateViewPosition = new(16f, 9f, -14f);
    public static readonly Vector3 UpdateViewTarget = new(16f, 0f, 0f);

    /// <summary>
    /// Takes the place in InfectedTiles, not the node index: 0 gives "Infected Tile 1", which sits
    /// on node 3.
    /// </summary>
    public static string InfectedTileName(int index) => "Infected Tile " + (index + 1);

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        // Localisation data that is already loaded is kept; the settings are read only when there
        // is none.
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        CutsceneTracks.Register();
        var level = new GameObject("Level");
        var settings = LevelMakerCatalogueDefinition.LoadSettings();
        var director = LevelSceneBuilder.Director(level, settings);
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var builder = CampaignScenes.ImportStoryDocument(JsonNode.Parse(Document), checkpoints, settings);
        // A failed import ends the build here, with the level and checkpoint objects made but no
        // player, camera or runner.
        if (builder == null) return;
        var nodes = builder.NodeInstances;
        var faction = CampaignScenes.StoryPlayerFaction;

        var audio = new GameObject("Audio");
        AudioSetup.EnsureAudio(AudioMixerLoader.Load(), audio.Transform);
        // Rud's ping goes to the server the app starts beside the window.
        new GameObject("Database").AddComponent<DatabaseManager>();
        // Without an answer the request layer asks the player by popup before the dialogue goes on.
        if (GameObject.FindObjectOfType<PopupUIController>() == null) StartupScenes.CreatePopupScreen();
        if (GameObject.FindObjectOfType<UIEventSystem>() == null) new GameObject("EventSystem").AddComponent<UIEventSystem>();

        var flag = new GameObject("CHECKPOINT_CUTSCENEDEMO_1", nodes[StartTile].Transform);
        var checkpoint = StoryCheckpoints.Place(flag, nodes[StartTile], faction);
        // The checkpoint's id is the flag's object name, so renaming the flag changes the id as
        // well.
        checkpoint.m_CheckpointLID = flag.Name;
        checkpoint.m_PlayerDirection = Direction.East;
        checkpoints.m_Checkpoints.Add(checkpoint);

        var player = PlayerFigure.Make(nodes[StartTile], checkpoints, faction);
        player.StartDirection = Direction.East;
        player.m_Inventory = player.GameObject.AddComponent<Inventory>();
        // The key the welcome's last choice asks for.
        if (Definitions.Get<ItemTypeDefinition>("item_key") is { } key)
        {
            // The key goes into the reset list as well as the inventory itself, since AddItem
            // covers only what the player holds now.
            player.m_Inventory.m_ResetItems.Add(new ItemAmountPair(key, 1));
            player.m_Inventory.AddItem(key, 1);
        }
        new GameObject("Click Controller").AddComponent<PlayerClickController>().m_Player = player;

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        camera.Transform.Position = player.Transform.Position + LevelCameras.FollowOffset;
        var follow = LevelCameras.FollowPlayer(camera, player.Transform);
        // Relies on the follow camera being a child of the object that holds the camera system;
        // the new view is added to that same system below.
        var system = follow.Transform.Parent!.GetComponent<VirtualCameraSystem>()!;
        var view = new GameObject(UpdateView, system.Transform);
        // Switched off before its camera component is added, so the view does not compete with the
        // follow camera until something activates it.
        view.SetActive(false);
        view.Transform.Position = UpdateViewPosition;
        view.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(UpdateViewTarget - UpdateViewPosition));
        system.m_VirtualCameras.Add(view.AddComponent<VirtualCamera>());

        DialogueCanvas.Build(null);
        AddRudPost(nodes[RudTile], faction);
        var cutscene = AddCutscene(level, nodes, player);

        var trigger = new GameObject("Cutscene Trigger", nodes[CutsceneTile].Transform).AddComponent<TimelineTrigger>();
        // Parenting only places the trigger in the scene; this call also enters it among the
        // tile's level objects.
        if (nodes[CutsceneTile] is LevelMakerNode tile) tile.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        trigger.m_AllowedFaction = faction;
        trigger.m_TriggerOnEnter = true;
        trigger.m_DisableAfterTrigger = true;
        trigger.m_TimelineDirectors.Add(cutscene);
        ModelParts.Part(trigger.GameObject, "Update Sign", Mesh.Box(new Vector3(1.4f, 1f, 0.1f)), new Vector3(1.3f, 1.6f, 1.8f), Palette.Sky);

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.FontSize = 24;
        var runner = level.AddComponent<CutsceneDemoRunner>();
        runner.Director = director;
        runner.Cutscene = cutscene;
        runner.Caption = caption;
        runner.TeleportNode = nodes[TeleportTile];
        runner.Infected = new Material(Palette.Orange) { Name = "infected" };
        // Tiles without visuals or a mesh renderer are dropped, so the runner's array can be
        // shorter than InfectedTiles and its positions need not match.
        runner.InfectedTiles = InfectedTiles.Select(i => nodes[i].NodeVisuals?.NodeMeshRenderer).OfType<MeshRenderer>().ToArray();
        LocalizationManager.EnsureCurrentLanguageLoadedNow();
    }

    /// <summary>Rud's tip post: stepping on it starts his welcome.</summary>
    private static void AddRudPost(Node node, FactionTypeDefinition faction)
    {
        var go = new GameObject("Rud Post", node.Transform);
        // The post needs a LevelMakerNode, because the trigger component is created in the same
        // step that registers it with the tile, and the lines below fill in its fields.
        if (node is LevelMakerNode tile) tile.AddLevelObject(new LevelMakerObjectDirectionPair(go.AddComponent<DialogueTrigger>(), Direction.Center));
        var trigger = go.GetComponent<DialogueTrigger>()!;
        ModelParts.Part(go, "Post", Mesh.Cylinder(0.18f, 1.8f), new Vector3(1.2f, 0.9f, 1.2f), Palette.Sky);
        var sign = ModelParts.Part(go, "Sign", Mesh.Cylinder(0.5f, 0.1f), new Vector3(1.2f, 2.0f, 1.2f), Palette.Sky);
        // Tips the thin cylinder onto its side, so that it stands as a round sign and not as a
        // flat plate on the post.
        sign.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        var tree = go.AddComponent<DialogueTreeController>();
        tree.m_TreeKey = WelcomeDialogue;
        trigger.m_DialogueTree = tree;
        trigger.m_MarkerVisual = sign;
        trigger.m_AllowedFaction = faction;
        trigger.m_DisableAfterTrigger = true;
    }

    /// <summary>The cut-scene the level plays, with a marker on each infected tile.</summary>
    private static PlayableDirector AddCutscene(GameObject level, IReadOnlyList<Node> nodes, Player player)
    {
        var director = ChapterOneStory.UpdateCutscene(level, nodes[TeleportTile], InfectedTiles.Select(i => nodes[i]).ToList(), player);
        for (int i = 0; i < InfectedTiles.Length; i++)
            // Where a window check finds the tile on screen: a corner, clear of the links drawn across its middle.
            new GameObject(InfectedTileName(i), nodes[InfectedTiles[i]].Transform).Transform.LocalPosition = new Vector3(1.1f, 0, -1.1f);
        return director;
    }
}
