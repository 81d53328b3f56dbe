using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Bench;

/// <summary>
/// One world turn with 200 enemies of mixed kinds on a 30 x 30 tile grid, built as a level is: the tiles and the
/// enemies under one sector, which initialises its enemies and runs their turn on the turn manager's enemy event.
/// 60 straight-patrolling guards, 40 loop guards, 50 bugs and 25 hackers, each watching three tiles and sending
/// its pawn after a target that moves every turn and cannot be caught. A turn is the player's turn ending (the
/// sector's enemy turn), every arrival (the move tweens completed) and one frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    private const int Size = 30;
    private HeadlessHost m_Host = null!;
    private LevelTurnManager m_Turns = null!;
    private Node[,] m_Nodes = null!;
    private readonly List<Enemy> m_Enemies = new();
    private readonly List<(string Kind, Enemy Enemy)> m_Walkers = new();
    private Character m_Target = null!;
    private int m_Turn;

    private readonly AnimatorController m_Controller = new("enemy",
        new[] { "Idle", "Walk", "Die", "Alert", "Stun", "StunBuildup", "IdleAlternate", "HeavyHacking", "IdleHacking", "PlayerSeen", "PlayerLost" }
            .Select(t => new AnimatorParameter(t, AnimatorParameterType.Trigger)),
        new[]
        {
            new AnimatorState("Idle", "Idle"),
            new AnimatorState("Alert", "Alert", duration: 0.1f, nextState: "Idle", events: new[] { new AnimatorStateEvent(0.1f, "OnAlertAnimationEnd") }),
        }, "Idle");

    /// <summary>A target the guards and pawns meet but never finish, so the chase goes on every turn.</summary>
    private sealed class Target : Character
    {
        public override void Die() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var level = new GameObject("Level");
        level.AddComponent<LevelDirector>();
        m_Turns = level.AddComponent<LevelTurnManager>();
        var sector = new GameObject("Sector").AddComponent<LevelSector>();
        sector.Initialize("bench");
        m_Nodes = new Node[Size, Size];
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                var go = new GameObject($"n{x},{z}", sector.Transform);
                go.Transform.Position = new Vector3(x * 4f, 0, z * 4f);
                m_Nodes[x, z] = go.AddComponent<Node>();
            }
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                if (x + 1 < Size) Link(m_Nodes[x, z], Direction.East, m_Nodes[x + 1, z]);
                if (z + 1 < Size) Link(m_Nodes[x, z], Direction.North, m_Nodes[x, z + 1]);
            }
        foreach (var n in m_Nodes) n.SetNeighboursForReset(); // a level reset (the sector's start) restores these links
        var prey = new FactionTypeDefinition("Player");
        var hunters = new FactionTypeDefinition("Enemies");
        hunters.m_Enemies.Add(prey);
        m_Target = new GameObject("target").AddComponent<Target>();
        m_Target.m_Faction = prey;
        m_Target.SnapToNode(m_Nodes[Size / 2, Size / 2]);

        int i = 0;
        Node Cell() { var n = m_Nodes[(i * 7) % Size, (i * 11 + i / Size) % Size]; i++; return n; }
        for (int k = 0; k < 60; k++)
        {
            var (g, s) = Make<Guard, StraightPatrolBehaviour>(sector, Cell(), hunters, "straight guard");
            s.SetStartRotation((Direction)(k % 4));
            g.m_PatrolBehaviour = s;
        }
        for (int k = 0; k < 40; k++)
        {
            var (g, p) = Make<Guard, PatrolBehaviour>(sector, Cell(), hunters, "loop guard");
            p.m_Path = new List<Direction> { Direction.North, Direction.East, Direction.South, Direction.West };
            p.m_LoopType = PatrolBehaviour.LoopType.Loop;
            p.m_ReverseWhenStuck = true;
            g.m_PatrolBehaviour = p;
        }
        for (int k = 0; k < 50; k++)
        {
            var (_, s) = Make<BugEnemy, StraightPatrolBehaviour>(sector, Cell(), hunters, "bug");
            s.SetStartRotation((Direction)((k + 1) % 4));
        }
        for (int k = 0; k < 25; k++)
        {
            var (hacker, _) = Make<Hacker, PatrolBehaviour>(sector, Cell(), hunters, null);
            var (pawn, chase) = Make<HackPawn, PathfindBehaviour>(sector, Cell(), hunters, "pawn");
            pawn.m_ChaseBehaviour = chase;
            pawn.m_Animator!.GameObject.AddComponent<HackPawnAnimationEventForwarder>();
            hacker.m_HackPawn = pawn;
            hacker.m_TargetFaction = prey;
            hacker.m_Direction = Direction.North;
            var start = hacker.StartNode!;
            for (var n = start.GetNeighbour(Direction.North); n != null && hacker.m_VisionRange.Count < 3; n = n.GetNeighbour(Direction.North))
                hacker.m_VisionRange.Add(n);
        }
        m_Host.Step();
        sector.StartSector();
        m_Host.Step(3); // the sector initialises its enemies one frame after its start and then takes their turns

        // Warm up until every pawn has found the target once, then check that every kind steps in one turn.
        for (int t = 0; t < 60; t++) OneWorldTurn();
        var before = m_Walkers.Select(w => w.Enemy.CurrentNode).ToArray();
        OneWorldTurn();
        var moved = m_Walkers.Where((w, k) => !ReferenceEquals(before[k], w.Enemy.CurrentNode)).GroupBy(w => w.Kind).ToDictionary(g => g.Key, g => g.Count());
        foreach (var kind in m_Walkers.Select(w => w.Kind).Distinct())
        {
            if (!moved.ContainsKey(kind)) throw new InvalidOperationException($"no {kind} stepped in a turn");
        }
        if (m_Turns.EnemyMovementInputBlocker.Count != 0) throw new InvalidOperationException("a step still holds its key after the turn");
        Console.WriteLine($"// enemies: {m_Enemies.Count}; steps in one turn: " + string.Join(", ", moved.Select(p => $"{p.Value} {p.Key}s")));
    }

    private (T, B) Make<T, B>(LevelSector sector, Node start, FactionTypeDefinition faction, string? walker) where T : Enemy, new() where B : EnemyBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name, sector.Transform);
        var behaviour = go.AddComponent<B>();
        var enemy = go.AddComponent<T>();
        enemy.m_Faction = faction;
        // A model with an animator, as level enemies have: their steps end when the move tween arrives.
        var model = new GameObject("Model", go.Transform).AddComponent<Animator>();
        model.Controller = m_Controller;
        enemy.m_Animator = model;
        enemy.StartNode = start;
        enemy.SnapToNode(start);
        m_Enemies.Add(enemy);
        if (walker != null) m_Walkers.Add((walker, enemy));
        return (enemy, behaviour);
    }

    private static void Link(Node a, Direction d, Node b)
    {
        a.SetNeighbour(d, b);
        b.SetNeighbour(d.InverseDirection(), a);
    }

    [Benchmark]
    public void OneWorldTurn()
    {
        m_Turn++;
        m_Target.SnapToNode(m_Nodes[(m_Turn * 7) % Size, (m_Turn * 13) % Size]);
        m_Turns.EndPlayerTurn();
        foreach (var e in m_Enemies) e.MoveTween?.Complete(); // every arrival
        m_Host.Step();
    }
}
