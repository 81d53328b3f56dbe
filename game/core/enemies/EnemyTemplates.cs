/*
 * Builds template objects for the catalogue's enemies from coloured primitive shapes and lists
 * them by string key. Builders pairs a key with a function, so no figure exists until a caller
 * runs it. A build method here makes a root with a child named Model, draws the shapes, adds a
 * movement behaviour unless it builds the hacker, and calls the generic Enemy method for the
 * shared set-up before filling in that enemy's own fields. The enemy component and its behaviour
 * sit on the root, the animator and any event forwarder on the model.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using static Engine.UI.Palette;
using static Nimbrel.Core.ModelParts;

namespace Nimbrel.Core;

/// <summary>The stand-in figures of the catalogue's characters (tpl/char/...) and the bug swarm's bug.</summary>
public static class EnemyTemplates
{
    /// <summary>
    /// Inside this class the names Guard, Hacker, HackPawn and Miner mean these strings and hide
    /// the enemy classes, which is why the types are written as Core.Guard and so on. BugEnemy has
    /// no such clash.
    /// </summary>
    public const string Guard = "tpl/char/guard";
    public const string Bug = "tpl/char/bug";
    public const string Hacker = "tpl/char/hacker";
    public const string HackPawn = "tpl/char/hack_pawn";
    public const string Miner = "tpl/char/miner";
    public const string LoopGuard = "tpl/char/loop_guard";
    public const string BugVisual = "tpl/characters/bug_visual";

    /// <summary>
    /// The pairs are produced lazily while the caller enumerates. The two guards need lambdas to
    /// fix their arguments; the other builders take none and are passed directly.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Guard, () => BuildGuard("Guard", loop: false));
        yield return new(LoopGuard, () => BuildGuard("Loop Guard", loop: true));
        yield return new(Bug, BuildBug);
        yield return new(Hacker, BuildHacker);
        yield return new(HackPawn, BuildHackPawn);
        yield return new(Miner, BuildMiner);
        yield return new(BugVisual, BugHeadSwarm.BuildBugVisualTemplate);
    }

    /// <summary>
    /// Puts the enemy on the root but its animator on the model. When the animation table is
    /// missing, AddTo returns null and the enemy is still built, so code that plays animations must
    /// allow for a null m_Animator, as HackPawn.SetTarget does.
    /// </summary>
    private static T Enemy<T>(GameObject go, GameObject model, string table) where T : Enemy, new()
    {
        var enemy = go.AddComponent<T>();
        enemy.m_Animator = EnemyAnimations.AddTo(model, table);
        enemy.m_Faction = Definitions.Get<FactionTypeDefinition>(FactionTypeDefinition.EnemyFactionKey);
        enemy.m_MovementTime = 0.3f;
        return enemy;
    }

    private static GameObject BuildGuard(string name, bool loop)
    {
        var go = GameObject.CreateTemplate(name);
        var model = new GameObject("Model", go.Transform);
        // Size comes first, then centre: a height of 1.6 centred at 0.8 spans 0 to 1.6, and the
        // antenna starts there (1.85 less half of 0.5).
        OwnPart(model, Mesh.Box(new Vector3(1.3f, 1.6f, 1.0f), new Vector3(0, 0.8f, 0)), Vermillion); // the body
        // A level holds dozens of enemies: the parts all ride on the model, each drawn off its centre.
        OwnPart(model, Mesh.Box(new Vector3(1.35f, 0.22f, 0.2f), new Vector3(0, 1.3f, 0.45f)), Cloud); // the visor
        OwnPart(model, Cylinder(0.08f, 0.5f, new Vector3(0, 1.85f, 0)), Graphite); // the antenna
        OwnPart(model, Sphere(0.2f, new Vector3(0, 2.15f, 0)), Sun); // its tip
        if (loop) OwnPart(model, Cylinder(1.2f, 0.08f, new Vector3(0, 2.5f, 0)), Sun); // the loop
        // Drawn on the root, so it keeps its place when only the model is moved or scaled. At z
        // 1.3 it lies ahead of the body, whose front face is at 0.5.
        OwnPart(go, new Mesh("Cone", PrimitiveShape.Cone, new Vector3(0.6f, 0.05f, 0.6f), new Vector3(0, 0.03f, 1.3f)), Vermillion); // the arrow
        model.AddComponent<GuardAnimationEventForwarder>();
        EnemyBehaviour behaviour;
        if (loop)
        {
            var patrol = go.AddComponent<PatrolBehaviour>();
            // One step in each of the four directions cancels out, so the path is a square that
            // ends on its starting node and can be walked again without drifting.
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
        // Legs 0 to 2 get x -0.65 and legs 3 to 5 get 0.65, while i % 3 - 1 runs through -1, 0, 1
        // and gives z -0.35, 0, 0.35. Leg 4 lands at x 0.65, z 0. The written height 0.24 becomes
        // 0.12 under the model's half scale.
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
        // The field defaults to true, which makes a pawn ignore its own turns. False lets a pawn
        // from this template act alone and take the level's player as its target in Initialize.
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
        // Both helmets are active in the template; the two lists are how the miner tells its
        // harmless look from its harmful one.
        miner.m_HarmlessVisuals.Add(helmet);
        miner.m_HarmfulVisuals.Add(spikes);
        return go;
    }
}
