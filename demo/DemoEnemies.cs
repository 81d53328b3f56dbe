/*
 * Builds the demo's enemies, their pickup and the look of the tiles from primitive shapes.
 * Populate is the way in for sector C: it sets up the factions and the player's inventory, then
 * makes each character on its fixed cell, with the pickup before the miner and the pawn before the
 * hacker that refer to them. MakeGuard stands apart and takes its faction from the caller.
 * DressTiles gives tiles their states and one shared theme, and shares each tile's NodeVisuals
 * with the jump particles, so either may run first.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Demo;

/// <summary>The enemies of the demo level as stand-in models: primitives in the content colours.</summary>
public static class DemoEnemies
{
    public static Color Vermilion => Engine.UI.Palette.Vermillion;
    public static Color Cloud => Engine.UI.Palette.Cloud;
    public static Color Sun => Engine.UI.Palette.Sun;
    public static Color Stone => Engine.UI.Palette.Stone;
    public static Color Graphite => Engine.UI.Palette.Graphite;
    public static Color Berry => Engine.UI.Palette.Berry;
    public static Color Sky => Engine.UI.Palette.Sky;

    /// <summary>A guard walking its patrol east and north and back (ping-pong), one step per turn.</summary>
    public static Guard MakeGuard(Transform sector, Node start, FactionTypeDefinition faction)
    {
        var go = new GameObject("Guard", sector);
        go.Transform.Position = start.GetPosition();
        // The shapes and the animator go on this child while the root stands on the node, so an
        // animation can move the model without shifting the guard's place on the grid.
        var model = new GameObject("Model", go.Transform);
        ModelParts.Part(model, "Body", Mesh.Box(new Vector3(1.3f, 1.6f, 1.0f)), new Vector3(0, 0.8f, 0), Vermilion);
        ModelParts.Part(model, "Visor", Mesh.Box(new Vector3(1.35f, 0.22f, 0.2f)), new Vector3(0, 1.3f, 0.45f), Cloud);
        ModelParts.Part(model, "Antenna", Mesh.Cylinder(0.08f, 0.5f), new Vector3(0, 1.85f, 0), Graphite);
        ModelParts.Part(model, "Tip", Mesh.Sphere(0.2f), new Vector3(0, 2.15f, 0), Sun);
        // Attached to the root and not the model, so the arrow on the floor turns with the guard
        // but stays out of the model's animation.
        ModelParts.Part(go, "Arrow", Mesh.Cone(0.6f, 0.05f), new Vector3(0, 0.03f, 1.3f), Vermilion);
        var animator = EnemyAnimations.AddTo(model, EnemyAnimations.Guard);
        model.AddComponent<GuardAnimationEventForwarder>();

        var patrol = go.AddComponent<PatrolBehaviour>();
        patrol.m_Path = new List<Direction> { Direction.East, Direction.North };
        patrol.m_LoopType = PatrolBehaviour.LoopType.PingPong;
        var guard = go.AddComponent<Guard>();
        guard.m_Animator = animator;
        guard.m_Faction = faction;
        guard.m_PatrolBehaviour = patrol;
        guard.StartNode = start;
        guard.StartDirection = Direction.East;
        guard.SnapToNode(start);
        // The facing is given as StartDirection and again here; change both together, along with
        // the first step of the patrol path.
        guard.LookAt(Direction.East);
        go.AddComponent<DemoEnemyLook>().Bind(guard, model);
        return guard;
    }

    /// <summary>Sector C, east of the start: a bug lane, a miner's lane and a hacker watching the way in.</summary>
    public static readonly (int X, int Z)[] SectorCTiles =
    {
        (3, 0), (4, 0), (5, 0), (6, 0), (3, 1), (4, 1), (5, 1), (6, 1), (3, 2), (4, 2), (5, 2), (6, 2),
    };
    /// <summary>
    /// Cells are (X, Z) keys into the node dictionary given to Populate. Each one here also appears
    /// in SectorCTiles, and a moved cell should stay in that list to get its jump particles.
    /// </summary>
    public static readonly (int X, int Z) BugStart = (5, 0);
    public static readonly (int X, int Z) HackerCell = (3, 2);
    public static readonly (int X, int Z) PawnStart = (4, 2);
    /// <summary>
    /// The hacker on (3, 2) faces south, so (3, 1) is the tile right in front of it.
    /// </summary>
    public static readonly (int X, int Z)[] WatchedCells = { (3, 1) };
    /// <summary>
    /// The miner starts two tiles south of the pickup at (6, 2), in the same column, and so is made
    /// facing north.
    /// </summary>
    public static readonly (int X, int Z) MinerStart = (6, 0);
    public static readonly (int X, int Z) PickupCell = (6, 2);

    /// <summary>
    /// One instance for the whole run, so the enemies entered in it outlast a single scene.
    /// </summary>
    public static readonly FactionTypeDefinition EnemyFaction = new("Enemies");

    /// <summary>The enemies of sector C.</summary>
    public sealed class Cast
    {
        public BugEnemy? Bug;
        public Hacker? Hacker;
        public HackPawn? Pawn;
        public Miner? Miner;
        public LevelObjectCollectablePickup? Pickup;
    }

    /// <summary>Adds a bug, a hacker with its pawn and a miner with its pickup to sector C.</summary>
    public static Cast Populate(Transform sector, Dictionary<(int, int), Node> nodes, Player player, FactionTypeDefinition playerFaction)
    {
        // Hostility is entered on both sides. The Contains checks keep repeated calls from adding
        // the same faction twice to lists that live on between builds.
        if (!EnemyFaction.m_Enemies.Contains(playerFaction)) EnemyFaction.m_Enemies.Add(playerFaction);
        if (!playerFaction.m_Enemies.Contains(EnemyFaction)) playerFaction.m_Enemies.Add(EnemyFaction);
        if (player.m_Inventory == null) player.m_Inventory = player.GameObject.AddComponent<Inventory>();
        // The dictionary must hold all twelve cells, X 3 to 6 by Z 0 to 2; a missing one throws
        // here, before any enemy is made.
        foreach (var cell in SectorCTiles) AddJumpParticles(nodes[cell]);
        var cast = new Cast
        {
            Bug = MakeBug(sector, nodes[BugStart]),
            Pickup = MakePickup(nodes[PickupCell]),
        };
        cast.Pawn = MakePawn(sector, nodes[PawnStart]);
        cast.Hacker = MakeHacker(sector, nodes[HackerCell], cast.Pawn, WatchedCells.Select(c => nodes[c]).ToList(), playerFaction);
        cast.Miner = MakeMiner(sector, nodes[MinerStart], cast.Pickup);
        return cast;
    }

    private static void AddJumpParticles(Node node)
    {
        // Takes the tile's existing NodeVisuals if it has one. A second component would split the
        // particles from the meshes and theme that DressTiles sets.
        var visuals = node.GameObject.GetComponent<NodeVisuals>() ?? node.GameObject.AddComponent<NodeVisuals>();
        visuals.m_CouldJumpParticles = Particles(node, "Could Jump", Sun);
        visuals.m_ReadyToJumpParticles = Particles(node, "Ready To Jump", Sky);
        node.m_NodeVisuals = visuals;
    }

    private static ParticleSystem Particles(Node node, string name, Color colour)
    {
        var go = new GameObject(name, node.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Loop = true;
        p.StartColor = colour;
        p.EndColor = colour;
        p.Size = 0.3f;
        // Leaves the effect idle after setup, whatever adding the component did, so it shows only
        // once something plays it.
        p.Stop();
        return p;
    }

    /// <summary>
    /// The common start of the pawn, hacker and miner: root on the node, empty model, animator,
    /// faction and facing. The model comes back through the out parameter for the caller to fill
    /// with shapes, and the caller adds any movement behaviour afterwards. The faction is fixed to
    /// EnemyFaction.
    /// </summary>
    private static T Walker<T>(Transform sector, string name, Node start, Direction facing, out GameObject model, string table) where T : Enemy, new()
    {
        var go = new GameObject(name, sector);
        go.Transform.Position = start.GetPosition();
        model = new GameObject("Model", go.Transform);
        var enemy = go.AddComponent<T>();
        enemy.m_Animator = EnemyAnimations.AddTo(model, table);
        enemy.m_Faction = EnemyFaction;
        enemy.StartNode = start;
        enemy.StartDirection = facing;
        enemy.SnapToNode(start);
        enemy.LookAt(facing);
        return enemy;
    }

    /// <summary>A bug walking its lane north and south; a jump next to it stuns it.</summary>
    public static BugEnemy MakeBug(Transform sector, Node start)
    {
        var go = new GameObject("Bug", sector);
        go.Transform.Position = start.GetPosition();
        var straight = go.AddComponent<StraightPatrolBehaviour>();
        // North is set here, as StartDirection and in LookAt below; the three must agree, or the
        // patrol and the bug would start out facing different ways.
        straight.SetStartRotation(Direction.North);
        var model = new GameObject("Model", go.Transform);
        var body = ModelParts.Part(model, "Body", Mesh.Sphere(1.2f), new Vector3(0, 0.3f, 0), Vermilion);
        body.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        for (int i = 0; i < 6; i++)
        {
            // Legs 0 to 2 go on the left and 3 to 5 on the right, while i % 3 - 1 spreads each
            // three from back to front. Leg 5 gets side 1 and 5 % 3 - 1 = 1, so it sits at x =
            // 0.65, z = 0.35.
            float side = i < 3 ? -1f : 1f;
            ModelParts.Part(model, "Leg " + i, Mesh.Box(new Vector3(0.5f, 0.08f, 0.08f)), new Vector3(side * 0.65f, 0.12f, (i % 3 - 1) * 0.35f), Graphite);
        }
        var stars = ModelParts.Part(model, "Stars", Mesh.Sphere(0.25f), new Vector3(0, -0.5f, 0), Sun);
        // Hidden from the start; the stars are handed to DemoEnemyLook below along with the bug
        // and its model.
        stars.SetActive(false);
        var bug = go.AddComponent<BugEnemy>();
        bug.m_Animator = EnemyAnimations.AddTo(model, EnemyAnimations.Bug);
        bug.m_Faction = EnemyFaction;
        bug.m_RootTransform = model.Transform;
        bug.StartNode = start;
        bug.StartDirection = Direction.North;
        bug.SnapToNode(start);
        bug.LookAt(Direction.North);
        // A stomp next to the bug stuns it; one on its own tile is the player's attack.
        go.AddComponent<CharacterActionListener>().onCharacterActionPerformedEvent.AddListener(() =>
        {
            // A dead bug is passed over, and so is one that has no current node.
            if (!bug.IsDead && bug.CurrentNode is { } here && !here.PlayerIsOnMe()) bug.StunBug();
        });
        go.AddComponent<DemoEnemyLook>().Bind(bug, model, stars);
        return bug;
    }

    public static HackPawn MakePawn(Transform sector, Node start)
    {
        var pawn = Walker<HackPawn>(sector, "Hack Pawn", start, Direction.South, out var model, EnemyAnimations.HackPawn);
        ModelParts.Part(model, "Body", Mesh.Box(new Vector3(1.1f, 1.1f, 1.1f)), new Vector3(0, 0.55f, 0), Berry);
        var eye = ModelParts.Part(model, "Eye", Mesh.Sphere(0.35f), new Vector3(0, 0.75f, 0.55f), Vermilion);
        model.AddComponent<HackPawnAnimationEventForwarder>().m_HackPawn = pawn;
        var chase = pawn.GameObject.AddComponent<PathfindBehaviour>();
        // The path line has its own object under the sector, so it does not move or turn with the
        // pawn that follows it.
        var path = new GameObject("Pawn Path", sector);
        var line = path.AddComponent<LineRenderer>();
        line.Color = Berry;
        line.Width = 0.25f;
        chase.m_PathVisuals = path.AddComponent<PathVisuals>();
        chase.m_PathVisuals.m_LineRenderer = line;
        pawn.m_ChaseBehaviour = chase;
        pawn.GameObject.AddComponent<DemoEnemyLook>().Bind(pawn, model, eye);
        return pawn;
    }

    public static Hacker MakeHacker(Transform sector, Node start, HackPawn pawn, List<Node> watched, FactionTypeDefinition target)
    {
        var hacker = Walker<Hacker>(sector, "Hacker", start, Direction.South, out var model, EnemyAnimations.Hacker);
        ModelParts.Part(model, "Hood", Mesh.Cone(1.2f, 1.8f), new Vector3(0, 0.9f, 0), Berry);
        ModelParts.Part(model, "Laptop", Mesh.Box(new Vector3(0.8f, 0.06f, 0.5f)), new Vector3(0, 0.8f, 0.7f), Graphite);
        ModelParts.Part(model, "Screen", Mesh.Box(new Vector3(0.75f, 0.45f, 0.04f)), new Vector3(0, 1.05f, 0.95f), Sky);
        hacker.m_BlocksNode = true;
        hacker.SetResetVars(start);
        // Repeats the facing passed to Walker; turning the hacker means changing both, and
        // WatchedCells too, since the vision range is a fixed list of nodes and is not worked out
        // from the direction.
        hacker.m_Direction = Direction.South;
        hacker.m_VisionRange = watched;
        hacker.m_TargetFaction = target;
        hacker.m_HackPawn = pawn;
        foreach (var n in watched)
        {
            // The marker is a child of the watched tile and lies near its north edge, the side on
            // which the hacker stands. The half turn below makes it point south, along the
            // hacker's view.
            var chevron = ModelParts.Part(n.GameObject, "Watched", Mesh.Cone(0.8f, 0.05f), new Vector3(0, 0.04f, 1.2f), Berry);
            chevron.Transform.LocalRotation = Rotation.Euler(0, 180, 0);
        }
        return hacker;
    }

    public static LevelObjectCollectablePickup MakePickup(Node node)
    {
        var go = new GameObject("Data Block", node.Transform);
        ModelParts.Part(go, "Cube", Mesh.Box(new Vector3(0.7f, 0.7f, 0.7f)), new Vector3(0, 0.6f, 0), Sun);
        var pickup = go.AddComponent<LevelObjectCollectablePickup>();
        pickup.m_ItemType = ItemTypes.Get("ITEM_DATA_BLOCK");
        // A fixed name, so a second pickup made by this method would share the same save variable.
        pickup.m_SaveGameVariable = "demo_level_db_1";
        pickup.m_DisableDelay = 0f;
        // The link is made both ways: the pickup knows its node here, and the node lists the
        // pickup in the next line.
        pickup.m_Node = node;
        node.AddLevelObject(pickup);
        return pickup;
    }

    /// <summary>A defeatable miner fetching the data block and carrying it back to its start.</summary>
    public static Miner MakeMiner(Transform sector, Node start, LevelObjectCollectablePickup pickup)
    {
        var miner = Walker<Miner>(sector, "Miner", start, Direction.North, out var model, EnemyAnimations.Miner);
        ModelParts.Part(model, "Barrel", Mesh.Cylinder(1.0f, 1.2f), new Vector3(0, 0.6f, 0), Stone);
        var helmet = ModelParts.Part(model, "Helmet", Mesh.Sphere(0.8f), new Vector3(0, 1.3f, 0), Sun);
        var spikes = ModelParts.Part(model, "Spiked Helmet", Mesh.Cone(0.9f, 0.7f), new Vector3(0, 1.5f, 0), Vermilion);
        ModelParts.Part(model, "Pick", Mesh.Box(new Vector3(0.1f, 0.1f, 0.9f)), new Vector3(0.6f, 0.8f, 0.2f), Graphite);
        var backpack = ModelParts.Part(model, "Backpack", Mesh.Box(new Vector3(0.6f, 0.6f, 0.4f)), new Vector3(0, 0.9f, -0.6f), Sun);
        model.AddComponent<MinerAnimationEventForwarder>().m_Miner = miner;
        var walk = miner.GameObject.AddComponent<PathfindBehaviour>();
        miner.m_MovementBehaviour = walk;
        miner.m_TargetPickup = pickup;
        miner.m_BackpackMoneyblock = backpack;
        // The helmet and the spikes go in opposite lists, so a new part that should show in only
        // one of the miner's two moods belongs in the matching list.
        miner.m_HarmlessVisuals.Add(helmet);
        miner.m_HarmfulVisuals.Add(spikes);
        miner.m_Inventory = miner.GameObject.AddComponent<Inventory>();
        // The miner takes itself out of play on reaching its exit, through its own event.
        miner.ReachedExitEvent += miner.RemoveCharacter;
        // Comes after both visual lists and the backpack are filled, so that the first look is set
        // on the complete miner.
        miner.InitializeVisuals();
        return miner;
    }

    /// <summary>
    /// Gives every tile its states and visuals: slate when free, cloud and sunk while stood on, a sun rim once
    /// stomped, and cloud strips towards each linked side.
    /// </summary>
    public static void DressTiles(IEnumerable<Node> tiles, LevelDirector director)
    {
        // Settings the director already has are kept; generated ones fill the gap before the loop
        // assigns direction meshes.
        director.m_LevelObjectSystemSettings ??= LevelObjectSystemSettings.WithGeneratedDirectionMeshes();
        // Two yes-or-no facts, stood on and stomped, make four states. The same four objects go
        // into the theme's entries and into each tile's state manager, so both sides refer to the
        // same states.
        var free = new NodeStateDefinition("default");
        var stepOn = new NodeStateDefinition("step-on");
        var stompedFree = new NodeStateDefinition("stomped-default");
        var stompedStepOn = new NodeStateDefinition("stomped-step-on");
        var slate = new Material(Engine.UI.Palette.Slate) { Name = "tile" };
        var cloud = new Material(Cloud) { Name = "tile stood on" };
        var rim = StompRimTemplate();
        var theme = new NodeThemeDefinition
        {
            m_Name = "demo",
            m_DirectionMeshMaterial = new Material(Cloud) { Name = "directions" },
            m_StateStyles =
            {
                new NodeStateEntry(free, new NodeStyle { m_SelectedMaterial = slate }),
                new NodeStateEntry(stepOn, new NodeStyle { m_SelectedMaterial = cloud }),
                new NodeStateEntry(stompedFree, new NodeStyle { m_SelectedMaterial = slate, m_ParticleObject = rim }),
                new NodeStateEntry(stompedStepOn, new NodeStyle { m_SelectedMaterial = cloud, m_ParticleObject = rim }),
            },
        };
        foreach (var node in tiles)
        {
            var states = node.GameObject.GetComponent<NodeStateManager>() ?? node.GameObject.AddComponent<NodeStateManager>();
            states.SetStates(free, stepOn, stompedFree, stompedStepOn);
            node.m_NodeStateManager = states;
            var visuals = node.GameObject.GetComponent<NodeVisuals>() ?? node.GameObject.AddComponent<NodeVisuals>();
            var slab = node.Transform.Find("Slab");
            // Each call adds another Mesh Parent, so a tile should be dressed only once.
            var parent = new GameObject("Mesh Parent", node.Transform);
            if (slab != null)
            {
                // Passing true keeps the slab where it is in the world while its parent changes.
                // From then on slab and direction strips share one parent, and moving that parent
                // sinks them together. A tile with no slab still gets its strips.
                slab.SetParent(parent.Transform, true);
                visuals.m_NodeMeshObject = slab.GameObject;
            }
            var strips = new GameObject("Directions", parent.Transform).AddComponent<MeshRenderer>();
            strips.SharedMaterial = theme.DirectionMeshMaterial;
            visuals.m_NodeMeshParent = parent.Transform;
            visuals.m_DirectionMesh = strips;
            visuals.m_NodeTheme = theme;
            visuals.m_Node = node;
            node.m_NodeVisuals = visuals;
            // Called last, when the theme, node and strip renderer it may draw on are all set.
            visuals.AssignDirectionMesh();
        }
    }

    private static GameObject StompRimTemplate()
    {
        var rim = GameObject.CreateTemplate("Stomp Rim");
        // The particle system serves as the rim's on-off switch: the four bars are plain meshes,
        // and DemoShowWhilePlaying ties their showing to whether it plays.
        var p = rim.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Loop = true;
        p.StartColor = Sun;
        p.EndColor = Sun;
        rim.AddComponent<DemoShowWhilePlaying>();
        // Two bars run east to west and two north to south, each 3.8 long and centred 1.85 from
        // the middle. Half the 0.12 thickness takes the outer edge to 1.91, and half the length
        // reaches 1.9, so the corners close.
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0, 0.02f, 1.85f), new Vector3(3.8f, 0.06f, 0.12f)), (new Vector3(0, 0.02f, -1.85f), new Vector3(3.8f, 0.06f, 0.12f)),
            (new Vector3(1.85f, 0.02f, 0), new Vector3(0.12f, 0.06f, 3.8f)), (new Vector3(-1.85f, 0.02f, 0), new Vector3(0.12f, 0.06f, 3.8f)),
        })
        {
            ModelParts.Part(rim, "Edge", Mesh.Box(size), pos, Sun);
        }
        return rim;
    }

}
