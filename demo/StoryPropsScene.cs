/*
 * Lays out a grid of tiles, links them into a route and puts one interactive station on each stop.
 * Register hands Build to the scene manager under Key; Build then makes the level, the tiles, the
 * player and the avatar manager, lets Stations fill the tiles, and finally passes the results to
 * StoryPropsRunner. The stations depend on the node dictionary and on the player, so both exist
 * before the first station is built. A station is usually a switched-off object under its tile,
 * holding a component that does the work and a LevelObject whose trigger calls it. Build switches
 * the stations on as its last step, when all references are set.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;

namespace Nimbrel.Demo;

/// <summary>
/// A story scene built in code where each component level object does its job as the player comes by: a lever
/// opens a door, a data block is kept, a gate asks 3 databits, a tile carries the player, a teleporter, an
/// auto-walk and a walk-to-node move it, two hats swap, a weight squashes a bug off its head, a booth makes it a
/// robot, a clicker counts, a cannon counts down to the last door, a camera trigger blends to a closer view, and
/// the exit wins.
/// </summary>
public static class StoryPropsScene
{
    public const string Key = "story-props";
    /// <summary>
    /// Save variable name of the data block pickup, distinct from DataBlockItem, which names the
    /// item that lands in the inventory.
    /// </summary>
    public const string DataBlockKey = "story_props_db_1";
    public const string DataBlockItem = "ITEM_DATA_BLOCK";
    public const string MoneyItem = "MONEY_DEBIT";
    /// <summary>
    /// Shared by the coin pile, the amount picked up, both conditions at the terminal and the
    /// amount removed there. One pile therefore pays for the gate exactly once, and a change here
    /// keeps them all in step.
    /// </summary>
    public const int GateCost = 3;
    /// <summary>
    /// Count at which the clicker's target event plays the confetti.
    /// </summary>
    public const int ClickerTarget = 5;
    /// <summary>
    /// Start value of the countdown. Each use of the cannon takes one off, so 3 goes to 2, 1 and 0,
    /// and the completed countdown opens the last door.
    /// </summary>
    public const int CannonShots = 3;

    /// <summary>
    /// Grid cells, not world positions: CellPosition scales them by 4, so Exit (3, 4) lies at (12,
    /// 0, 16). Static fields are initialised in the order they are written, so these must stay
    /// above Tiles, s_Links and Captions; below them, each cell would still read as (0, 0) when
    /// those are filled.
    /// </summary>
    public static readonly (int X, int Z) Start = (0, 0), Lever = (1, 0), Door = (2, 0), DataBlock = (3, 0), Terminal = (4, 0),
        Databits = (4, 1), Gate = (5, 0), Mover = (6, 0), MoverStop = (6, 2), Teleporter = (5, 2), TeleportTarget = (3, 2),
        Autowalk = (2, 2), AutowalkEnd = (1, 2), BlueHat = (1, 3), RedHat = (0, 3), WalkToNode = (2, 3), Corridor = (3, 3),
        Crusher = (4, 3), Booth = (5, 3), Clicker = (6, 3), Cannon = (6, 4), LastDoor = (5, 4), CameraTrigger = (4, 4), Exit = (3, 4);

    /// <summary>Every tile; the mover's stop has none (the moving tile arrives there).</summary>
    public static readonly (int X, int Z)[] Tiles =
    {
        Start, Lever, Door, DataBlock, Terminal, Databits, Gate, Mover, Teleporter, TeleportTarget, Autowalk, AutowalkEnd,
        BlueHat, RedHat, WalkToNode, Corridor, Crusher, Booth, Clicker, Cannon, LastDoor, CameraTrigger, Exit,
    };

    /// <summary>
    /// Pairs of neighbouring cells the player can walk between, each linked in both directions by
    /// Build. Cells that touch but are not listed stay separate: Corridor (3, 3) and Exit (3, 4)
    /// lie side by side, and a link there would let the player skip the crusher, the booth, the
    /// cannon and the last door. Mover to Teleporter is missing because the moving tile makes that
    /// connection, and the teleporter itself bridges the gap to its target. Both cells of a pair
    /// must be in Tiles, or the lookup in Build throws.
    /// </summary>
    private static readonly ((int X, int Z) A, (int X, int Z) B)[] s_Links =
    {
        (Start, Lever), (Lever, Door), (Door, DataBlock), (DataBlock, Terminal), (Terminal, Databits), (Terminal, Gate), (Gate, Mover),
        (TeleportTarget, Autowalk), (Autowalk, AutowalkEnd), (AutowalkEnd, BlueHat), (RedHat, BlueHat), (BlueHat, WalkToNode),
        (WalkToNode, Corridor), (Corridor, Crusher), (Crusher, Booth), (Booth, Clicker), (Clicker, Cannon), (Cannon, LastDoor),
        (LastDoor, CameraTrigger), (CameraTrigger, Exit),
    };

    /// <summary>The text each station shows while the player stands on it.</summary>
    public static readonly IReadOnlyDictionary<(int X, int Z), string> Captions = new Dictionary<(int X, int Z), string>
    {
        // Cells that belong to one station share a text, such as the two hat stands and the end of
        // the auto-walk. StoryPropsRunner compares the clicker and cannon identifiers literally to
        // decide which number to insert, so renaming either means changing its switch as well.
        [Start] = "UI_STORY_PROPS_START", [Lever] = "UI_STORY_PROPS_LEVER", [Door] = "UI_STORY_PROPS_DOOR",
        [DataBlock] = "UI_STORY_PROPS_DATABLOCK", [Terminal] = "UI_STORY_PROPS_TERMINAL", [Databits] = "UI_STORY_PROPS_DATABITS",
        [Gate] = "UI_STORY_PROPS_GATE", [Mover] = "UI_STORY_PROPS_MOVER", [Teleporter] = "UI_STORY_PROPS_TELEPORTER",
        [TeleportTarget] = "UI_STORY_PROPS_TELEPORTER", [Autowalk] = "UI_STORY_PROPS_AUTOWALK", [AutowalkEnd] = "UI_STORY_PROPS_HATS",
        [BlueHat] = "UI_STORY_PROPS_HATS", [RedHat] = "UI_STORY_PROPS_HATS", [WalkToNode] = "UI_STORY_PROPS_WALKTONODE",
        [Corridor] = "UI_STORY_PROPS_WALKTONODE", [Crusher] = "UI_STORY_PROPS_CRUSHER", [Booth] = "UI_STORY_PROPS_BOOTH",
        [Clicker] = "UI_STORY_PROPS_CLICKER", [Cannon] = "UI_STORY_PROPS_CANNON", [LastDoor] = "UI_STORY_PROPS_DOOR",
        [CameraTrigger] = "UI_STORY_PROPS_CAMERA", [Exit] = "UI_STORY_PROPS_EXIT",
    };

    /// <summary>
    /// Shown by the runner while the gate blinks because the player has too few databits.
    /// </summary>
    public const string ShortText = "UI_STORY_PROPS_SHORT";
    public const string WonText = "UI_STORY_PROPS_WON";

    /// <summary>
    /// One shared instance ties the hats together: the three hat definitions, the slot on the
    /// player's model, the equipping of the cap and the runner's status query all refer to this
    /// object. A second definition with the same name would be a different object.
    /// </summary>
    public static readonly AvatarAttributeSlotDefinition HatSlot = new() { m_Name = "Hat" };

    /// <summary>
    /// The start checkpoint and the player are given this same faction object.
    /// </summary>
    private static readonly FactionTypeDefinition s_PlayerFaction = new("Player");

    /// <summary>
    /// Returns the key so that the caller can load the scene by it without naming the constant.
    /// </summary>
    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    /// <summary>
    /// Four units between cell centres, on the ground plane. The mover's stop (6, 2) becomes (24,
    /// 0, 8); offsets used by the stations, such as the doors' 1.9, assume this spacing, which puts
    /// a tile's edge 2 units from its centre.
    /// </summary>
    public static Vector3 CellPosition((int X, int Z) cell) => new(cell.X * 4f, 0f, cell.Z * 4f);

    private static Color Orange => Palette.Orange;
    private static Color Blue => Palette.Blue;

    /// <summary>
    /// Runs in dependency order: tiles before links, links before the reset snapshot, the player
    /// before the stations, the door targets before whatever opens them, and the cameras before the
    /// trigger that needs the close-up. Moving a step up usually means it meets a missing
    /// reference.
    /// </summary>
    public static void Build(Scene scene)
    {
        var level = new GameObject("Level");
        var director = level.AddComponent<LevelDirector>();
        director.m_LevelData = new LevelDataDefinition { m_LevelSaveData = new LevelSaveData("story_props"), m_SaveGameVariableName = "story_props" };
        level.AddComponent<LevelTurnManager>();
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();

        var sector = new GameObject("Sector").AddComponent<LevelSector>();
        sector.Initialize("story_props_sector");
        var tile = new Material(Palette.Slate) { Name = "tile" };
        var nodes = new Dictionary<(int, int), Node>();
        // Every tile must exist before linking starts, because a link looks up both ends and
        // measures the direction between their positions.
        foreach (var c in Tiles) nodes[c] = DemoLevel.MakeTile(sector.Transform, c, tile);
        foreach (var (a, b) in s_Links) Link(nodes[a], nodes[b]);
        // Comes after all links so that each node has its full set of neighbours at this point.
        // Called earlier, it would see only part of the route. The tile mover changes neighbours
        // during play, which is why a state to return to matters.
        foreach (var node in nodes.Values) node.SetNeighboursForReset();

        var flag = new GameObject("Checkpoint", nodes[Start].Transform);
        flag.Transform.LocalPosition = new Vector3(-1.3f, 0, -1.3f);
        ModelParts.Part(flag, "Pole", Mesh.Cylinder(0.15f, 1.6f), new Vector3(0, 0.8f, 0), Palette.Graphite);
        ModelParts.Part(flag, "Flag", Mesh.Box(new Vector3(0.7f, 0.45f, 0.05f)), new Vector3(0.35f, 1.35f, 0), Palette.Leaf);
        // The start checkpoint sits on the first tile and faces the player east, towards the
        // lever. It is added to the checkpoint system before the player is made with that system.
        var checkpoint = StoryCheckpoints.Place(flag, nodes[Start], s_PlayerFaction, findSector: false);
        checkpoint.m_PlayerDirection = Direction.East;
        checkpoints.m_Checkpoints.Add(checkpoint);
        var player = PlayerFigure.Make(nodes[Start], checkpoints, s_PlayerFaction);
        player.StartDirection = Direction.East;
        // The player and the avatar manager share this one inventory, and the runner reads its
        // item amounts for the status line.
        var inventory = player.GameObject.AddComponent<Inventory>();
        player.m_Inventory = inventory;
        var avatars = new GameObject("Avatar Manager").AddComponent<AvatarManager>();
        avatars.m_PlayerInventoryReference = PlayerInventoryReference.Create(avatars.Transform, inventory);
        // The cap is only needed here, to be put on at the start, while the other two go to the
        // hat stands further down.
        var (cap, blueHat, redHat) = Hats();
        var avatar = DressPlayer(player);
        // The avatar is registered before the cap is equipped, so the manager already knows the
        // figure that is to wear it.
        avatars.RegisterAvatarInstance(avatar);
        avatars.EquipAttribute(cap, HatSlot, true);

        // Works on the same node dictionary and player as this method, and collects in Built every
        // object that has to be switched on at the end.
        var stations = new Stations(nodes, player);
        var (door, _) = stations.BuildLeverAndDoor();
        stations.BuildDataBlock();
        var gate = stations.BuildGateAndTerminal();
        stations.BuildDatabitsPickup();
        var mover = stations.BuildTileMover();
        stations.BuildTeleporterAndWalkers();
        var hats = stations.BuildHatStands(blueHat, redHat);
        var crusher = stations.BuildCrusher();
        stations.BuildBooth();
        var clicker = stations.BuildClicker();
        var (cannon, countdown, lastDoor) = stations.BuildCannonAndLastDoor();
        // Made here because the camera trigger on the next line needs the close-up camera, which
        // in turn follows the player.
        var (cameras, closeUp) = MakeCameras(player);
        stations.BuildCameraTrigger(closeUp);
        stations.BuildExit();

        var click = new GameObject("Click Controller").AddComponent<PlayerClickController>();
        click.m_Player = player;
        new GameObject("Language").AddComponent<DemoLanguageSwitch>();
        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.FontSize = 28;
        var status = new GameObject("Status").AddComponent<ScreenText>();
        status.PixelPosition = new Vector2(24, 64);
        status.FontSize = 20;

        // Added once everything it refers to exists. The runner starts the director from its own
        // update, so the level does not begin while the scene is still being put together.
        var runner = level.AddComponent<StoryPropsRunner>();
        runner.Director = director;
        runner.Sector = sector;
        runner.Player = player;
        runner.Nodes = nodes;
        runner.Door = door;
        runner.Gate = gate;
        runner.Mover = mover;
        runner.Hats = hats;
        runner.Crusher = crusher;
        runner.Clicker = clicker;
        runner.Cannon = cannon;
        runner.Countdown = countdown;
        runner.LastDoor = lastDoor;
        runner.Cameras = cameras;
        runner.CloseUp = closeUp;
        runner.Caption = caption;
        runner.Status = status;
        runner.Inventory = inventory;
        runner.Avatars = avatars;
        // Everything was built switched off so that each component met its authored values when created.
        foreach (var go in stations.Built) go.SetActive(true);
    }

    /// <summary>
    /// Connects both ways, reading the direction from world positions, so the tiles must already be
    /// in place. For Start (0, 0) and Lever (1, 0) the direction is east: Start gets Lever as its
    /// east neighbour and Lever gets Start as its west one.
    /// </summary>
    private static void Link(Node a, Node b)
    {
        var d = DirectionUtilities.GetDirection(a.Transform.Position, b.Transform.Position);
        a.SetNeighbour(d, b);
        b.SetNeighbour(d.InverseDirection(), a);
    }

    /// <summary>The cap the player starts with, and the two hats of the same slot that stand in the level.</summary>
    private static (AvatarAttributeDefinition Cap, AvatarAttributeDefinition Blue, AvatarAttributeDefinition Red) Hats()
    {
        // Builds a hat from a switched-off template object, so the template itself is not seen in
        // the level. The mesh is raised by half its height to put its base at the template's
        // origin: the red box is 0.5 high and moves up by 0.25, which lets a hat rest on the point
        // it is attached to.
        AvatarAttributeDefinition Hat(string id, string name, Mesh mesh, Color color)
        {
            var template = new GameObject(id);
            template.SetActive(false);
            ModelParts.Part(template, "Crown", mesh, new Vector3(0, mesh.Size.Y / 2, 0), color);
            var hat = new AvatarAttributeDefinition { m_ReferenceID = id, m_LocalizationID = name, m_SlotDefinition = HatSlot, m_VisualTemplate = template };
            // The slot also lists its hats, so the link between hat and slot runs in both
            // directions and a new hat needs both.
            HatSlot.m_AvatarAttributeDefinitions.Add(hat);
            return hat;
        }
        return (Hat("hat_cap_sky", "ITEM_HAT_CAP", Mesh.Cylinder(0.75f, 0.2f), Palette.SkyDeep),
            Hat("hat_blue", "ITEM_HAT_BLUE", Mesh.Cone(0.8f, 0.9f), Blue),
            Hat("hat_red", "ITEM_HAT_RED", Mesh.Box(new Vector3(0.7f, 0.5f, 0.7f)), Palette.Vermillion));
    }

    /// <summary>
    /// Expects a child called "Model" under the player, as made by PlayerFigure; without it the
    /// next lines throw. The hat slot is attached to that model, 1.9 above its origin, so a worn
    /// hat moves with the figure.
    /// </summary>
    private static AvatarInstance DressPlayer(Player player)
    {
        var model = player.Transform.Find("Model")!;
        var slot = new GameObject("Hat Slot", model);
        slot.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        slot.AddComponent<AvatarAttributeSlot>().m_AttributeSlotTypeDefinition = HatSlot;
        return model.GameObject.AddComponent<AvatarInstance>();
    }

    /// <summary>
    /// Makes the real camera and two virtual ones. The fixed overview is active from the start and
    /// the close-up is off, so the wide view holds until the camera trigger on its tile is entered.
    /// </summary>
    private static (VirtualCameraSystem Cameras, VirtualCamera CloseUp) MakeCameras(Player player)
    {
        var main = new GameObject("Main Camera");
        var camera = main.AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        // The bounds cover every tile: centres run from 0 to 24 in x and 0 to 16 in z, and half a
        // tile of 2 on each side gives -2 to 26 and -2 to 18. Widen them if the grid grows.
        camera.Frame(Bounds.FromMinMax(new Vector3(-2, -0.5f, -2), new Vector3(26, 2, 18)), new Vector3(0, -1.3f, 1f));
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(1f);
        var registry = new GameObject("Virtual Cameras");
        var overview = new GameObject("Overview", registry.Transform).AddComponent<VirtualCamera>();
        // Copies the pose that Frame has just worked out, so it must follow that call. The
        // overview then matches the framed picture exactly, including the field of view.
        overview.Transform.SetPositionAndRotation(camera.Transform.Position, camera.Transform.Rotation);
        overview.Lens = CameraLens.Default with { FieldOfView = camera.FieldOfView };
        var closeUp = new GameObject("Close Up", registry.Transform).AddComponent<VirtualCamera>();
        closeUp.Follow = player.Transform;
        closeUp.LookAt = player.Transform;
        // Looks down on the player from 11 above and 8 towards negative z.
        closeUp.FollowOffset = new Vector3(0, 11f, -8f);
        closeUp.GameObject.SetActive(false);
        var system = registry.AddComponent<VirtualCameraSystem>();
        system.m_VirtualCameras.Add(overview);
        system.m_VirtualCameras.Add(closeUp);
        return (system, closeUp);
    }

    /// <summary>Builds the stations on their tiles; every object starts switched off and is listed in <see cref="Built"/>.</summary>
    internal sealed class Stations
    {
        private readonly Dictionary<(int, int), Node> m_Nodes;
        private readonly Player m_Player;

        public Stations(Dictionary<(int, int), Node> nodes, Player player)
        {
            m_Nodes = nodes;
            m_Player = player;
        }

        /// <summary>
        /// Holds the objects in the order they were made, with a parent ahead of its children, and
        /// Build switches on exactly these. Anything created without Object is absent: templates,
        /// the confetti's particle systems and the bonus label stay off until a component turns
        /// them on.
        /// </summary>
        public List<GameObject> Built { get; } = new();

        /// <summary>
        /// Throws for a cell without a tile. MoverStop is such a cell, which is why the tile mover
        /// asks CellPosition for its place instead.
        /// </summary>
        private Node N((int, int) cell) => m_Nodes[cell];

        private GameObject Object(string name, Transform parent, Vector3 local = default)
        {
            // Switched off before it is returned, so the components the caller adds are configured
            // while the object is inactive. The position is relative to the parent, and the
            // default puts the object at the tile's centre.
            var go = new GameObject(name, parent);
            go.Transform.LocalPosition = local;
            go.SetActive(false);
            Built.Add(go);
            return go;
        }

        /// <summary>A level object on a tile whose one action of the given kind runs the responses.</summary>
        private LevelObject Trigger(string name, (int, int) cell, LevelObjectInteractionType kind, params (EngineObject Target, Action Call, string Method)[] responses)
        {
            // Creates the object, its LevelObject and a single action in one go, and registers
            // with the node last, when the action is complete. The responses may be empty; the
            // lever uses that and adds its own afterwards.
            var node = N(cell);
            var go = Object(name, node.Transform);
            var lo = go.AddComponent<LevelObject>();
            var action = new LevelObjectTriggerData(kind);
            foreach (var (target, call, method) in responses) action.m_Responses.Add(Response(target, call, method));
            lo.AddTriggerAction(action);
            node.AddLevelObject(lo);
            return lo;
        }

        /// <summary>
        /// Wraps a call as a trigger response. The target and the method's name travel with the
        /// delegate, so callers use nameof to keep the name in step with the method. The delay is
        /// zero unless the caller needs the player's step to finish first.
        /// </summary>
        internal static LevelObjectTriggerResponse Response(EngineObject target, Action call, string method, float delay = 0f)
        {
            var response = new LevelObjectTriggerResponse { m_Delay = delay };
            response.m_ResponseEvent.AddPersistentListener(target, call, method);
            return response;
        }

        /// <summary>A [Closed, Open] door on a tile: it closes the side it faces while closed; its bars sink and its posts turn blue when open.</summary>
        private LevelObjectStateManager DoorOn((int, int) cell, Direction side, string name)
        {
            var node = N(cell);
            var go = Object(name, node.Transform);
            var lo = go.AddComponent<LevelObject>();
            // The side on which the door stands is the one the player arrives from: west for the
            // first door and the gate, east for the last door, because the route reaches it from
            // the cannon at (6, 4) going to (5, 4).
            lo.m_OrientationOnNode = side;
            var manager = go.AddComponent<LevelObjectStateManager>();
            var closed = new LevelObjectState("Closed");
            var open = new LevelObjectState("Open");
            // The order matters to callers: index 0 is Closed and index 1 is Open. The terminal
            // takes m_AllStates[1] and the cannon's countdown calls SetToState(1), so swapping the
            // two would make both of them close their doors.
            manager.m_AllStates.AddRange(new[] { closed, open });
            lo.m_StateManager = manager;
            // Moves the models to 1.9 from the centre, just inside the tile's edge at 2. South is
            // handled by the default arm.
            var offset = side switch
            {
                Direction.East => new Vector3(1.9f, 0, 0),
                Direction.West => new Vector3(-1.9f, 0, 0),
                Direction.North => new Vector3(0, 0, 1.9f),
                _ => new Vector3(0, 0, -1.9f),
            };
            // A door facing east or west crosses the path along z, one facing north or south along
            // x. The bars, the posts and the sunk strip all follow this choice.
            bool alongZ = side is Direction.East or Direction.West;
            var closedModel = new GameObject("Closed Model", go.Transform);
            closedModel.Transform.LocalPosition = offset;
            // Three bars at -1.1, 0 and 1.1 across the path, named Bar 1 to Bar 3. Each is 2.4
            // high and raised by 1.2, so it stands on the ground.
            for (int i = -1; i <= 1; i++)
            {
                var along = alongZ ? new Vector3(0, 0, i * 1.1f) : new Vector3(i * 1.1f, 0, 0);
                ModelParts.Part(closedModel, "Bar " + (i + 2), Mesh.Box(new Vector3(0.35f, 2.4f, 0.35f)), along + new Vector3(0, 1.2f, 0), Orange);
            }
            // The second look of the same doorway: posts 1.7 to either side of the middle leave
            // the path free, and a flat strip replaces the bars.
            var openModel = new GameObject("Open Model", go.Transform);
            openModel.Transform.LocalPosition = offset;
            foreach (int i in new[] { -1, 1 })
            {
                var along = alongZ ? new Vector3(0, 0, i * 1.7f) : new Vector3(i * 1.7f, 0, 0);
                ModelParts.Part(openModel, i < 0 ? "Post A" : "Post B", Mesh.Cylinder(0.45f, 2.8f), along + new Vector3(0, 1.4f, 0), Blue);
            }
            ModelParts.Part(openModel, "Sunk Bars", Mesh.Box(alongZ ? new Vector3(0.5f, 0.12f, 2.6f) : new Vector3(2.6f, 0.12f, 0.5f)), new Vector3(0, 0.06f, 0), Palette.Stone);
            // Two enablers with opposite settings, each listing both states, so that every change
            // shows one model and hides the other. A third state would need an entry in both, and
            // in the blocker below.
            var showClosed = go.AddComponent<LevelObjectStateObjectEnabler>();
            showClosed.m_Target = closedModel;
            showClosed.m_Actions.Add(new() { State = closed, Enabled = true });
            showClosed.m_Actions.Add(new() { State = open, Enabled = false });
            var showOpen = go.AddComponent<LevelObjectStateObjectEnabler>();
            showOpen.m_Target = openModel;
            showOpen.m_Actions.Add(new() { State = closed, Enabled = false });
            showOpen.m_Actions.Add(new() { State = open, Enabled = true });
            // Passage follows the same state as the looks, so a door that shows its bars is also
            // the one that blocks.
            var blocker = go.AddComponent<LevelObjectNodeStateBlocker>();
            blocker.m_LevelObject = lo;
            blocker.m_Actions.Add(new() { State = closed, SetBlocked = true });
            blocker.m_Actions.Add(new() { State = open, SetBlocked = false });
            node.AddLevelObject(lo);
            return manager;
        }

        public (LevelObjectStateManager Door, LevelObject Lever) BuildLeverAndDoor()
        {
            // The door comes first because the lever's response needs it as its target.
            var door = DoorOn(Door, Direction.West, "Door");
            // Made without responses, since Trigger only wraps method calls while toggling is a
            // response type of its own with a target. It is added to the one action that Trigger
            // created. Each use flips the door, so a second pull closes it again.
            var lever = Trigger("Lever", Lever, LevelObjectInteractionType.OnUse);
            lever.m_AllTriggerActions[0].m_Responses.Add(new LevelObjectTriggerResponse { m_Response = LevelObjectTriggerResponse.ResponseType.ToggleState, m_Target = door });
            var go = lever.GameObject;
            ModelParts.Part(go, "Base", Mesh.Box(new Vector3(1.2f, 0.3f, 0.8f)), new Vector3(0, 0.15f, 0), Palette.Cloud);
            var stick = ModelParts.Part(go, "Stick", Mesh.Cylinder(0.18f, 1.3f), new Vector3(0, 0.8f, 0), Palette.Graphite);
            // Leans 25 degrees to match the closed door, the same angle the state handler below
            // returns to for any state other than Open. The knob is a child of the stick and turns
            // with it.
            stick.Transform.LocalRotation = Rotation.Euler(0, 0, 25f);
            ModelParts.Part(stick, "Knob", Mesh.Sphere(0.45f), new Vector3(0, 0.7f, 0), Palette.Sun);
            // The stick leans the other way while the door is open.
            door.OnStateChange += state => stick.Transform.LocalRotation = Rotation.Euler(0, 0, state?.Name == "Open" ? -25f : 25f);
            return (door, lever);
        }

        public void BuildDataBlock()
        {
            // This pickup is itself the level object on the node, so unlike the databits it needs
            // no separate trigger.
            var node = N(DataBlock);
            var go = Object("Data Block", node.Transform);
            // Two looks for one place: a full cube, and a flat slab for when the block has been
            // taken. Both are handed to the pickup, which decides between them.
            var look = ModelParts.Part(go, "Default Look", Mesh.Box(new Vector3(1f, 1f, 1f)), new Vector3(0, 0.9f, 0), Palette.Sun);
            var taken = ModelParts.Part(go, "Collected Look", Mesh.Box(new Vector3(1f, 0.2f, 1f)), new Vector3(0, 0.1f, 0), Palette.Stone);
            var pickup = go.AddComponent<LevelObjectCollectablePickup>();
            pickup.m_DefaultLook = look;
            pickup.m_CollectedLook = taken;
            // Uses the same item identifier the runner counts for its status line.
            pickup.m_ItemType = ItemTypes.Get(DataBlockItem);
            pickup.m_SaveGameVariable = DataBlockKey;
            pickup.m_DisableDelay = 1f;
            pickup.m_Node = node;
            node.AddLevelObject(pickup);
        }

        public LevelObjectTransactorGate BuildGateAndTerminal()
        {
            // The gate stands one tile further on, at (5, 0), while the terminal that opens it is
            // at (4, 0). The player therefore pays while still in front of the closed west side.
            var gateDoor = DoorOn(Gate, Direction.West, "Gate");
            var node = N(Terminal);
            var go = Object("Terminal", node.Transform);
            // Desk and screen stand towards the back of the tile, leaving its centre free for the
            // player.
            ModelParts.Part(go, "Desk", Mesh.Box(new Vector3(1f, 1.2f, 0.6f)), new Vector3(0, 0.6f, 1.4f), Palette.Stone);
            ModelParts.Part(go, "Screen", Mesh.Box(new Vector3(0.8f, 0.5f, 0.05f)), new Vector3(0, 1.05f, 1.08f), Palette.Sky);
            Label(go, "Cost Label", new Vector3(0, 2.2f, 1.4f), Palette.Sun);
            var modifier = go.AddComponent<LevelObjectInventoryModifier>();
            modifier.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(ItemTypes.Get(MoneyItem), GateCost));
            var gate = go.AddComponent<LevelObjectTransactorGate>();
            // Finds the bars by the name DoorOn gave their parent, so the two names must stay
            // equal or this throws. The gate gets the three bars as its feedback objects and they
            // are what the player sees react.
            gate.m_FeedbackObjects.AddRange(gateDoor.Transform.Find("Closed Model")!.Children.Select(c => c.GameObject));
            gate.m_DisabledObjectMaterial = new Material(Palette.Stone);
            var lo = go.AddComponent<LevelObject>();
            // Short first: paying empties the purse, and the short action must not then blink as well.
            var shortAction = new LevelObjectTriggerData(LevelObjectInteractionType.OnUse) { m_Conditions = LevelObjectTriggerData.ConditionBitmask.ITEMS };
            // Together with the condition of the paying action this covers every amount without
            // overlap: 0 to 2 databits lead to the refusal, 3 or more to the payment.
            shortAction.m_RequiredItems.Add(new ItemAmountPair(ItemTypes.Get(MoneyItem), GateCost, Quillon.General.IntCompareType.Less));
            // While this feedback runs the gate reports IsBlinking, and the runner swaps the
            // caption for the one about too few databits.
            shortAction.m_Responses.Add(Response(gate, gate.GiveNegativeFeedback, nameof(LevelObjectTransactorGate.GiveNegativeFeedback)));
            lo.AddTriggerAction(shortAction);
            var pay = new LevelObjectTriggerData(LevelObjectInteractionType.OnUse) { m_Conditions = LevelObjectTriggerData.ConditionBitmask.ITEMS };
            // With exactly 3 databits this action applies and leaves 0. Were it listed first, that
            // 0 would then satisfy the other action's "less than 3" within the same use.
            pay.m_RequiredItems.Add(new ItemAmountPair(ItemTypes.Get(MoneyItem), GateCost, Quillon.General.IntCompareType.IsEqualOrMore));
            pay.m_Responses.Add(Response(modifier, modifier.OnEventModifyItems, nameof(LevelObjectInventoryModifier.OnEventModifyItems)));
            // Sets the open state instead of toggling, so paying a second time cannot shut the
            // gate again.
            pay.m_Responses.Add(new LevelObjectTriggerResponse { m_Response = LevelObjectTriggerResponse.ResponseType.SetState, m_Target = gateDoor, m_State = gateDoor.m_AllStates[1] });
            lo.AddTriggerAction(pay);
            node.AddLevelObject(lo);
            return gate;
        }

        public void BuildDatabitsPickup()
        {
            var node = N(Databits);
            var go = Object("Databits", node.Transform);
            // One coin for each databit the pile is worth. They are 0.12 thick and their centres
            // lie at 0.1, 0.26 and 0.42, which leaves a thin gap between them.
            for (int i = 0; i < GateCost; i++)
                ModelParts.Part(go, "Coin " + (i + 1), Mesh.Cylinder(0.7f, 0.12f), new Vector3(0, 0.1f + i * 0.16f, 0), Palette.Sun);
            var pickup = go.AddComponent<LevelObjectPickup>();
            pickup.m_ItemType = ItemTypes.Get(MoneyItem);
            // Gives exactly the price of the gate.
            pickup.m_Amount = GateCost;
            pickup.m_Node = node;
            var lo = go.AddComponent<LevelObject>();
            var action = new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode);
            // Must come before the response that switches the object off, so that the item is
            // handed over while the pickup is still active.
            action.m_Responses.Add(Response(pickup, pickup.OnEventPickup, nameof(LevelObjectPickup.OnEventPickup)));
            // Taken: the coins go until a reset brings the object back.
            action.m_Responses.Add(Response(go, () => go.SetActive(false), "SetActive"));
            lo.AddTriggerAction(action);
            node.AddLevelObject(lo);
        }

        public LevelObjectTileMover BuildTileMover()
        {
            var node = N(Mover);
            // Only a marker and a destination: it hangs on no tile and is not made through Object,
            // so it is visible straight away. The mover receives its transform as the place to go.
            var stop = new GameObject("Mover Stop");
            stop.Transform.Position = CellPosition(MoverStop);
            ModelParts.Part(stop, "Marker", Mesh.Quad(3.4f, 3.4f), new Vector3(0, 0.02f, 0), Palette.Cloud);
            var go = Object("Tile Mover", node.Transform);
            foreach (int i in new[] { -1, 1 })
                ModelParts.Part(go, "Chevron " + (i + 2), Mesh.Box(new Vector3(1.2f, 0.08f, 0.3f)), new Vector3(0, 0.05f, i * 0.6f), Palette.Sky);
            var mover = go.AddComponent<LevelObjectTileMover>();
            mover.m_Node = node;
            mover.m_MoveTargets.Add(stop.Transform);
            // The neighbour at the destination is given by hand instead. From the stop at (6, 2)
            // the way leads west to the teleporter at (5, 2), and without this assignment the
            // player would be stranded on the moved tile.
            mover.m_AutoAssignNeighboursOnMoveEnd = false;
            mover.m_WestNeighbour = N(Teleporter);
            var visual = go.AddComponent<LevelObjectVisual>();
            // Draws the route between the tile and its stop. It needs the visual, the mover and
            // the node, all set here while the object is still off.
            var path = go.AddComponent<LevelObjectTileMoverPathVisual>();
            path.m_LevelObjectVisual = visual;
            path.m_LevelObjectTileMover = mover;
            path.m_Node = node;
            // Template for the ends of the path, kept switched off like the one for the steps
            // between them.
            var end = new GameObject("Path End");
            end.SetActive(false);
            // Pieces are laid flat by the path's own turn (-90 degrees about x), so they stand up in their template.
            ModelParts.Part(end, "Square", Mesh.Box(new Vector3(0.9f, 0.9f, 0.06f)), new Vector3(0, 0, -0.05f), Palette.Cloud);
            var between = new GameObject("Path Step");
            between.SetActive(false);
            ModelParts.Part(between, "Dot", Mesh.Box(new Vector3(0.5f, 0.5f, 0.06f)), new Vector3(0, 0, -0.05f), Palette.Cloud);
            path.m_PathVisualObjects.m_StartEndNode = end;
            path.m_PathVisualObjects.m_InBetweenNode = between;
            var lo = go.AddComponent<LevelObject>();
            var action = new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode);
            // Let the step end before the tile sets off.
            action.m_Responses.Add(Response(mover, mover.OnEventMoveNode, nameof(LevelObjectTileMover.OnEventMoveNode), 0.5f));
            lo.AddTriggerAction(action);
            node.AddLevelObject(lo);
            return mover;
        }

        public void BuildTeleporterAndWalkers()
        {
            var pad = Object("Teleporter", N(Teleporter).Transform);
            ModelParts.Part(pad, "Disc", Mesh.Cylinder(2.6f, 0.1f), new Vector3(0, 0.05f, 0), Palette.Berry);
            ModelParts.Part(pad, "Ring", Mesh.Cylinder(1.6f, 0.05f), new Vector3(0, 1.6f, 0), Palette.Berry);
            // Entering the pad moves the player from (5, 2) to (3, 2), two cells that no link
            // connects. The target direction is west, towards the auto-walk tile that comes next.
            var teleporter = pad.AddComponent<LevelObjectTeleporter>();
            teleporter.m_Node = N(Teleporter);
            teleporter.m_TargetNode = N(TeleportTarget);
            teleporter.m_TargetDirection = Direction.West;
            teleporter.m_TeleportDelay = 1f;
            AddTrigger(pad, LevelObjectInteractionType.OnEnterNode, Response(teleporter, teleporter.OnEventExecuteTeleport, nameof(LevelObjectTeleporter.OnEventExecuteTeleport)));
            // Decoration without a trigger, so arriving here starts nothing by itself.
            var ring = Object("Arrival Ring", N(TeleportTarget).Transform);
            ModelParts.Part(ring, "Ring", Mesh.Cylinder(2.2f, 0.04f), new Vector3(0, 0.03f, 0), Palette.Berry);

            var arrows = Object("Auto Walk", N(Autowalk).Transform);
            // Three arrow shapes at x 0.9, 0 and -0.9, in line with the westward route across this
            // tile.
            for (int i = 0; i < 3; i++)
                ModelParts.Part(arrows, "Chevron " + (i + 1), Mesh.Cone(0.7f, 0.08f), new Vector3(0.9f - i * 0.9f, 0.05f, 0), Palette.Cloud);
            var autowalk = arrows.AddComponent<LevelObjectAutowalk>();
            // The short delay lets the arrival on the tile be dealt with before the next movement
            // is started; the walk spot below does the same.
            AddTrigger(arrows, LevelObjectInteractionType.OnEnterNode, Response(autowalk, autowalk.OnEventStartAutowalk, nameof(LevelObjectAutowalk.OnEventStartAutowalk), 0.1f));

            // This station is split over two tiles. The spot at (2, 3) carries the trigger, and a
            // second object at the crusher (4, 3) carries the component that pulls the player
            // there, so the corridor between them is crossed without further clicks.
            var spot = Object("Walk Spot", N(WalkToNode).Transform);
            ModelParts.Part(spot, "Footprints", Mesh.Quad(1.6f, 1.6f), new Vector3(0, 0.03f, 0), Palette.Sky);
            var target = Object("Walk Target", N(Crusher).Transform);
            var walk = target.AddComponent<LevelObjectWalkToThisNode>();
            walk.m_TargetNode = N(Crusher);
            AddTrigger(spot, LevelObjectInteractionType.OnEnterNode, Response(walk, walk.OnEventStartMoveToNode, nameof(LevelObjectWalkToThisNode.OnEventStartMoveToNode), 0.1f));
        }

        /// <summary>A line of text standing in the level (a world-space canvas).</summary>
        internal static CanvasText Label(GameObject parent, string name, Vector3 local, Color color)
        {
            var label = new GameObject(name, parent.Transform);
            label.Transform.LocalPosition = local;
            // Scales the canvas from interface units to level units: 120 by 60 at 0.02 becomes 2.4
            // by 1.2, which fits on a tile, and the font size of 48 comes to about one unit.
            label.Transform.LocalScale = new Vector3(0.02f);
            var canvas = label.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.RectTransform.SizeDelta = new Vector2(120, 60);
            var text = label.AddComponent<CanvasText>();
            text.FontSize = 48;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = color;
            return text;
        }

        /// <summary>
        /// Gives an existing object a LevelObject with one action and one response. The node is
        /// taken from the parent, so the object must be a direct child of a tile; any other parent
        /// makes this throw. Call it after the acting component has been added, because the
        /// response refers to it.
        /// </summary>
        private static void AddTrigger(GameObject go, LevelObjectInteractionType kind, LevelObjectTriggerResponse response)
        {
            var lo = go.AddComponent<LevelObject>();
            var action = new LevelObjectTriggerData(kind);
            action.m_Responses.Add(response);
            lo.AddTriggerAction(action);
            go.Transform.Parent!.GetComponent<Node>()!.AddLevelObject(lo);
        }

        public LevelObjectEquipAvatarAttribute[] BuildHatStands(AvatarAttributeDefinition blue, AvatarAttributeDefinition red)
        {
            // Builds one stand. The plinth is 0.9 high, and the empty "Model Parent" sits at 1.1,
            // just above it, and is created before the component is added. Entering the tile is
            // enough to put the hat on. As both hats belong to the same slot as the cap, one takes
            // the place of the other.
            LevelObjectEquipAvatarAttribute Stand(string name, (int, int) cell, AvatarAttributeDefinition hat)
            {
                var go = Object(name, N(cell).Transform);
                new GameObject("Model Parent", go.Transform).Transform.LocalPosition = new Vector3(0, 1.1f, 0);
                ModelParts.Part(go, "Plinth", Mesh.Cylinder(1f, 0.9f), new Vector3(0, 0.45f, 0), Palette.Cloud);
                var stand = go.AddComponent<LevelObjectEquipAvatarAttribute>();
                stand.m_Attribute = hat;
                AddTrigger(go, LevelObjectInteractionType.OnEnterNode, Response(stand, stand.OnEquipAvatarAttribute, nameof(LevelObjectEquipAvatarAttribute.OnEquipAvatarAttribute)));
                return stand;
            }
            // The order is blue, then red, and the runner's Hats array keeps it.
            return new[] { Stand("Blue Hat", BlueHat, blue), Stand("Red Hat", RedHat, red) };
        }

        public LevelObjectAvatarCrusher BuildCrusher()
        {
            var go = Object("Crusher", N(Crusher).Transform);
            // A child of the station, so it can be moved without moving the station itself. It is
            // parked 12 above the tile, clear of the player.
            var weight = new GameObject("Weight", go.Transform);
            weight.Transform.LocalPosition = new Vector3(0, 12f, 0);
            ModelParts.Part(weight, "Block", Mesh.Box(new Vector3(2.6f, 1.2f, 2.6f)), new Vector3(0, 0.6f, 0), Palette.Stone);
            ModelParts.Part(weight, "Handle", Mesh.Cylinder(0.4f, 1f), new Vector3(0, 1.6f, 0), Palette.Graphite);
            var crusher = go.AddComponent<LevelObjectAvatarCrusher>();
            crusher.m_CrusherSceneObject = weight;
            crusher.m_Node = N(Crusher);
            // The same swarm to which the runner adds its two bugs later. It is read once while
            // building, so the player must already have it by now.
            crusher.m_BugHeadSwarmPlayer = m_Player.m_BugSwarm;
            crusher.m_StartHeight = 6f;
            crusher.m_LandingHeight = 2f;
            // The delay gives the player time to arrive under the weight before it falls.
            AddTrigger(go, LevelObjectInteractionType.OnEnterNode, Response(crusher, crusher.OnEventCrushCharacter, nameof(LevelObjectAvatarCrusher.OnEventCrushCharacter), 0.3f));
            return crusher;
        }

        public void BuildBooth()
        {
            var go = Object("Booth", N(Booth).Transform);
            ModelParts.Part(go, "Back", Mesh.Box(new Vector3(3f, 3f, 0.2f)), new Vector3(0, 1.5f, 1.7f), Palette.Berry);
            ModelParts.Part(go, "Curtain", Mesh.Box(new Vector3(0.2f, 3f, 2.6f)), new Vector3(-1.6f, 1.5f, 0.4f), Palette.Berry);
            // A template outside the level's tiles: it stays switched off and is passed to the
            // changer as the model to play as.
            var robot = new GameObject("Raziz Model");
            robot.SetActive(false);
            ModelParts.Part(robot, "Body", Mesh.Sphere(1.4f), new Vector3(0, 0.8f, 0), Palette.Sun);
            ModelParts.Part(robot, "Eye", Mesh.Box(new Vector3(0.6f, 0.15f, 0.1f)), new Vector3(0, 1.05f, 0.66f), Palette.Graphite);
            ModelParts.Part(robot, "Antenna", Mesh.Cylinder(0.08f, 0.6f), new Vector3(0, 1.75f, 0), Palette.Graphite);
            var animator = robot.AddComponent<Animator>();
            // The robot receives the animator controller that PlayerFigure supplies, and the event
            // forwarder next to it, so it has the parts for being animated as a player figure.
            animator.Controller = PlayerFigure.AnimatorController();
            robot.AddComponent<PlayerAnimationEventForwarder>();
            var changer = go.AddComponent<LevelObjectPlayerAvatarChanger>();
            changer.m_CharacterModelToPlayAs = robot;
            changer.m_CharacterDirection = Direction.East;
            AddTrigger(go, LevelObjectInteractionType.OnEnterNode, Response(changer, changer.OnEventSetCharacterModel, nameof(LevelObjectPlayerAvatarChanger.OnEventSetCharacterModel), 0.2f));
        }

        public ClickerButton BuildClicker()
        {
            // Standing here does nothing yet: the counter goes up on use. The button is placed 1.2
            // behind the centre, where the player does not cover it.
            var go = Object("Clicker", N(Clicker).Transform);
            ModelParts.Part(go, "Button", Mesh.Cylinder(1.4f, 0.35f), new Vector3(0, 0.18f, 1.2f), Palette.Vermillion);
            // Nested under the clicker and also listed in Built, so it is switched on with the
            // stations although its particles are not.
            var spray = Object("Confetti", go.Transform);
            var sprayEffect = spray.AddComponent<LevelObjectParticleSpray>();
            // Makes one looping particle system and switches it off, which keeps the confetti
            // still until the spray component plays it.
            ParticleSystem Particles(string name, Vector3 local, Color color)
            {
                var p = ModelParts.Part(spray, name, Mesh.Sphere(0.3f), local, color).AddComponent<ParticleSystem>();
                p.StartColor = color;
                p.Loop = true;
                p.GameObject.SetActive(false);
                return p;
            }
            sprayEffect.m_SprayParticle = Particles("Spray", new Vector3(0, 2.5f, 1.2f), Palette.Sun);
            sprayEffect.m_FireWorkParticles.Add(Particles("Firework 1", new Vector3(-1, 3f, 1.2f), Palette.Berry));
            sprayEffect.m_FireWorkParticles.Add(Particles("Firework 2", new Vector3(1, 3f, 1.2f), Palette.Sky));
            var clicker = go.AddComponent<ClickerButton>();
            // The count stays visible, while the bonus label next to it starts hidden and is left
            // for the button to show.
            clicker.m_TextLabel_Count = Label(go, "Count Label", new Vector3(0, 1.6f, 1.2f), Palette.Cloud);
            clicker.m_TextLabel_Increment = Label(go, "Bonus Label", new Vector3(0.9f, 2.2f, 1.2f), Palette.Sun);
            clicker.m_TextLabel_Increment.GameObject.SetActive(false);
            clicker.m_Color0 = Palette.Cloud;
            clicker.m_Color1 = Palette.Sun;
            clicker.m_Color2 = Palette.Orange;
            clicker.UseRandom(new RandomSource(29));
            // The fifth click reaches the target and starts the confetti. The spray is called
            // through a lambda because the listener takes no arguments.
            var target = new CounterTargetReachedEvent { m_Target = ClickerTarget };
            target.m_OnTargetReachedEvent.AddPersistentListener(sprayEffect, () => sprayEffect.OnEventPlayParticles(2), nameof(LevelObjectParticleSpray.OnEventPlayParticles));
            clicker.m_TargetReachedEvents.Add(target);
            AddTrigger(go, LevelObjectInteractionType.OnUse, Response(clicker, clicker.IncreaseCounter, nameof(ClickerButton.IncreaseCounter)));
            return clicker;
        }

        public (Cannon Cannon, CountDownLevelObject Countdown, LevelObjectStateManager LastDoor) BuildCannonAndLastDoor()
        {
            // Built before the cannon because the countdown's completion event refers to it.
            var lastDoor = DoorOn(LastDoor, Direction.East, "Last Door");
            var go = Object("Cannon", N(Cannon).Transform);
            var barrel = ModelParts.Part(go, "Barrel", Mesh.Cylinder(0.8f, 1.8f), new Vector3(0, 0.9f, 1.2f), Palette.Graphite);
            barrel.Transform.LocalRotation = Rotation.Euler(-60f, 0, 0);
            // Hangs from the station and not from the barrel, so turning the barrel does not
            // change where or in which direction the balls leave.
            var point = new GameObject("Firing Point", go.Transform);
            point.Transform.LocalPosition = new Vector3(0, 1.8f, 1.8f);
            point.Transform.LocalRotation = Rotation.Euler(-30f, 0, 0);
            // Template for the balls, switched off and handed to the cannon as its prefab. The
            // collider and the rigid body put each ball under the physics engine.
            var ball = new GameObject("Cannon Ball");
            ball.SetActive(false);
            ModelParts.Part(ball, "Ball", Mesh.Sphere(0.5f), Vector3.Zero, Palette.Graphite);
            ball.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.5f);
            ball.AddComponent<Engine.Physics.Rigidbody>();
            var cloud = new GameObject("Cloud");
            cloud.SetActive(false);
            ModelParts.Part(cloud, "Puff", Mesh.Sphere(0.9f), Vector3.Zero, Palette.Cloud).AddComponent<ParticleSystem>();
            var pool = new GameObject("Ball Pool", go.Transform);
            var cannon = go.AddComponent<Cannon>();
            cannon.m_CannonBallPrefab = ball;
            cannon.m_PoolParent = pool.Transform;
            cannon.m_FiringPoint = point.Transform;
            cannon.m_Model = barrel;
            cannon.m_CannonBallLifeTime = 3f;
            cannon.m_CannonBallPoolAmount = 6;
            cannon.m_ShootingForce = 14f;
            cannon.UseRandom(new RandomSource(31));
            // Sits on the same object as the cannon but knows nothing of it; the shared action
            // below keeps shots and count together. Completion sets the last door to state 1,
            // which is Open in the list DoorOn fills.
            var countdown = go.AddComponent<CountDownLevelObject>();
            countdown.m_CountDownStartValue = CannonShots;
            countdown.m_CountDownCompleteEvent.AddPersistentListener(lastDoor, () => lastDoor.SetToState(1), nameof(LevelObjectStateManager.SetToState));
            var lo = go.AddComponent<LevelObject>();
            var action = new LevelObjectTriggerData(LevelObjectInteractionType.OnUse);
            // The full name is needed here: inside this class a plain Cannon means the grid cell
            // of that name, not the component type.
            action.m_Responses.Add(Response(cannon, cannon.FireCannon, nameof(Nimbrel.LevelObjects.Cannon.FireCannon)));
            // Every use counts down by one along with the shot, so the third shot opens the door.
            action.m_Responses.Add(Response(countdown, () => countdown.OnEventCountDown(1), nameof(CountDownLevelObject.OnEventCountDown)));
            lo.AddTriggerAction(action);
            // Registered directly because AddTrigger takes a single response and this action has
            // two.
            N(Cannon).AddLevelObject(lo);
            return (cannon, countdown, lastDoor);
        }

        public void BuildCameraTrigger(VirtualCamera closeUp)
        {
            // The trigger receives the close-up camera that MakeCameras left switched off, and
            // entering the tile asks for the change to it. It is passed in because Stations holds
            // only the nodes and the player.
            var go = Object("Camera Trigger", N(CameraTrigger).Transform);
            ModelParts.Part(go, "Lens", Mesh.Cylinder(0.9f, 0.05f), new Vector3(0, 0.03f, 0), Palette.SkyLight);
            var trigger = go.AddComponent<LevelObjectCameraTrigger>();
            trigger.m_VirtualCamera = closeUp;
            trigger.m_IsPerspectiveCamera = true;
            AddTrigger(go, LevelObjectInteractionType.OnEnterNode, Response(trigger, trigger.OnEventChangeCamera, nameof(LevelObjectCameraTrigger.OnEventChangeCamera)));
        }

        public void BuildExit()
        {
            // The arch spans the tile: posts at -1.4 and 1.4, each 0.4 wide, reach out to 1.6 on
            // both sides, which is the 3.2 width of the top piece.
            var go = Object("Exit", N(Exit).Transform);
            ModelParts.Part(go, "Arch Left", Mesh.Box(new Vector3(0.4f, 3f, 0.4f)), new Vector3(-1.4f, 1.5f, 0), Palette.Cloud);
            ModelParts.Part(go, "Arch Right", Mesh.Box(new Vector3(0.4f, 3f, 0.4f)), new Vector3(1.4f, 1.5f, 0), Palette.Cloud);
            ModelParts.Part(go, "Arch Top", Mesh.Box(new Vector3(3.2f, 0.4f, 0.4f)), new Vector3(0, 3.1f, 0), Palette.Cloud);
            ModelParts.Part(go, "Inner", Mesh.Box(new Vector3(2.4f, 2.8f, 0.1f)), new Vector3(0, 1.4f, 0), Blue);
            // Entering the tile triggers the victory. The runner is not called from here; it hears
            // of the win through the director's victory event and then shows the winning text.
            var exit = go.AddComponent<LevelObjectExit>();
            AddTrigger(go, LevelObjectInteractionType.OnEnterNode, Response(exit, exit.OnEventTriggerVictory, nameof(LevelObjectExit.OnEventTriggerVictory)));
        }
    }
}
