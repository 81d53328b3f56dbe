using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The catalogue's templates, built in code and named by catalog key (tpl/tile/..., tpl/lo/..., tpl/char/...).
/// Each world builds a template once, on first use. The owners of further kinds register their builders here.
/// </summary>
public static class LevelMakerTemplates
{
    public const string Floor = "tpl/tile/floor";
    public const string JumpTile = "tpl/tile/jump";
    public const string Steps = "tpl/tile/steps";
    public const string Checkpoint = "tpl/lo/checkpoint";
    public const string Exit = "tpl/lo/exit";
    public const string Guard = "tpl/char/guard";
    public const string Bug = "tpl/char/bug";
    public const string Hacker = "tpl/char/hacker";
    public const string HackPawn = "tpl/char/hack_pawn";
    public const string Miner = "tpl/char/miner";
    public const string LoopGuard = "tpl/char/loop_guard";

    public const string PlayerFactionKey = "definitions/factions/player_faction";
    public const string EnemyFactionKey = "definitions/factions/enemies";

    public static readonly Vector3 TileSlabSize = new(3.8f, 0.5f, 3.8f);

    /// <summary>The slab hangs below the tile's surface from the mesh parent itself, so a tile needs no object for it.</summary>
    public static readonly Vector3 TileSlabCenter = new(0, -0.25f, 0);

    public static Color Cloud => Engine.UI.Palette.Cloud;
    public static Color Graphite => Engine.UI.Palette.Graphite;
    public static Color Stone => Engine.UI.Palette.Stone;
    public static Color Sky => Engine.UI.Palette.Sky;
    public static Color Blue => Engine.UI.Palette.Blue;
    public static Color Orange => Engine.UI.Palette.Orange;
    public static Color Vermillion => Engine.UI.Palette.Vermillion;
    public static Color Sun => Engine.UI.Palette.Sun;
    public static Color Berry => Engine.UI.Palette.Berry;

    // The four looks of a level-maker tile; every theme styles these same states.
    public static readonly NodeStateDefinition DefaultState = new("default");
    public static readonly NodeStateDefinition StepOnState = new("step-on");
    public static readonly NodeStateDefinition StompedDefaultState = new("stomped-default");
    public static readonly NodeStateDefinition StompedStepOnState = new("stomped-step-on");

    private static readonly Dictionary<string, Func<GameObject>> s_Builders = WithPlaceables(new(StringComparer.Ordinal)
    {
        [Floor] = () => BuildTile("Floor", TileLook.Floor).GameObject,
        [JumpTile] = () => BuildTile("Jump Tile", TileLook.Jump).GameObject,
        [Steps] = () => BuildTile("Steps", TileLook.Steps).GameObject,
        [Checkpoint] = BuildCheckpoint,
        [Exit] = BuildExit,
        [Guard] = () => BuildGuard("Guard", loop: false),
        [LoopGuard] = () => BuildGuard("Loop Guard", loop: true),
        [Bug] = BuildBug,
        [Hacker] = BuildHacker,
        [HackPawn] = BuildHackPawn,
        [Miner] = BuildMiner,
    });

    // The mechanisms, pickups and scenery are built beside their classes.
    private static Dictionary<string, Func<GameObject>> WithPlaceables(Dictionary<string, Func<GameObject>> builders)
    {
        foreach (var (key, build) in PlaceableTemplates.Builders()) builders[key] = build;
        foreach (var (key, build) in TriggerTemplates.Builders()) builders[key] = build;
        foreach (var (key, build) in Quillon.DialogueGraph.DialogueModelTemplates.Builders()) builders[key] = build;
        return builders;
    }

    private sealed class Cache
    {
        public readonly Dictionary<string, GameObject?> Templates = new(StringComparer.Ordinal);
    }

    public static IEnumerable<string> Keys => s_Builders.Keys;

    /// <summary>Registers (or replaces) the builder of a template key.</summary>
    public static void Register(string key, Func<GameObject> build) => s_Builders[key] = build;

    public static bool IsKnown(string key) => s_Builders.ContainsKey(key);

