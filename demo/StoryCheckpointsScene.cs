/*
 * Builds a two-sector story level from code when the scene registered under its key is loaded.
 * Build imports the JSON document into tiles, hangs checkpoints, counter, triggers, player and
 * cameras on them by global index, and finally gives the runner the objects it reports on. The
 * tile constants, the neighbour numbers in the document and the imported node list must therefore
 * agree on one order. During play the first sector works through event channels: the data bits
 * raise one, the counter listens and raises a second on completion, and the bridge trigger listens
 * to that.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timeline;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.UI;
using Protocol.Json;

namespace Nimbrel.Demo;

/// <summary>
/// A story level built in code: two sectors with a story checkpoint each. In the first, three data bits count up
/// on an event counter whose completion reveals a bridge of tiles; in the second, a camera trigger blends to a
/// second view, a timeline trigger plays its timelines in turn, a sign fades in and a guard patrols a lane.
/// </summary>
public static class StoryCheckpointsScene
{
    public const string Key = "story-checkpoints";

    /// <summary>
    /// One channel object carries this name and all three data bits raise it, so the counter needs
    /// a single listener to count them.
    /// </summary>
    public const string DataBitEventName = "ev_story_databit";
    /// <summary>
    /// This and the next two are text identifiers, not display text; the counter holds them as its
    /// feedback and they appear through the overlay screen that AddTextOverlay sets up.
    /// </summary>
    public const string CounterInstruction = "LEVEL_STORYDEMO_COUNTER_INSTRUCTION";
    public const string CounterProgress = "LEVEL_STORYDEMO_COUNTER_PROGRESS";
    public const string CounterDone = "LEVEL_STORYDEMO_COUNTER_DONE";

    // Global tile indices of the document below.
    public const int StartTile = 0, CounterTile = 1, FirstDataBitTile = 2, BridgeTriggerTile = 4;
    /// <summary>
    /// Indices run on across sectors: Square holds tiles 0 to 9, so Vault starts at 10. The bridge
    /// pair lies at x 20 and 24, filling the gap between the last data bit at x 16 and the vault
    /// checkpoint at x 28.
    /// </summary>
    public static readonly int[] BridgeTiles = { 5, 6 };
    /// <summary>
    /// These follow the order of the second sector's nodes. Adding a tile earlier in the document
    /// shifts every later index, so these constants and the neighbour lists have to change with it.
    /// </summary>
    public const int VaultCheckpointTile = 10, CameraTile = 11, TimelineTile = 12, FadeTile = 13, CrossingTile = 14, ExitTile = 15, LaneTile = 16;

    // Sector "Square": the start, the counter, three data bits, the bridge (hidden) and a guard's lane to the south.
    // Sector "Vault": the second checkpoint, the camera, timeline and fade triggers, the crossing of a guard's lane, the exit.
    public const string Document = """
        [{"name":"Square","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,2,-1,0]},
        {"type_id":"0000","position":[8,0,0],"neighbours":[-1,3,-1,1]},
        {"type_id":"0000","position":[12,0,0],"neighbours":[-1,4,-1,2]},
        {"type_id":"0000","position":[16,0,0],"neighbours":[-1,-1,-1,3]},
        {"type_id":"0000","position":[20,0,0],"neighbours":[-1,6,-1,4]},
        {"type_id":"0000","position":[24,0,0],"neighbours":[-1,10,-1,5]},
        {"type_id":"0000","position":[4,0,-8],"neighbours":[-1,8,-1,-1]},
        {"type_id":"0000","position":[8,0,-8],"neighbours":[-1,9,-1,7]},
        {"type_id":"0000","position":[12,0,-8],"neighbours":[-1,-1,-1,8]}],
        "enemies":[{"type_id":"0000","rotation":[0,90,0],"node_id":7,"direction":1,"patrol_direction":1}]},
        {"name":"Vault","nodes":[
        {"type_id":"0000","position":[28,0,0],"neighbours":[-1,11,-1,6]},
        {"type_id":"0000","position":[32,0,0],"neighbours":[-1,12,-1,10]},
        {"type_id":"0000","position":[36,0,0],"neighbours":[-1,13,-1,11]},
        {"type_id":"0000","position":[40,0,0],"neighbours":[-1,14,-1,12]},
        {"type_id":"0000","position":[44,0,0],"neighbours":[16,15,-1,13]},
        {"type_id":"0000","position":[48,0,0],"neighbours":[-1,-1,-1,14],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[44,0,4],"neighbours":[17,-1,14,-1]},
        {"type_id":"0000","position":[44,0,8],"neighbours":[-1,-1,16,-1]}],
        "levelobjects":[{"type_id":"0001","ObjectInfo":{"colorI":0}}],
        "enemies":[{"type_id":"0000","node_id":16,"direction":0,"patrol_direction":0}]}]
        """;

    /// <summary>
    /// The camera looks from here to the target along (-12, -20, 20): west, down and north, across
    /// the vault tiles that run from x 28 to x 48.
    /// </summary>
    public static readonly Vector3 VaultViewPosition = new(52f, 20f, -18f);
    public static readonly Vector3 VaultViewTarget = new(40f, 0f, 2f);

    /// <summary>
    /// Turns a zero-based list index into a one-based name, so index 0 gives
    /// CHECKPOINT_STORYDEMO_1.
    /// </summary>
    public static string CheckpointName(int index) => "CHECKPOINT_STORYDEMO_" + (index + 1);

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    /// <summary>
    /// Steps run in order of need: tiles come from the import, the checkpoints are listed before
    /// the player is made from their system, the follow camera needs the player's transform, and
    /// the runner is filled last.
    /// </summary>
    public static void Build(Scene scene)
    {
        var level = new GameObject("Level");
        var settings = LevelMakerCatalogueDefinition.LoadSettings();
        var director = LevelSceneBuilder.Director(level, settings);
        var turns = level.GetComponent<LevelTurnManager>()!;
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();

        var builder = CampaignScenes.ImportStoryDocument(JsonNode.Parse(Document), checkpoints, settings);
        // Without imported tiles nothing below can be placed, so the scene is left with the level
        // object and an empty-handed checkpoint system, and gets no player, camera or runner.
        if (builder == null) return;
        var nodes = builder.NodeInstances;
        var faction = CampaignScenes.StoryPlayerFaction;

        // The start comes first and the vault second. The name is taken from the list count before
        // the checkpoint is added, so list position and number stay in step, as the caption's
        // checkpoint number expects.
        foreach (int i in new[] { StartTile, VaultCheckpointTile })
        {
            var go = new GameObject(CheckpointName(checkpoints.m_Checkpoints.Count), nodes[i].Transform);
            go.Transform.LocalPosition = new Vector3(-1.3f, 0, 1.3f);
            ModelParts.Part(go, "Pole", Mesh.Cylinder(0.15f, 1.6f), new Vector3(0, 0.8f, 0), DemoLevel.Graphite);
            ModelParts.Part(go, "Pennant", Mesh.Box(new Vector3(0.7f, 0.45f, 0.05f)), new Vector3(0.35f, 1.35f, 0), Palette.Blue);
            var checkpoint = StoryCheckpoints.Place(go, nodes[i], faction);
            // The identifier repeats the object's name, which keeps the two from drifting apart.
            checkpoint.m_CheckpointLID = go.Name;
            checkpoint.m_PlayerDirection = Direction.East;
            checkpoints.m_Checkpoints.Add(checkpoint);
        }

        var counter = AddCounterAndBridge(nodes, faction);

        var player = PlayerFigure.Make(nodes[StartTile], checkpoints, faction);
        player.StartDirection = Direction.East;
        new GameObject("Click Controller").AddComponent<PlayerClickController>().m_Player = player;

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        camera.Transform.Position = player.Transform.Position + LevelCameras.FollowOffset;
        var follow = LevelCameras.FollowPlayer(camera, player.Transform);
        // The follow camera's parent carries the camera system, and the vault view has to join
        // that same system for the trigger to blend between the two.
        var vaultView = AddVaultView(follow.Transform.Parent!.GetComponent<VirtualCameraSystem>()!);

        var cameraTrigger = Place<VirtualCameraTrigger>(nodes[CameraTile], "Camera Trigger");
        cameraTrigger.m_VirtualCamera = vaultView;
        cameraTrigger.m_AllowedFaction = faction;
        cameraTrigger.m_StopPlayerMovementOnEnter = true;
        cameraTrigger.m_IsPerspective = true;

        var timelines = Place<TimelineTrigger>(nodes[TimelineTile], "Timeline Trigger");
        timelines.m_AllowedFaction = faction;
        timelines.m_TriggerOnEnter = true;
        // The list order is the order in which the timelines take their turn. Each name goes to
        // both the object and the asset, and the caption shows it while that timeline plays.
        foreach (string name in new[] { "story_demo_alarm", "story_demo_lights" })
        {
            var timeline = new GameObject(name, timelines.Transform).AddComponent<PlayableDirector>();
            timeline.Asset = new TimelineAsset(name, 2);
            timelines.m_TimelineDirectors.Add(timeline);
        }

        var fade = Place<FadeSpriteTrigger>(nodes[FadeTile], "Fade Trigger");
        fade.m_AllowedFaction = faction;
        fade.m_TriggerOnEnter = true;
        fade.m_Behaviour = FadeSpriteTrigger.FadeSpriteTriggerBehaviour.FadeIn;
        fade.m_Duration = 0.6f;
        // The sign stands on the exit tile, two tiles east of the trigger that fades it, so it
        // appears ahead of the player.
        var sign = ModelParts.Part(nodes[ExitTile].GameObject, "Exit Sign", Mesh.Box(new Vector3(3f, 1.2f, 0.1f)), new Vector3(0, 3.2f, 1.8f), Palette.Sun);
        fade.m_SpriteRenderer = sign.GetComponent<MeshRenderer>();
        // A fade-in needs a transparent start; without this the sign would be visible before the
        // trigger is reached.
        FadeSpriteTrigger.SetAlpha(fade.m_SpriteRenderer!, 0f);

        AddTextOverlay();

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.FontSize = 24;
        var runner = level.AddComponent<StoryCheckpointsRunner>();
        runner.Director = director;
        runner.Turns = turns;
        runner.Player = player;
        runner.Checkpoints = checkpoints;
        runner.Counter = counter;
        runner.Timelines = timelines;
        runner.Caption = caption;
    }

    /// <summary>
    /// Parents the new object to the tile so that it sits at the tile's origin, then enters it in
    /// the tile's own object list at the centre. A node that is not a LevelMakerNode gets the child
    /// object but no list entry.
    /// </summary>
    private static T Place<T>(Node node, string name) where T : LevelMakerObject, new()
    {
        var trigger = new GameObject(name, node.Transform).AddComponent<T>();
        if (node is LevelMakerNode tile) tile.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return trigger;
    }

    /// <summary>Three data bits count up on the counter; its completion shows the bridge beyond the last.</summary>
    private static GameEventCounter AddCounterAndBridge(IReadOnlyList<Node> nodes, FactionTypeDefinition faction)
    {
        // Both channels live on through the objects that hold them: the bits and the counter share
        // the first, the counter and the bridge trigger the second.
        var dataBit = new EventChannel(DataBitEventName);
        var completed = new EventChannel("ev_story_bridge");
        var counter = Place<GameEventCounter>(nodes[CounterTile], "Data Bit Counter");
        counter.m_Limit = 3;
        counter.m_InstructionFeedback = CounterInstruction;
        counter.m_ProgressFeedback = CounterProgress;
        counter.m_CompletedFeedback = CounterDone;
        counter.m_CompletedEvent = completed;
        dataBit.Add(counter.OnEventAddCount, counter);
        ModelParts.Part(counter.GameObject, "Board", Mesh.Box(new Vector3(1.6f, 1.1f, 0.1f)), new Vector3(0, 1.6f, 1.8f), Palette.Berry);

        // Covers tiles 2, 3 and 4. The loop's three bits match the counter's limit of 3, so
        // changing one number means changing the other, or the bridge would open at the wrong
        // count.
        for (int i = 0; i < 3; i++)
        {
            var bit = Place<GameEventTrigger>(nodes[FirstDataBitTile + i], "Data Bit " + (i + 1));
            bit.m_AllowedFaction = faction;
            bit.m_TriggerEvents.Add(dataBit);
            bit.m_DisableAfterTrigger = true;
            bit.m_ResetOnLevelRestart = false; // the counter keeps its count across resets, so the bits stay taken
            var model = ModelParts.Part(bit.GameObject, "Bit", Mesh.Box(new Vector3(0.7f, 0.7f, 0.7f)), new Vector3(0, 1.2f, 0), Palette.Sun);
            // The model variable is declared inside the loop, so each handler hides its own bit.
            bit.TriggerEvent += () => model.SetActive(false);
        }

        // Shares tile 4 with the third data bit. It is driven here by the counter's completion
        // channel, subscribed below.
        var bridge = Place<ActivateObjectTrigger>(nodes[BridgeTriggerTile], "Bridge Trigger");
        bridge.m_AllowedFaction = faction;
        foreach (int tile in BridgeTiles)
        {
            // The tiles stay in the node list while hidden, and the same objects become the
            // trigger's targets.
            nodes[tile].GameObject.SetActive(false);
            bridge.m_TargetSceneObjects!.Add(nodes[tile].GameObject);
        }
        completed.Add(bridge.ActivateObjectOnEvent, bridge);
        return counter;
    }

    /// <summary>The vault seen from the south-east; the camera trigger blends to it.</summary>
    private static VirtualCamera AddVaultView(VirtualCameraSystem system)
    {
        var view = new GameObject("Vault View", system.Transform);
        // Switched off before the camera component is added, so the follow view stays live until
        // the trigger calls for this one.
        view.SetActive(false);
        view.Transform.Position = VaultViewPosition;
        view.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(VaultViewTarget - VaultViewPosition));
        var camera = view.AddComponent<VirtualCamera>();
        system.m_VirtualCameras.Add(camera);
        return camera;
    }

    /// <summary>The text overlay screen the counter's lines show in.</summary>
    private static void AddTextOverlay()
    {
        // The same name selects the page layout and the menu's start screen, so the two cannot
        // disagree.
        var page = TextOverlayUIController.s_OverlayPageName;
        var go = new GameObject("Overlay Screens");
        var document = go.AddComponent<UIDocument>();
        document.Layout = UILayouts.Get("UIDemoOverlays");
        document.SortOrder = 30;
        var controllerGo = new GameObject("MenuController", go.Transform);
        // Kept inactive while its components are filled in; activating it earlier would start the
        // menu without its start page and the overlay without its layout.
        controllerGo.SetActive(false);
        var menu = controllerGo.AddComponent<MenuController>();
        menu.m_StartMenuScreen = page; // open from the start: see-through and click-through until a text arrives
        var overlay = new GameObject("TextOverlay", controllerGo.Transform).AddComponent<TextOverlayUIController>();
        overlay.m_PageLayoutAsset = UILayouts.Get(page);
        overlay.m_AutoSetHeaderIcon = false;
        overlay.m_SendMenuOpenAnalytics = false;
        overlay.m_PageMenuController = menu;
        // Comes last, when the menu and the overlay beneath it have their settings and the overlay
        // knows its menu.
        controllerGo.SetActive(true);
    }
}
