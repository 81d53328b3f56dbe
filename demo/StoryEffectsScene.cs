/*
 * Builds a row of sixteen tiles, with a small demonstration north of each, when the scene
 * registered under its key is loaded. Build generates and imports the tile document, makes the
 * player and follow camera, wraps every tile in a Station, and lets one helper per effect fill its
 * station. Most helpers wire a tile trigger, a click or a touch to their effect and return the
 * component the StoryEffectsRunner drives later. The runner is created before the stations because
 * some helpers store views in it or subscribe its methods. Puzzles start switched off and wait for
 * the runner to load the texts.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timeline;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Quillon.Localization;
using static Nimbrel.UI.CanvasBuilder;

namespace Nimbrel.Demo;

/// <summary>
/// The small behaviours story scenes are made of, one station each along a path of tiles walked from west to
/// east: a guard that dissolves out and back, a prop that plays its moves (with a statue on a rotator
/// timeline), switching, glitching and outlined materials, a door that opens when the player touches it, a
/// countdown label, a walker, a bobbing sign, a camera shake, the text puzzles, Zevoro's click hack, a health
/// bar, a telescope, two hint texts and lamps switched on by index.
/// </summary>
public static class StoryEffectsScene
{
    public const string Key = "story-effects";
    /// <summary>
    /// AddProp looks the timeline definition up by this path; when the lookup gives null, the
    /// director is left with a null asset.
    /// </summary>
    public const string RotatorTimeline = "definitions/timelines/story_effects_rotator";
    /// <summary>
    /// Starts every text identifier in this scene; the station at index 4, for example, uses
    /// LEVEL_STORYFX_STATION_DOOR.
    /// </summary>
    public const string TextPrefix = "LEVEL_STORYFX_";

    /// <summary>
    /// Each value is at once the tile's index in the imported nodes, the index of its station and
    /// the position of its name in StationTexts, so a new station has to be inserted at the same
    /// place in all of them.
    /// </summary>
    public const int StartTile = 0, DissolveTile = 1, PropTile = 2, MaterialsTile = 3, DoorTile = 4, TimerTile = 5, WalkerTile = 6,
        BobTile = 7, ShakeTile = 8, PuzzleTile = 9, HackTile = 10, HealthTile = 11, TelescopeTile = 12, HintTile = 13, StayingHintTile = 14, LampTile = 15;
    /// <summary>
    /// Must match the number of entries in StationTexts: a higher count makes the Station
    /// constructor read past the end of that array.
    /// </summary>
    public const int TileCount = 16;

    /// <summary>
    /// Listed in tile order and used as the tail of a text identifier, not as display text. The two
    /// hint stations share one entry value and so show the same name.
    /// </summary>
    public static readonly string[] StationTexts =
    {
        "START", "DISSOLVE", "PROP", "MATERIALS", "DOOR", "TIMER", "WALKER", "BOB", "SHAKE", "PUZZLES", "HACK", "HEALTH", "TELESCOPE", "HINT", "HINT", "LAMPS",
    };

    /// <summary>
    /// Copied into every telescope object's zoom offsets. There are two values, as many as the zoom
    /// levels AddTelescope gives the controller.
    /// </summary>
    private static readonly float[] s_NameOffsets = { 60f, 90f };

    public static readonly string[] RandomTexts = { TextPrefix + "RANDOM_1", TextPrefix + "RANDOM_2", TextPrefix + "RANDOM_3" };
    /// <summary>
    /// Indexed by the loop that makes the sky objects, so it needs at least three entries.
    /// </summary>
    public static readonly string[] StarTexts = { TextPrefix + "STAR_1", TextPrefix + "STAR_2", TextPrefix + "STAR_3" };

    /// <summary>The door while closed and once opened (bad and good colours).</summary>
    public static Color DoorClosed => Palette.Orange;
    public static Color DoorOpen => Palette.Blue;

    /// <summary>
    /// Writes one sector whose tiles stand 4 apart along x, linked east and west. Tile 0 becomes
    /// position [0,0,0] with neighbours [-1,1,-1,-1], and tile 15 becomes [60,0,0] with
    /// [-1,-1,-1,14]; -1 means no neighbour.
    /// </summary>
    public static string Document()
    {
        var nodes = new List<string>();
        for (int i = 0; i < TileCount; i++)
        {
            // The last tile needs this check to end the path, while the west link needs none,
            // because i - 1 is already -1 for tile 0.
            int east = i + 1 < TileCount ? i + 1 : -1;
            // Invariant formatting keeps the minus signs valid JSON under any culture, and the
            // doubled braces come out as single ones.
            nodes.Add(FormattableString.Invariant($"{{\"type_id\":\"0000\",\"position\":[{i * 4},0,0],\"neighbours\":[-1,{east},-1,{i - 1}]}}"));
        }
        return "[{\"name\":\"Effects\",\"nodes\":[" + string.Join(",", nodes) + "]}]";
    }

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    /// <summary>
    /// Runs in order of need: tiles, checkpoint, player, camera, runner, stations, then the
    /// effects. The helpers index the finished stations array, and those for the hack and telescope
    /// also need the camera system.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Registered before AddProp fetches the rotator timeline, which is the one that uses this
        // track.
        ObjectRotatorTrack.Register();
        var level = new GameObject("Level");
        var settings = LevelMakerCatalogueDefinition.LoadSettings();
        var director = LevelSceneBuilder.Director(level, settings);
        var turns = level.GetComponent<LevelTurnManager>()!;
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var builder = CampaignScenes.ImportStoryDocument(JsonNode.Parse(Document()), checkpoints, settings);
        // With no tiles there is nowhere to put a station, so the scene stops here without player,
        // camera or runner.
        if (builder == null) return;
        var nodes = builder.NodeInstances;
        var faction = CampaignScenes.StoryPlayerFaction;

        // A single checkpoint at the start; its flag stands off the tile's centre, clear of the
        // spot where the player appears.
        var start = new GameObject("CHECKPOINT_STORYFX_1", nodes[StartTile].Transform);
        start.Transform.LocalPosition = new Vector3(-1.3f, 0, 1.3f);
        ModelParts.Part(start, "Pole", Mesh.Cylinder(0.15f, 1.6f), new Vector3(0, 0.8f, 0), Palette.Graphite);
        var checkpoint = StoryCheckpoints.Place(start, nodes[StartTile], faction);
        checkpoint.m_CheckpointLID = start.Name;
        checkpoint.m_PlayerDirection = Direction.East;
        checkpoints.m_Checkpoints.Add(checkpoint);

        var player = PlayerFigure.Make(nodes[StartTile], checkpoints, faction);
        player.StartDirection = Direction.East;
        // Fills in a tag only where none has been set, so a tag the figure already carries is
        // kept.
        if (string.IsNullOrEmpty(player.GameObject.Tag) || player.GameObject.Tag == "Untagged") player.GameObject.Tag = DisableOnPlayerCollision.PlayerTag;
        // The door's sensor needs a volume to touch. At 1.8 high and centred at 0.9, the box
        // stands on the ground, with its base at 0.
        var body = player.GameObject.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.2f, 1.8f, 1.2f);
        body.Center = new Vector3(0, 0.9f, 0);
        new GameObject("Click Controller").AddComponent<PlayerClickController>().m_Player = player;

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        camera.Transform.Position = player.Transform.Position + LevelCameras.FollowOffset;
        var follow = LevelCameras.FollowPlayer(camera, player.Transform);
        // The hack and telescope views must join the system that runs the follow camera, which
        // sits on the follow camera's parent.
        var cameras = follow.Transform.Parent!.GetComponent<VirtualCameraSystem>()!;

        // Created ahead of the stations because AddHack and AddTelescope write their views into
        // it, and they and AddLamps subscribe its methods.
        var runner = level.AddComponent<StoryEffectsRunner>();
        runner.Director = director;
        runner.Turns = turns;
        runner.Player = player;
        runner.FollowCamera = follow;
        var texts = new GameObject("Puzzle Texts"); // localized sources the puzzles read, without labels of their own
        var stations = new Station[TileCount];
        // Every station exists before any helper runs. Their labels go to the runner, which
        // refreshes them once the language data is loaded.
        for (int i = 0; i < TileCount; i++)
        {
            stations[i] = new Station(nodes[i], i, faction);
            runner.Labels.Add(stations[i].Label);
        }

        // What the helpers return is what the runner acts on later. Effects without a returned
        // value, such as the prop, the walker, the bob and the shake, run on their own or from
        // their tile trigger.
        runner.Guard = AddDissolveGuard(stations[DissolveTile]);
        AddProp(stations[PropTile]);
        runner.Swap = AddMaterials(stations[MaterialsTile]);
        runner.Door = AddDoor(stations[DoorTile]);
        runner.Timer = AddTimer(stations[TimerTile]);
        AddWalker(stations[WalkerTile]);
        AddBob(stations[BobTile]);
        AddShake(stations[ShakeTile]);
        runner.Puzzles = AddPuzzles(stations[PuzzleTile], texts);
        runner.Hack = AddHack(stations[HackTile], cameras, runner);
        runner.Healthbar = AddHealth(stations[HealthTile]);
        runner.Telescope = AddTelescope(stations[TelescopeTile], cameras, runner);
        // The pair shows both settings of one helper: the first hint's trigger disables itself
        // after use, the second one's stays ready for another visit.
        runner.Hints.Add(AddHint(stations[HintTile], disablesItself: true, TextPrefix + "HINT_ONCE"));
        runner.Hints.Add(AddHint(stations[StayingHintTile], disablesItself: false, TextPrefix + "HINT_BACK"));
        runner.Lamps = AddLamps(stations[LampTile], runner);

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.FontSize = 24;
        runner.Caption = caption;
    }

    /// <summary>A tile's station: a root north of the tile with a name label above it, and a trigger on the tile when asked.</summary>
    private sealed class Station
    {
        public Station(Node node, int index, FactionTypeDefinition faction)
        {
            Node = node;
            Faction = faction;
            Root = new GameObject("Station " + index, node.Transform);
            // Parts placed under the root are measured from this point, 3.2 north of the tile's
            // centre, which leaves the tile free for the player.
            Root.Transform.LocalPosition = new Vector3(0, 0, 3.2f);
            var labelGo = new GameObject("Station Label " + index, Root.Transform);
            var text = labelGo.AddComponent<ScreenText>();
            text.FontSize = 18;
            // Neighbouring names sit at two heights so they do not run into each other.
            labelGo.AddComponent<DemoScreenAnchor>().Offset = new Vector3(0, index % 2 == 0 ? 3.4f : 4.4f, 0);
            Label = labelGo.AddComponent<LocalizedLabelUI>();
            // The identifier is set here but the text is filled in later, when the runner calls
            // UpdateLabel.
            Label.m_LocalizationID = TextPrefix + "STATION_" + StationTexts[index];
            Label.m_CanvasTextLabel = text;
        }

        public Node Node { get; }
        public FactionTypeDefinition Faction { get; }
        public GameObject Root { get; }
        public LocalizedLabelUI Label { get; }

        /// <summary>
        /// Positions are relative to the root, so a local z of -1.2 lies 2.0 north of the tile's
        /// centre.
        /// </summary>
        public GameObject Part(string name, Mesh mesh, Vector3 local, Color color) => ModelParts.Part(Root, name, mesh, local, color);

        /// <summary>A trigger on the tile that raises a channel each time the player enters.</summary>
        public GameEventTrigger Trigger(Action onTrigger, bool disablesItself = false)
        {
            // Hangs from the tile and not from the root, because the player enters the tile. The
            // entry in the tile's object list is what ties it to that node.
            var trigger = new GameObject("Trigger", Node.Transform).AddComponent<GameEventTrigger>();
            if (Node is LevelMakerNode tile) tile.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
            trigger.m_AllowedFaction = Faction;
            trigger.m_DisableAfterTrigger = disablesItself;
            // Every call makes its own channel with one listener, so entering one station cannot
            // set off another.
            var channel = new EventChannel("ev_storyfx_" + Root.Name);
            channel.Add(onTrigger, trigger);
            trigger.m_TriggerEvents.Add(channel);
            return trigger;
        }

        /// <summary>
        /// Makes a text label that follows a point in the world. The component asked for is added
        /// last, when the text and the anchor are already on the object, so callers can fetch
        /// either with GetComponent. Without a parent it goes under the station's root.
        /// </summary>
        public T Label3D<T>(string name, Vector3 local, GameObject? parent = null, int fontSize = 22) where T : Component, new()
        {
            var go = new GameObject(name, (parent ?? Root).Transform);
            go.Transform.LocalPosition = local;
            var text = go.AddComponent<ScreenText>();
            text.FontSize = fontSize;
            text.Color = Palette.Sun;
            go.AddComponent<DemoScreenAnchor>().Offset = Vector3.Zero;
            return go.AddComponent<T>();
        }
    }

    /// <summary>
    /// Builds a guard from two parts that share one dissolve effect. Nothing here starts it: the
    /// runner's loop waits 2 seconds, dissolves it out, waits 2 more and brings it back.
    /// </summary>
    private static DissolveEffect AddDissolveGuard(Station s)
    {
        var guard = new GameObject("Dissolving Guard", s.Root.Transform);
        var dissolve = new Material(Palette.Vermillion, ShaderLooks.Dissolve) { Name = "dissolve" };
        var effect = guard.AddComponent<DissolveEffect>();
        effect.m_MaterialToApply = dissolve;
        foreach (var (name, mesh, at, color) in new[]
        {
            ("Body", Mesh.Box(new Vector3(1.2f, 1.4f, 0.9f)), new Vector3(0, 0.7f, 0), Palette.Vermillion),
            ("Visor", Mesh.Box(new Vector3(1.0f, 0.25f, 0.2f)), new Vector3(0, 1.15f, -0.5f), Palette.Cloud),
        })
        {
            var part = ModelParts.Part(guard, name, mesh, at, color);
            var r = part.GetComponent<MeshRenderer>()!;
            // Stores each part's own colour under the effect's property name, so the vermillion
            // body and the pale visor stay distinct although one dissolve material serves both.
            r.SharedMaterial!.SetColor(DissolveEffect.DiffuseColorProperty, color);
            effect.m_DissolveRenderers.Add(r);
        }
        return effect;
    }

    /// <summary>
    /// Sets up two things that one trigger plays together: a crate that rises and returns, and a
    /// statue turned by a timeline.
    /// </summary>
    private static void AddProp(Station s)
    {
        var crate = s.Part("Crate", Mesh.Box(new Vector3(1.2f, 1.2f, 1.2f)), new Vector3(-1f, 0.6f, 0), Palette.Stone);
        var up = new GameObject("Crate Up", s.Root.Transform);
        up.Transform.LocalPosition = new Vector3(-1f, 2.2f, 0);
        // A separate marker is needed for the way back, because the crate's own transform moves
        // with it and could not mark where it began. Crate and markers share one parent, so their
        // local positions compare directly.
        var back = new GameObject("Crate Back", s.Root.Transform);
        back.Transform.LocalPosition = crate.Transform.LocalPosition;
        var prop = s.Root.AddComponent<AnimateProp>();
        prop.SetTarget(crate.Transform);
        // The crate goes from height 0.6 to 2.2 while growing to 1.4 times its size, then back to
        // its first place and a scale of one, so each run ends where the next begins.
        prop.m_MoveInstructions = new[]
        {
            new AnimateProp.MoveInstruction { m_TargetPosition = up.Transform, m_TargetLocalScale = new Vector3(1.4f), Duration = 0.6f },
            new AnimateProp.MoveInstruction { m_TargetPosition = back.Transform, m_TargetLocalScale = Vector3.One, Duration = 0.6f },
        };

        var statue = s.Part("Statue", Mesh.Box(new Vector3(0.5f, 1.8f, 1.2f)), new Vector3(1.2f, 0.9f, 0), Palette.Berry);
        var timeline = new GameObject("Rotator Timeline", s.Root.Transform).AddComponent<PlayableDirector>();
        timeline.Asset = Definitions.Get<TimelineDefinition>(RotatorTimeline)?.Asset;
        // Connects the name used for the binding to this statue; the timeline definition itself
        // knows nothing of the scene's objects.
        timeline.SetGenericBinding("statue", statue);
        s.Trigger(() =>
        {
            prop.Animate();
            timeline.Play();
        });
    }

    /// <summary>
    /// Fills one station with several independent material effects and returns the screen's swap,
    /// which the runner keeps.
    /// </summary>
    private static MaterialSwap AddMaterials(Station s)
    {
        var screen = s.Part("Swap Screen", Mesh.Box(new Vector3(1.4f, 1.0f, 0.1f)), new Vector3(-1.4f, 1.2f, 0), Palette.Ink);
        var renderer = screen.GetComponent<MeshRenderer>()!;
        // Alternates between the two materials, with 1 to 2 as the time range for the default and
        // a shorter 0.5 to 1 for the secondary, so the screen is off for longer than it is on.
        var swap = screen.AddComponent<MaterialSwap>();
        swap.m_DefaultMaterial = new Material(Palette.Ink) { Name = "screen off" };
        swap.m_SecondaryMaterial = new Material(Palette.Sky) { Name = "screen on" };
        // Puts the renderer on the default material at once, so what is seen matches the state the
        // swap starts from.
        renderer.SharedMaterial = swap.m_DefaultMaterial;
        (swap.m_MeshRenderer, swap.m_MinTimeDefault, swap.m_MaxTimeDefault, swap.m_MinTimeSecondary, swap.m_MaxTimeSecondary) = (renderer, 1f, 2f, 0.5f, 1f);

        // Both panels are synchronised, with panel 0 as the master. More panels can follow it, but
        // there should be one master.
        for (int i = 0; i < 2; i++)
        {
            var panel = s.Part("Glitch Panel " + i, Mesh.Box(new Vector3(0.6f, 0.6f, 0.1f)), new Vector3(-0.3f + i * 0.7f, 1.8f, 0), Palette.Berry);
            panel.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Palette.Berry, ShaderLooks.Glitch) { Name = "glitch" };
            var glitch = panel.AddComponent<GlitchShaderController>();
            glitch.m_Sync = true;
            glitch.m_SyncMaster = i == 0;
        }

        var switcher = s.Root.AddComponent<RandomMaterialSwitcher>();
        // Three materials serve two cubes. The loop below starts cube 0 on the first and cube 1 on
        // the second, so the list must not be shorter than the number of cubes.
        switcher.m_materials.AddRange(new[] { new Material(Palette.Sun), new Material(Palette.Cloud), new Material(Palette.Leaf) });
        switcher.m_switchTime = 1f;
        for (int i = 0; i < 2; i++)
        {
            var cube = s.Part("Switching Cube " + i, Mesh.Box(new Vector3(0.5f, 0.5f, 0.5f)), new Vector3(-0.3f + i * 0.7f, 0.6f, 0), Palette.Sun);
            var r = cube.GetComponent<MeshRenderer>()!;
            r.SharedMaterial = switcher.m_materials[i];
            switcher.m_objects.Add(r);
        }

        var button = s.Part("Outlined Button", Mesh.Box(new Vector3(0.8f, 0.8f, 0.8f)), new Vector3(1.5f, 0.6f, 0), Palette.Cloud);
        // Matches the edges of the visible cube, so the clickable area is the button itself.
        button.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        var outline = button.AddComponent<OutlineShaderComponent>();
        outline.m_OutlineShader = new Material(Palette.Stone, ShaderLooks.Outline) { Name = "outline" };
        (outline.m_HighlightColor, outline.m_ClickColor) = (Palette.Sun, Palette.Sky);
        var clicks = button.AddComponent<EventOnClick>();
        // Mouse down leads to the highlight and the press event to the click colour; the method
        // names are passed along with the delegates.
        clicks.m_OnMouseDownEvent!.AddPersistentListener(outline, outline.OnCursorOverObject, nameof(OutlineShaderComponent.OnCursorOverObject));
        clicks.m_OnMousePressedEvent!.AddPersistentListener(outline, outline.OnObjectClicked, nameof(OutlineShaderComponent.OnObjectClicked));

        var belt = s.Part("Belt", Mesh.Box(new Vector3(2.6f, 0.1f, 0.8f)), new Vector3(0, 0.05f, 1f), Palette.Graphite);
        belt.AddComponent<AnimatedTextureOffset>();
        return swap;
    }

    /// <summary>
    /// Builds a closed door and a touch sensor that opens it. No handler here closes it again, so
    /// once touched it stays open, and a later touch leads to the same end position.
    /// </summary>
    private static MeshRenderer AddDoor(Station s)
    {
        var door = s.Part("Door", Mesh.Box(new Vector3(2.4f, 2.6f, 0.3f)), new Vector3(0, 1.3f, -1.2f), DoorClosed);
        var renderer = door.GetComponent<MeshRenderer>()!;
        var open = new Material(DoorOpen) { Name = "door open" };
        // The touch volume covers the tile in front of the door.
        var sensor = new GameObject("Door Sensor", s.Node.Transform);
        // The volume reaches 1.5 from the tile's centre and the player's box 0.6 from its own.
        // With tiles 4 apart, a player on the next tile ends 3.4 away and does not touch it.
        var volume = sensor.AddComponent<BoxCollider>();
        (volume.IsTrigger, volume.Size, volume.Center) = (true, new Vector3(3f, 2f, 3f), new Vector3(0, 1f, 0));
        // Kinematic and without gravity, so the sensor takes part in physics but stays on its
        // tile.
        var body = sensor.AddComponent<Rigidbody>();
        (body.IsKinematic, body.UseGravity) = (true, false);
        var glue = sensor.AddComponent<EventOnCollision>();
        // Restricts the event to the player, so other colliders passing through leave the door
        // shut.
        glue.m_CollidingObject = "Player";
        var opened = new SceneEvent();
        opened.AddListener(() =>
        {
            renderer.SharedMaterial = open;
            // The door is 2.6 high, so moving its centre from 1.3 to -0.9 leaves its top at 0.4,
            // low enough to show the way is open.
            door.Transform.TweenLocalPositionY(-0.9f, 0.6f);
        });
        glue.m_OnTriggerEnter.Add(opened);
        return renderer;
    }

    /// <summary>
    /// Makes the countdown label as a free object, since the runner pins it to the top right of the
    /// screen in every late update instead of letting it follow the station.
    /// </summary>
    private static EventOnTextTimer AddTimer(Station s)
    {
        s.Part("Clock", Mesh.Cylinder(1.2f, 0.2f), new Vector3(0, 1.4f, 0), Palette.Ink);
        var go = new GameObject("Timer Label");
        var text = go.AddComponent<ScreenText>();
        text.FontSize = 40;
        text.Color = Palette.Cloud;
        var timer = go.AddComponent<EventOnTextTimer>();
        timer.m_TimerText = text;
        // 600 seconds make ten minutes. The count begins when the runner calls StartTimer, after
        // the texts have loaded.
        timer.m_TimerInSeconds = 600f;
        // Writes the label once now, so it has a text while the countdown is still waiting.
        timer.UpdateTimeText(0f);
        return timer;
    }

    /// <summary>
    /// Sends a small figure round a rectangle behind its station, without any trigger: it starts by
    /// itself and loops.
    /// </summary>
    private static void AddWalker(Station s)
    {
        var walkerGo = new GameObject("Walker", s.Root.Transform);
        ModelParts.Part(walkerGo, "Body", Mesh.Cylinder(0.7f, 1.2f), new Vector3(0, 0.6f, 0), Palette.Cloud);
        ModelParts.Part(walkerGo, "Nose", Mesh.Cone(0.3f, 0.5f), new Vector3(0, 1.0f, 0.4f), Palette.Sun);
        var walker = walkerGo.AddComponent<ObjectTweenAlongPath>();
        // Path points are world positions, so the corner offsets are added to where the walker
        // stands now. Moving the station afterwards would leave the path behind.
        var c = walkerGo.Transform.Position;
        // Goes east, north, west, south and back to the centre. The closing zero offset is the one
        // that gets the 0.5 start delay, a short rest between rounds.
        foreach (var p in new[] { new Vector3(1.5f, 0, 0), new Vector3(1.5f, 0, 1.5f), new Vector3(-1.5f, 0, 1.5f), new Vector3(-1.5f, 0, 0), Vector3.Zero })
            walker.m_PathPoints.Add(new TweenPathPoint { m_Point = c + p, m_StartupDelay = p == Vector3.Zero ? 0.5f : 0f });
        (walker.m_Duration, walker.m_Loop, walker.m_StartOnStart, walker.m_EndLookDirection) = (6f, true, true, Direction.South);
    }

    private static void AddBob(Station s)
    {
        s.Part("Post", Mesh.Cylinder(0.15f, 1.2f), new Vector3(0, 0.6f, 0), Palette.Graphite);
        var sign = s.Part("Bobbing Sign", Mesh.Box(new Vector3(1.6f, 0.8f, 0.1f)), new Vector3(0, 2f, 0), Palette.Sun);
        // Sits on the sign alone, so the post beside it stays still.
        var bob = sign.AddComponent<BobObject>();
        (bob.m_Strength, bob.m_Duration) = (1f, 2.5f);
    }

    private static void AddShake(Station s)
    {
        var rig = new GameObject("Camera Rig", s.Root.Transform);
        ModelParts.Part(rig, "Tripod", Mesh.Cylinder(0.2f, 1.4f), new Vector3(0, 0.7f, 0), Palette.Graphite);
        var head = ModelParts.Part(rig, "Camera", Mesh.Box(new Vector3(1.0f, 0.6f, 0.8f)), new Vector3(0, 1.7f, 0), Palette.Stone);
        // Sits on the camera head, not on the rig, so the tripod is no part of what it is attached
        // to. Each entry to the tile calls its shake.
        var shake = head.AddComponent<TweenCamShake>();
        (shake.m_PositionShiftMin, shake.m_PositionShiftMax, shake.m_Duration, shake.m_Vibratio, shake.m_Elasticity, shake.m_Delay) = (0.3f, 0.6f, 0.6f, 12, 0.6f, 0.1f);
        s.Trigger(shake.OnEventCameraShake);
    }

    /// <summary>
    /// Collects the text puzzles under one inactive root, which the runner switches on after it has
    /// updated the labels they read from.
    /// </summary>
    private static GameObject AddPuzzles(Station s, GameObject texts)
    {
        var root = new GameObject("Puzzles", s.Root.Transform);
        root.SetActive(false); // switched on once the texts are loaded: each puzzle builds itself when enabled

        // Makes a text source without a visible label. It goes under the separate active object,
        // not the inactive root, so the runner's search can find and update it before the puzzles
        // start.
        LocalizedLabelUI Source(string id)
        {
            var label = new GameObject(id, texts.Transform).AddComponent<LocalizedLabelUI>();
            label.m_LocalizationID = id;
            return label;
        }

        var sortGo = new GameObject("Sorted Columns", root.Transform);
        var sort = sortGo.AddComponent<AssignmentSortTexts>();
        sort.m_LocalizedLabel = Source(TextPrefix + "SORT");
        // Stacks four lines at heights 8.4, 7.5, 6.6 and 5.7; the order in the list runs from top
        // to bottom.
        for (int i = 0; i < 4; i++)
        {
            var col = new GameObject("Column " + i, sortGo.Transform);
            col.Transform.LocalPosition = new Vector3(0, 8.4f - i * 0.9f, 0);
            var text = col.AddComponent<ScreenText>();
            (text.FontSize, text.Color) = (20, Palette.Cloud);
            col.AddComponent<DemoScreenAnchor>().Offset = Vector3.Zero;
            sort.m_TextComponents.Add(text);
        }

        var reverse = s.Label3D<ReverseText>("Reversed", new Vector3(0, 2.2f, 0), root);
        reverse.m_CanvasTextLabel = reverse.GetComponent<ScreenText>();
        reverse.m_LocalizedLabel = Source(TextPrefix + "REVERSE");

        // The three parsers read the same letter, index 0 of one text, and show it side by side as
        // a letter, a number and in binary.
        var types = new[] { LocalizedLabelToBinaryParser.Type.letter, LocalizedLabelToBinaryParser.Type.number, LocalizedLabelToBinaryParser.Type.binary };
        for (int i = 0; i < types.Length; i++)
        {
            var parser = s.Label3D<LocalizedLabelToBinaryParser>("Letter " + types[i], new Vector3(-1.5f + i * 1.5f, 1.2f, 0), root);
            (parser.m_LocalizedKey, parser.m_LetterIndex, parser.m_Type) = (TextPrefix + "LETTER", 0, types[i]);
        }

        var random = s.Label3D<GetRandomText>("Random Text", new Vector3(0, 0.4f, 0), root);
        random.m_IsLocalizedText = true;
        random.m_LocalizedTexts.AddRange(RandomTexts);
        // The label handed over is the anchor, not the text component, because the anchor also
        // accepts text, as the runner does with the hack's progress.
        random.m_TextLabel = random.GetComponent<DemoScreenAnchor>();
        // The trigger hangs from the tile, outside the inactive root, and each entry asks for
        // another text.
        s.Trigger(random.OnEventSetRandomText);
        return root;
    }

    /// <summary>
    /// Builds a clickable figure with its own camera. A press raises the hack amount, the completed
    /// hack raises its event, and the runner's OnHacked then waits 1.2 seconds and gives the view
    /// back to the follow camera.
    /// </summary>
    private static ZevoroClickHack AddHack(Station s, VirtualCameraSystem cameras, StoryEffectsRunner runner)
    {
        var zevoro = new GameObject("Zevoro", s.Root.Transform);
        ModelParts.Part(zevoro, "Body", Mesh.Cylinder(1.0f, 1.5f), new Vector3(0, 0.75f, 0), Palette.Berry);
        ModelParts.Part(zevoro, "Laptop", Mesh.Box(new Vector3(0.9f, 0.5f, 0.1f)), new Vector3(0, 1.2f, -0.6f), Palette.Sky);
        var click = zevoro.AddComponent<BoxCollider>();
        (click.Size, click.Center) = (new Vector3(1.6f, 2f, 1.6f), new Vector3(0, 1f, 0));
        var view = new GameObject("Hack Camera", cameras.Transform);
        // Starts inactive so that the follow camera stays live; the hack receives the camera
        // through its start field.
        view.SetActive(false);
        view.Transform.Position = zevoro.Transform.Position + new Vector3(0, 9f, -7f);
        // Aims at a point 1 above the figure's base, so from 9 up and 7 south the direction is (0,
        // -8, 7).
        view.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(zevoro.Transform.Position + new Vector3(0, 1, 0) - view.Transform.Position));
        var cam = view.AddComponent<VirtualCamera>();
        // The orthographic size counts here, because the runner turns the main camera orthographic
        // while this view is live.
        cam.Lens = new CameraLens { FieldOfView = 45f, OrthographicSize = 4f, NearClip = 0.1f, FarClip = 500f };
        cameras.m_VirtualCameras.Add(cam);
        var hack = zevoro.AddComponent<ZevoroClickHack>();
        (hack.m_HackAmount, hack.m_VirtualCamStart) = (3, cam);
        // One object serves two users: the hack holds it as its slider, and the runner writes the
        // progress into it, drawing ##- for an amount of 2 out of 3.
        var slider = s.Label3D<DemoScreenAnchor>("Hack Progress", new Vector3(0, 2.4f, 0));
        hack.m_SliderUIObject = slider.GameObject;
        runner.HackView = cam;
        runner.HackProgress = slider;
        hack.m_HackEvent.AddListener(runner.OnHacked);
        var clicks = zevoro.AddComponent<EventOnClick>();
        clicks.m_OnMousePressedEvent!.AddPersistentListener(hack, hack.IncreaseHackAmount, nameof(ZevoroClickHack.IncreaseHackAmount));
        return hack;
    }

    /// <summary>
    /// Builds a bar on a screen canvas and a trigger that shows it at 50 out of 100.
    /// </summary>
    private static Healthbar AddHealth(Station s)
    {
        var canvasGo = new GameObject("Health Canvas");
        canvasGo.AddComponent<Canvas>().SortingOrder = 5;
        canvasGo.AddComponent<CanvasScaler>();
        var visuals = new GameObject("Health Bar", canvasGo.Transform);
        Place(visuals, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -90), new Vector2(400, 36));
        visuals.AddComponent<CanvasImage>().Color = Palette.Stone;
        var fillGo = new GameObject("Health Fill", visuals.Transform);
        // The fill is as wide as the bar, 400, and that is where the range of -400 to 0 comes
        // from: at 0 it covers the bar, at -400 it lies a full width to the left. A new width
        // needs a new minimum.
        Place(fillGo, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(400, 0));
        fillGo.AddComponent<CanvasImage>().Color = Palette.Blue;
        var bar = canvasGo.AddComponent<Healthbar>();
        (bar.m_Visuals, bar.m_Healthbar, bar.m_MinPosition, bar.m_MaxPosition, bar.m_MaxHealth) = (visuals, fillGo.GetComponent<RectTransform>(), -400f, 0f, 100);
        // Hides the visuals but not the canvas object, so the Healthbar component itself stays
        // active and can bring them back.
        visuals.SetActive(false);

        s.Part("Heart", Mesh.Sphere(1.0f), new Vector3(0, 1.2f, 0), Palette.Vermillion);
        // Built by hand because Station.Trigger makes a different trigger type; the tile entry
        // below has to be repeated for the same reason.
        var trigger = new GameObject("Health Trigger", s.Node.Transform).AddComponent<HealthbarTrigger>();
        if (s.Node is LevelMakerNode tile) tile.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        (trigger.m_Healthbar, trigger.m_AllowedFaction, trigger.m_Health, trigger.m_Show) = (bar, s.Faction, 50, true);
        return bar;
    }

    /// <summary>
    /// Builds the telescope's view, three sky objects and the label for their names. The runner's
    /// tour then switches to the view and asks the controller for one target after another.
    /// </summary>
    private static TelescopeController AddTelescope(Station s, VirtualCameraSystem cameras, StoryEffectsRunner runner)
    {
        s.Part("Tube", Mesh.Cylinder(0.4f, 1.6f), new Vector3(0, 1.4f, 0), Palette.Stone);
        var view = new GameObject("Telescope Camera", cameras.Transform);
        view.SetActive(false);
        view.Transform.Position = s.Root.Transform.Position + new Vector3(0, 3f, 0);
        view.Transform.Rotation = Rotation.LookRotation(Vector3.UnitZ);
        var cam = view.AddComponent<VirtualCamera>();
        cam.Lens = new CameraLens { FieldOfView = 45f, OrthographicSize = 5f, NearClip = 0.1f, FarClip = 500f };
        // The box is 60 long and centred 30 ahead, so it runs from the camera to 60 in front, and
        // it moves and turns with the view.
        var detector = view.AddComponent<BoxCollider>();
        (detector.IsTrigger, detector.Size, detector.Center) = (true, new Vector3(8f, 8f, 60f), new Vector3(0, 0, 30f));
        var body = view.AddComponent<Rigidbody>();
        (body.IsKinematic, body.UseGravity) = (true, false);
        view.AddComponent<TelescopeTrigger>();
        cameras.m_VirtualCameras.Add(cam);

        // The normal zoom of 5 equals the camera's orthographic size and the first zoom level, so
        // the view starts without a jump.
        var controller = s.Root.AddComponent<TelescopeController>();
        (controller.m_Camera, controller.m_TelescopeNormalZoom, controller.m_CameraSpeed) = (cam, 5f, 1.2f);
        controller.m_ZoomLevels = new List<float> { 5f, 10f };
        var colours = new[] { Palette.Sun, Palette.Sky, Palette.Berry };
        for (int i = 0; i < 3; i++)
        {
            var star = new GameObject("Sky Object " + (i + 1));
            // The objects stand at x -14, 0 and 14 and at heights 6, 8 and 10 from the camera. The
            // detector reaches just 4 up, so none is inside it until the view moves.
            star.Transform.Position = view.Transform.Position + new Vector3((i - 1) * 14f, 6f + i * 2f, 34f);
            var r = star.AddComponent<MeshRenderer>();
            (r.Mesh, r.Material) = (Mesh.Sphere(2.4f), new Material(colours[i]));
            var collider = star.AddComponent<BoxCollider>();
            (collider.Size, collider.Enabled) = (new Vector3(2.4f), false);
            var target = star.AddComponent<TelescopeObject>();
            (target.m_Collider, target.m_ObjectName) = (collider, StarTexts[i]);
            target.m_ZoomOffsets.AddRange(s_NameOffsets);
            // The list order is the order of the tour, and the tour's length follows the count:
            // three objects at 3.5 seconds each take 10.5 seconds.
            controller.m_TelescopeObjects.Add(target);
        }
        var name = new GameObject("Telescope Name").AddComponent<ScreenText>();
        (name.FontSize, name.Color, name.Enabled) = (34, Palette.Sun, false);
        // Links the controller to the name label, which starts disabled and is empty of any star's
        // name until then.
        var tracker = name.GameObject.AddComponent<TelescopeObjectUITracker>();
        (tracker.m_TelescopeController, tracker.m_NameTextLabel) = (controller, name);
        runner.TelescopeView = cam;
        // Works once. A trigger left active could start a second tour while the first is still
        // moving the camera.
        s.Trigger(runner.LookThroughTelescope, disablesItself: true);
        return controller;
    }

    /// <summary>
    /// Puts a speech bubble with its text above the tile and returns the hint for the runner's
    /// list.
    /// </summary>
    private static InGameHintText AddHint(Station s, bool disablesItself, string textId)
    {
        var trigger = s.Trigger(() => { }, disablesItself); // leaving raises the leave event either way
        // The hint is a child of the trigger it belongs to, not of the station's root, so it
        // stands over the tile itself.
        var hint = new GameObject("Hint", trigger.Transform);
        hint.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        ModelParts.Part(hint, "Bubble", Mesh.Box(new Vector3(1.4f, 0.8f, 0.2f)), Vector3.Zero, Palette.Sun);
        var text = hint.AddComponent<ScreenText>();
        (text.FontSize, text.Color) = (20, Palette.Cloud);
        // The two hints stand on neighbouring tiles, so one text goes above its bubble and the
        // other below, at heights 3.0 and 1.4, to keep them apart.
        hint.AddComponent<DemoScreenAnchor>().Offset = new Vector3(0, disablesItself ? 0.8f : -0.8f, 0);
        var label = hint.AddComponent<LocalizedLabelUI>();
        (label.m_LocalizationID, label.m_CanvasTextLabel) = (textId, text);
        // Added last, when the text and the label it appears with are already on the object.
        return hint.AddComponent<InGameHintText>();
    }

    /// <summary>
    /// Builds four lamps in a row from x -1.5 to 1.5 and lets the runner light them in turn.
    /// </summary>
    private static EnableChild AddLamps(Station s, StoryEffectsRunner runner)
    {
        var row = new GameObject("Lamps", s.Root.Transform);
        var enabler = row.AddComponent<EnableChild>();
        for (int i = 0; i < 4; i++)
        {
            var lampGo = new GameObject("Lamp " + i, row.Transform);
            lampGo.Transform.LocalPosition = new Vector3(-1.5f + i, 0, 0);
            ModelParts.Part(lampGo, "Pole", Mesh.Cylinder(0.12f, 1.2f), new Vector3(0, 0.6f, 0), Palette.Graphite);
            var bulb = ModelParts.Part(lampGo, "Bulb", Mesh.Sphere(0.5f), new Vector3(0, 1.4f, 0), Palette.Stone);
            var lamp = lampGo.AddComponent<DemoLamp>();
            lamp.Bulb = bulb.GetComponent<MeshRenderer>();
            // The list order sets the lighting order. The runner takes its visit number modulo the
            // count, so the fifth visit returns to lamp 0.
            enabler.m_Children.Add(lampGo);
        }
        // The trigger stays active after use, because every new entry has to move the light on by
        // one lamp.
        s.Trigger(runner.NextLamp);
        return enabler;
    }
}