    /// <summary>This world's template for the key, built on first use; none for an unknown key.</summary>
    public static GameObject? Get(string key)
    {
        var cache = World.Current.GetService(() => new Cache());
        if (cache.Templates.TryGetValue(key, out var known) && (known is null || EngineObject.IsAlive(known))) return known;
        GameObject? template = s_Builders.TryGetValue(key, out var build) ? build() : null;
        cache.Templates[key] = template;
        return template;
    }

    public static T? Get<T>(string key) where T : class => Get(key)?.GetComponent<T>();

    private static FactionTypeDefinition? Faction(string key) => Definitions.Get<FactionTypeDefinition>(key);

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 local, Color color)
        => Demo.DemoParts.Part(parent, name, mesh, local, color);

    // A part drawn by an object that is there anyway, its mesh moved off the object's centre: one object less per copy.
    private static MeshRenderer OwnPart(GameObject go, Mesh mesh, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return r;
    }

    // Primitives centred off their object's origin, for parts drawn by an object that is there anyway.
    private static Mesh Sphere(float diameter, Vector3 center) => new("Sphere", PrimitiveShape.Sphere, new Vector3(diameter), center);

    private static Mesh Cylinder(float diameter, float height, Vector3 center) => new("Cylinder", PrimitiveShape.Cylinder, new Vector3(diameter, height, diameter), center);

    private static Mesh Cone(float diameter, float height, Vector3 center) => new("Cone", PrimitiveShape.Cone, new Vector3(diameter, height, diameter), center);

    // ---- tiles ----

    private enum TileLook { Floor, Jump, Steps }

    /// <summary>A theme's tile look: its material when free, cloud while stood on, the same two after a stomp.</summary>
    public static NodeThemeDefinition MakeNodeTheme(string name, Material tile, Material stoodOn, Material directions, Material objectBase) => new()
    {
        m_Name = name,
        m_DirectionMeshMaterial = directions,
        m_StateStyles =
        {
            new NodeStateEntry(DefaultState, new NodeStyle { m_SelectedMaterial = tile }),
            new NodeStateEntry(StepOnState, new NodeStyle { m_SelectedMaterial = stoodOn }),
            new NodeStateEntry(StompedDefaultState, new NodeStyle { m_SelectedMaterial = tile }),
            new NodeStateEntry(StompedStepOnState, new NodeStyle { m_SelectedMaterial = stoodOn }),
        },
        m_LevelObjectBaseMesh = Mesh.Box(TileSlabSize, TileSlabCenter),
    };

    // A level clones hundreds of tiles, and every object and component of a tile is engine work per copy: a plain
    // tile is its root, the mesh parent carrying the slab, and the direction strips.
    private static LevelMakerNode BuildTile(string name, TileLook look)
    {
        var go = GameObject.CreateTemplate(name);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(4f, 0.5f, 4f);
        collider.Center = new Vector3(0, -0.25f, 0);
        var meshParent = new GameObject("Mesh Parent", go.Transform);
        var slab = meshParent.AddComponent<MeshRenderer>();
        slab.Mesh = Mesh.Box(TileSlabSize, TileSlabCenter);
        slab.Material = new Material(Engine.UI.Palette.Slate);
        if (look == TileLook.Steps)
        {
            Part(meshParent, "Step 2", Mesh.Box(new Vector3(2.8f, 0.3f, 2.8f)), TileSlabCenter + new Vector3(0, 0.4f, 0), Engine.UI.Palette.Slate);
            Part(meshParent, "Step 3", Mesh.Box(new Vector3(1.8f, 0.3f, 1.8f)), TileSlabCenter + new Vector3(0, 0.7f, 0), Engine.UI.Palette.Slate);
        }
        if (look == TileLook.Jump)
        {
            // The four chevrons stand still while the slab bounces: one mesh on the tile's own object.
            var chevrons = go.AddComponent<MeshRenderer>();
            chevrons.Mesh = JumpChevrons();
            chevrons.Material = new Material(Sun);
        }
        var strips = new GameObject("Directions", meshParent.Transform).AddComponent<MeshRenderer>();
        strips.Material = new Material(Cloud);
        var node = go.AddComponent<LevelMakerNode>();
        node.m_StartsEnabled = true;
        node.m_StompableNeighbour = look == TileLook.Jump;
        node.m_LevelObjects = null; // most tiles never hold one: the list is made with the first added
        var states = go.AddComponent<NodeStateManager>();
        states.SetStates(DefaultState, StepOnState, StompedDefaultState, StompedStepOnState);
        NodeVisuals visuals = look == TileLook.Steps ? go.AddComponent<StairNodeVisual>() : go.AddComponent<NodeVisuals>();
        visuals.m_NodeMeshParent = meshParent.Transform;
        visuals.m_NodeMeshObject = meshParent;
        visuals.m_NodeMeshFilter = slab;
        visuals.m_NodeMeshRenderer = slab;
        visuals.m_DirectionMesh = strips;
        visuals.m_DirectionMeshRenderer = strips;
        visuals.m_Node = node;
        node.m_NodeStateManager = states;
        node.m_NodeVisuals = visuals;
        go.AddComponent<PlayerClickToMoveCollider>().m_Node = node;
        return node;
    }

    /// <summary>
    /// Four flat cones, one on each side of the jump tile, as the window draws a cone: a fan of 24 sides from
    /// the tip over the base ring and the base disc below.
    /// </summary>
    private static Mesh JumpChevrons()
    {
        const int Slices = 24;
        const float Radius = 0.35f, Height = 0.04f;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int side = 0; side < 4; side++)
        {
            var centre = Rotation.Euler(0, side * 90f, 0).Rotate(new Vector3(0, 0.03f, 1.3f));
            int tip = vertices.Count;
            vertices.Add(centre + new Vector3(0, Height * 0.5f, 0));
            int middle = vertices.Count;
            vertices.Add(centre - new Vector3(0, Height * 0.5f, 0));
            int ring = vertices.Count;
            for (int i = 0; i < Slices; i++)
            {
                float a = i * MathF.Tau / Slices;
                vertices.Add(centre + new Vector3(MathF.Sin(a) * Radius, -Height * 0.5f, MathF.Cos(a) * Radius));
            }
            for (int i = 0; i < Slices; i++)
            {
                int a = ring + i, b = ring + (i + 1) % Slices;
                triangles.AddRange(new[] { tip, b, a, middle, a, b });
            }
        }
        return Mesh.FromTriangles("Jump Chevrons", vertices, triangles);
    }

    // ---- level objects ----

    private static GameObject BuildCheckpoint()
    {
        var go = GameObject.CreateTemplate("Checkpoint");
        var model = new GameObject("Model", go.Transform);
        OwnPart(model, Cylinder(0.15f, 1.8f, new Vector3(-1.2f, 0.9f, -1.2f)), Graphite); // the pole
        var pennant = Part(model, "Pennant", Mesh.Box(new Vector3(0.8f, 0.5f, 0.05f)), new Vector3(-0.8f, 1.5f, -1.2f), Orange);
        var checkpoint = go.AddComponent<LevelMakerCheckpoint>();
        checkpoint.m_AllowedFaction = Faction(PlayerFactionKey);
        checkpoint.m_CheckpointColorModel = pennant.GetComponent<MeshRenderer>();
        checkpoint.m_CheckpointEnabledMaterial = new Material(Blue) { Name = "checkpoint taken" };
        checkpoint.m_CheckpointDisabledMaterial = new Material(Orange) { Name = "checkpoint untaken" };
        var pose = model.AddComponent<TwoStatePose>();
        pose.Add(pennant.Transform, pennant.Transform.LocalPosition + new Vector3(0, 0.25f, 0));
        checkpoint.m_TakenPose = pose;
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildExit()
    {
        // The parts stand on the exit's own object: a level may hold many exits, each cloned object is engine work.
        var go = GameObject.CreateTemplate("Exit");
        OwnPart(go, Mesh.Box(new Vector3(2.7f, 0.3f, 0.3f), new Vector3(0, 2.3f, 0)), Cloud); // the lintel
        OwnPart(go, Mesh.Box(new Vector3(0.3f, 2.2f, 0.3f), new Vector3(-1.2f, 1.1f, 0)), Cloud); // the west post
        OwnPart(go, Mesh.Box(new Vector3(0.3f, 2.2f, 0.3f), new Vector3(1.2f, 1.1f, 0)), Cloud); // the east post
        var inner = OwnPart(go, Mesh.Box(new Vector3(2.1f, 2.0f, 0.05f), new Vector3(0, 1.05f, 0)), Blue);
        var exit = go.AddComponent<Exit>();
        exit.m_AllowedFaction = Faction(PlayerFactionKey);
        exit.m_ExitColorModel = inner;
        exit.m_ExitEnabledMaterial = new Material(Blue) { Name = "exit open" };
        exit.m_ExitDisabledMaterial = new Material(Stone) { Name = "exit closed" };
        var burst = new GameObject("Victory Burst", go.Transform);
        burst.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        exit.m_ParticleEffect = burst.AddComponent<ParticleSystem>();
        exit.m_ParticleEffect.PlayOnAwake = false;
        exit.m_ParticleEffect.StartColor = Sun;
        exit.m_ParticleEffect.EndColor = Blue;
        ObjectLinkVisuals.AddLinkable(go);
        return go;
    }

    // ---- characters ----

    private static T Enemy<T>(GameObject go, GameObject model, string table) where T : Enemy, new()
    {
        var enemy = go.AddComponent<T>();
        enemy.m_Animator = EnemyAnimations.AddTo(model, table);
        enemy.m_Faction = Faction(EnemyFactionKey);
        enemy.m_MovementTime = 0.3f;
        return enemy;
    }

    private static GameObject BuildGuard(string name, bool loop)
    {
        var go = GameObject.CreateTemplate(name);
        var model = new GameObject("Model", go.Transform);
        OwnPart(model, Mesh.Box(new Vector3(1.3f, 1.6f, 1.0f), new Vector3(0, 0.8f, 0)), Vermillion); // the body
        // A level holds dozens of enemies: the parts all ride on the model, each drawn off its centre.
        OwnPart(model, Mesh.Box(new Vector3(1.35f, 0.22f, 0.2f), new Vector3(0, 1.3f, 0.45f)), Cloud); // the visor
        OwnPart(model, Cylinder(0.08f, 0.5f, new Vector3(0, 1.85f, 0)), Graphite); // the antenna
        OwnPart(model, Sphere(0.2f, new Vector3(0, 2.15f, 0)), Sun); // its tip
        if (loop) OwnPart(model, Cylinder(1.2f, 0.08f, new Vector3(0, 2.5f, 0)), Sun); // the loop
        OwnPart(go, new Mesh("Cone", PrimitiveShape.Cone, new Vector3(0.6f, 0.05f, 0.6f), new Vector3(0, 0.03f, 1.3f)), Vermillion); // the arrow
        model.AddComponent<GuardAnimationEventForwarder>();
        EnemyBehaviour behaviour;
        if (loop)
        {
            var patrol = go.AddComponent<PatrolBehaviour>();
            patrol.m_Path = new List<Direction> { Direction.North, Direction.East, Direction.South, Direction.West };
            patrol.m_LoopType = PatrolBehaviour.LoopType.Loop;
            patrol.m_ReverseWhenStuck = true;
            behaviour = patrol;
        }
        else behaviour = go.AddComponent<StraightPatrolBehaviour>();
        var guard = Enemy<Core.Guard>(go, model, EnemyAnimations.Guard);
        guard.m_PatrolBehaviour = behaviour;
        guard.m_BlocksNode = false;
        return go;
    }

    private static GameObject BuildBug()
    {
        var go = GameObject.CreateTemplate("Bug");
        go.AddComponent<StraightPatrolBehaviour>();
        // The whole model is squashed to half height, so the body and the legs all ride on it, drawn off its
        // centre: heights and centres are written at twice their size (an upright box scales as one).
        var model = new GameObject("Model", go.Transform);
        model.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        OwnPart(model, Sphere(1.2f, new Vector3(0, 0.6f, 0)), Vermillion); // the body
        for (int i = 0; i < 6; i++)
        {
            float side = i < 3 ? -1f : 1f;
            OwnPart(model, Mesh.Box(new Vector3(0.5f, 0.16f, 0.08f), new Vector3(side * 0.65f, 0.24f, (i % 3 - 1) * 0.35f)), Graphite);
        }
        var bug = Enemy<BugEnemy>(go, model, EnemyAnimations.Bug);
        bug.m_RootTransform = model.Transform;
        bug.m_StunTurns = 2;
        return go;
    }

    private static GameObject BuildHacker()
    {
        var go = GameObject.CreateTemplate("Hacker");
        var model = new GameObject("Model", go.Transform);
        OwnPart(model, Cone(1.2f, 1.8f, new Vector3(0, 0.9f, 0)), Berry); // the hood
        OwnPart(model, Mesh.Box(new Vector3(0.8f, 0.06f, 0.5f), new Vector3(0, 0.8f, 0.7f)), Graphite); // the laptop
        OwnPart(model, Mesh.Box(new Vector3(0.75f, 0.45f, 0.04f), new Vector3(0, 1.05f, 0.95f)), Sky); // its screen
        var hacker = Enemy<Core.Hacker>(go, model, EnemyAnimations.Hacker);
        hacker.m_BlocksNode = true;
        return go;
    }

    private static GameObject BuildHackPawn()
    {
        var go = GameObject.CreateTemplate("Hack Pawn");
        var model = new GameObject("Model", go.Transform);
        OwnPart(model, Mesh.Box(new Vector3(1.1f, 1.1f, 1.1f), new Vector3(0, 0.55f, 0)), Berry); // the body
        OwnPart(model, Sphere(0.35f, new Vector3(0, 0.75f, 0.55f)), Vermillion); // the eye
        var chase = go.AddComponent<PathfindBehaviour>();
        var pawn = Enemy<Core.HackPawn>(go, model, EnemyAnimations.HackPawn);
        model.AddComponent<HackPawnAnimationEventForwarder>().m_HackPawn = pawn;
        pawn.m_ChaseBehaviour = chase;
        pawn.m_HasHacker = false;
        return go;
    }

    private static GameObject BuildMiner()
    {
        var go = GameObject.CreateTemplate("Miner");
        var model = new GameObject("Model", go.Transform);
        // The helmets and the backpack are switched on and off, so only they keep objects of their own.
        OwnPart(model, Cylinder(1.0f, 1.2f, new Vector3(0, 0.6f, 0)), Stone); // the barrel
        var helmet = Part(model, "Helmet", Mesh.Sphere(0.8f), new Vector3(0, 1.3f, 0), Sun);
        var spikes = Part(model, "Spiked Helmet", Mesh.Cone(0.9f, 0.7f), new Vector3(0, 1.5f, 0), Vermillion);
        OwnPart(model, Mesh.Box(new Vector3(0.1f, 0.1f, 0.9f), new Vector3(0.6f, 0.8f, 0.2f)), Graphite); // the pick
        var backpack = Part(model, "Backpack", Mesh.Box(new Vector3(0.6f, 0.6f, 0.4f)), new Vector3(0, 0.9f, -0.6f), Sun);
        backpack.SetActive(false);
        var walk = go.AddComponent<PathfindBehaviour>();
        var miner = Enemy<Core.Miner>(go, model, EnemyAnimations.Miner);
        model.AddComponent<MinerAnimationEventForwarder>().m_Miner = miner;
        miner.m_MovementBehaviour = walk;
        miner.m_BackpackMoneyblock = backpack;
        miner.m_HarmlessVisuals.Add(helmet);
        miner.m_HarmfulVisuals.Add(spikes);
        return go;
    }
}
