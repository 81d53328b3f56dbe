/*
 * Builds a patrolling guard from coloured primitives and keeps its looks in step with whether it
 * is dead. MakeGuard assembles the model first, then the animator, patrol and guard components,
 * and last binds a DemoEnemyLook to guard and model. From then on DemoEnemyLook polls the
 * character late in each frame and changes the model only when the state flips.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Demo;

/// <summary>The enemies of the demo level as stand-in models: primitives in the content colours.</summary>
public static class DemoEnemies
{
    public static readonly Color Vermilion = Hex("#D55E00");
    public static readonly Color Cloud = Hex("#F6F4EE");
    public static readonly Color Sun = Hex("#F0E442");
    public static readonly Color Stone = Hex("#7A8499");
    public static readonly Color Graphite = Hex("#22252E");
    public static readonly Color Berry = Hex("#CC79A7");
    public static readonly Color Sky = Hex("#56B4E9");

    /// <summary>
    /// Text that does not parse as a colour gives white instead of an error.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>A guard walking its patrol east and north and back (ping-pong), one step per turn.</summary>
    public static Guard MakeGuard(Transform sector, Node start, FactionTypeDefinition faction)
    {
        var go = new GameObject("Guard", sector);
        go.Transform.Position = start.GetPosition();
        var model = new GameObject("Model", go.Transform);
        Part(model, "Body", Mesh.Box(new Vector3(1.3f, 1.6f, 1.0f)), new Vector3(0, 0.8f, 0), Vermilion);
        Part(model, "Visor", Mesh.Box(new Vector3(1.35f, 0.22f, 0.2f)), new Vector3(0, 1.3f, 0.45f), Cloud);
        Part(model, "Antenna", Mesh.Cylinder(0.08f, 0.5f), new Vector3(0, 1.85f, 0), Graphite);
        Part(model, "Tip", Mesh.Sphere(0.2f), new Vector3(0, 2.15f, 0), Sun);
        // Hangs on the guard object and not on the model, so it neither tips over nor turns to
        // stone when the guard is defeated.
        Part(go, "Arrow", Mesh.Cone(0.6f, 0.05f), new Vector3(0, 0.03f, 1.3f), Vermilion);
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
        guard.LookAt(Direction.East);
        // Bound last, because Bind collects the renderers that the model has at that moment; a
        // part added afterwards would keep its colour in defeat.
        go.AddComponent<DemoEnemyLook>().Bind(guard, model);
        return guard;
    }

    internal static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 local, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A new material for each part lets DemoEnemyLook recolour one guard without touching
        // another.
        r.Material = new Material(color);
        return go;
    }
}

/// <summary>Shows an enemy's state on its stand-in model: a defeated enemy lies down in stone.</summary>
public sealed class DemoEnemyLook : Component
{
    private Character? m_Character;
    private GameObject? m_Model;
    private readonly List<(MeshRenderer Renderer, Color Color)> m_Colours = new();
    /// <summary>
    /// The state now on show. It starts as false, which matches the upright, coloured model that
    /// MakeGuard builds.
    /// </summary>
    private bool m_ShownDead;

    /// <summary>
    /// Call this while the model still wears its living colours: they are stored here as the ones
    /// to restore after a reset. Renderers without a material are left out, and binding again
    /// replaces the list.
    /// </summary>
    public void Bind(Character character, GameObject model)
    {
        m_Character = character;
        m_Model = model;
        m_Colours.Clear();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Material != null) m_Colours.Add((r, r.Material.BaseColor));
    }

    protected override void OnLateUpdate()
    {
        if (m_Character == null || m_Model == null) return;
        // Only a Guard is laid down; for another kind of character this stays false and the model
        // is left as it is.
        bool dead = m_Character.IsDead && m_Character is Guard;
        if (dead == m_ShownDead) return;
        m_ShownDead = dead;
        m_Model.Transform.LocalRotation = dead ? Rotation.Euler(-90, 0, 0) : Quaternion.Identity;
        foreach (var (renderer, colour) in m_Colours)
            if (EngineObject.IsAlive(renderer) && renderer.Material != null) renderer.Material.BaseColor = dead ? DemoEnemies.Stone : colour;
    }
}
