using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Bench;

/// <summary>
/// One world turn with 200 enemies of mixed kinds on a 30 x 30 tile grid: 60 straight-patrolling guards, 40 loop
/// guards, 50 bugs and 25 hackers, each watching three tiles and sending its pawn after a target that moves every
/// turn. A turn is every enemy's step, every arrival (the move tweens completed) and one frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    private const int Size = 30;
    private HeadlessHost m_Host = null!;
    private Node[,] m_Nodes = null!;
    private readonly List<Enemy> m_Enemies = new();
    private Character m_Target = null!;
    private int m_Turn;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        new GameObject("Level").AddComponent<LevelTurnManager>();
        m_Host.Step();
        m_Nodes = new Node[Size, Size];
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                var go = new GameObject($"n{x},{z}");
                go.Transform.Position = new Vector3(x * 4f, 0, z * 4f);
                m_Nodes[x, z] = go.AddComponent<Node>();
            }
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                if (x + 1 < Size) Link(m_Nodes[x, z], Direction.East, m_Nodes[x + 1, z]);
                if (z + 1 < Size) Link(m_Nodes[x, z], Direction.North, m_Nodes[x, z + 1]);
            }
        var prey = new FactionTypeDefinition("Player");
        var hunters = new FactionTypeDefinition("Enemies");
        m_Target = new GameObject("target").AddComponent<Character>();
        m_Target.m_Faction = prey;
        m_Target.SnapToNode(m_Nodes[Size / 2, Size / 2]);

        int i = 0;
        Node Cell() { var n = m_Nodes[(i * 7) % Size, (i * 11 + i / Size) % Size]; i++; return n; }
        for (int k = 0; k < 60; k++)
        {
            var (g, s) = Make<Guard, StraightPatrolBehaviour>(Cell(), hunters);
            s.SetStartRotation((Direction)(k % 4));
            g.m_PatrolBehaviour = s;
        }
        for (int k = 0; k < 40; k++)
        {
            var (g, p) = Make<Guard, PatrolBehaviour>(Cell(), hunters);
            p.m_Path = new List<Direction> { Direction.North, Direction.East, Direction.South, Direction.West };
            p.m_LoopType = PatrolBehaviour.LoopType.Loop;
            p.m_ReverseWhenStuck = true;
            g.m_PatrolBehaviour = p;
        }
        for (int k = 0; k < 50; k++)
        {
            var (_, s) = Make<BugEnemy, StraightPatrolBehaviour>(Cell(), hunters);
            s.SetStartRotation((Direction)((k + 1) % 4));
        }
        for (int k = 0; k < 25; k++)
        {
            var (hacker, _) = Make<Hacker, PatrolBehaviour>(Cell(), hunters);
            var (pawn, chase) = Make<HackPawn, PathfindBehaviour>(Cell(), hunters, initialize: false);
            pawn.m_ChaseBehaviour = chase;
            hacker.m_HackPawn = pawn;
            hacker.m_TargetFaction = prey;
            hacker.m_Direction = Direction.North;
            var start = hacker.StartNode!;
            for (var n = start.GetNeighbour(Direction.North); n != null && hacker.m_VisionRange.Count < 3; n = n.GetNeighbour(Direction.North))
                hacker.m_VisionRange.Add(n);
            pawn.Initialize();
            hacker.Initialize();
            m_Enemies.Remove(pawn); // its turn comes through its hacker
        }
        m_Host.Step();
        Console.WriteLine($"// enemies: {m_Enemies.Count + 25} ({m_Enemies.Count} taking turns, 25 pawns through their hackers)");
    }

    private (T, B) Make<T, B>(Node start, FactionTypeDefinition faction, bool initialize = true) where T : Enemy, new() where B : EnemyBehaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        var behaviour = go.AddComponent<B>();
        var enemy = go.AddComponent<T>();
        enemy.m_Faction = faction;
        enemy.StartNode = start;
        enemy.SnapToNode(start);
        m_Enemies.Add(enemy);
        if (initialize && enemy is not Hacker) enemy.Initialize();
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
        foreach (var e in m_Enemies) e.DoEnemyTurn();
        foreach (var e in m_Enemies)
        {
            e.MoveTween?.Kill(true);
            if (e is Hacker h && h.HackPawn != null) h.HackPawn.MoveTween?.Kill(true);
        }
        m_Host.Step();
    }
}
