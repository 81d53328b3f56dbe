using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Core;
using QuikGraph;
using QuikGraph.Algorithms.Observers;
using QuikGraph.Algorithms.ShortestPath;

namespace Nimbrel.Bench;

/// <summary>
/// A* on a 100 x 100 tile maze (a perfect maze carved with a seeded backtracker): a long winding path from one
/// corner to the other, and a target off the graph that forces a search of every reachable tile. The QuikGraph
/// runs search the same graph with the same step cost (1) and heuristic (ground distance); turn costs depend on
/// the step before and cannot be expressed as edge weights there.
/// </summary>
[MemoryDiagnoser]
public class PathfindingBenchmarks
{
    private const int Size = 100;
    private Node[,] m_Nodes = null!;
    private Node m_Island = null!;
    private readonly Pathfinder m_Pathfinder = new();
    private AdjacencyGraph<int, Edge<int>> m_Graph = null!;
    private Vector3[] m_Positions = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.CreateNew();
        m_Nodes = new Node[Size, Size];
        m_Positions = new Vector3[Size * Size + 1];
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
            {
                var go = new GameObject($"n{x},{z}");
                go.Transform.Position = new Vector3(x * 4f, 0, z * 4f);
                m_Nodes[x, z] = go.AddComponent<Node>();
                m_Positions[Id(x, z)] = go.Transform.Position;
            }
        }
        var island = new GameObject("island");
        island.Transform.Position = new Vector3(-40, 0, -40);
        m_Island = island.AddComponent<Node>();
        m_Positions[Size * Size] = island.Transform.Position;

        m_Graph = new AdjacencyGraph<int, Edge<int>>();
        m_Graph.AddVertexRange(Enumerable.Range(0, Size * Size + 1));
        foreach (var (x, z, d) in CarveMaze(seed: 20261227))
        {
            var (nx, nz) = Step(x, z, d);
            m_Nodes[x, z].SetNeighbour(d, m_Nodes[nx, nz]);
            m_Nodes[nx, nz].SetNeighbour(d.InverseDirection(), m_Nodes[x, z]);
            m_Graph.AddEdge(new Edge<int>(Id(x, z), Id(nx, nz)));
            m_Graph.AddEdge(new Edge<int>(Id(nx, nz), Id(x, z)));
        }
        int steps = m_Pathfinder.CalculatePath(m_Nodes[0, 0], m_Nodes[Size - 1, Size - 1]).Count;
        int reference = QuikGraphPath(Id(0, 0), Id(Size - 1, Size - 1));
        Console.WriteLine($"// maze path: {steps} steps (QuikGraph: {reference})");
    }

    private static int Id(int x, int z) => z * Size + x;

    private static (int, int) Step(int x, int z, Direction d) => d switch
    {
        Direction.North => (x, z + 1),
        Direction.East => (x + 1, z),
        Direction.South => (x, z - 1),
        _ => (x - 1, z),
    };

    private static IEnumerable<(int x, int z, Direction d)> CarveMaze(int seed)
    {
        var random = new RandomSource(seed);
        var seen = new bool[Size, Size];
        var stack = new Stack<(int, int)>();
        stack.Push((0, 0));
        seen[0, 0] = true;
        var options = new List<Direction>(4);
        while (stack.Count > 0)
        {
            var (x, z) = stack.Peek();
            options.Clear();
            for (var d = Direction.North; d <= Direction.West; d++)
            {
                var (nx, nz) = Step(x, z, d);
                if (nx >= 0 && nz >= 0 && nx < Size && nz < Size && !seen[nx, nz]) options.Add(d);
            }
            if (options.Count == 0) { stack.Pop(); continue; }
            var pick = options[random.Range(0, options.Count)];
            var (px, pz) = Step(x, z, pick);
            seen[px, pz] = true;
            stack.Push((px, pz));
            yield return (x, z, pick);
        }
    }

    private int QuikGraphPath(int start, int target)
    {
        var goal = m_Positions[target];
        var astar = new AStarShortestPathAlgorithm<int, Edge<int>>(m_Graph, _ => 1.0,
            v => MathF.Abs(m_Positions[v].X - goal.X) + MathF.Abs(m_Positions[v].Z - goal.Z));
        var predecessors = new VertexPredecessorRecorderObserver<int, Edge<int>>();
        using (predecessors.Attach(astar))
        {
            astar.ExamineVertex += v => { if (v == target) astar.Abort(); };
            astar.Compute(start);
        }
        return predecessors.TryGetPath(target, out var path) ? path.Count() : 0;
    }

    [Benchmark(Description = "Pathfinder: winding path")]
    public int WindingPath() => m_Pathfinder.CalculatePath(m_Nodes[0, 0], m_Nodes[Size - 1, Size - 1]).Count;

    [Benchmark(Description = "Pathfinder: unreachable target")]
    public int Unreachable() => m_Pathfinder.CalculatePath(m_Nodes[0, 0], m_Island).Count;

    [Benchmark(Description = "QuikGraph A*: winding path")]
    public int ReferenceWindingPath() => QuikGraphPath(Id(0, 0), Id(Size - 1, Size - 1));

    [Benchmark(Description = "QuikGraph A*: unreachable target")]
    public int ReferenceUnreachable() => QuikGraphPath(Id(0, 0), Size * Size);
}
