/*
 * Compares three A* searches over one maze. Setup creates the tiles, carves the maze and writes
 * each link into both the Node objects and the QuikGraph graph, then copies the nodes into
 * FlatAStar, so all three see the same links. Tiles share one numbering, z * Size + x, with the
 * unlinked island last at Size * Size. Before any timing, Setup checks that Pathfinder and
 * FlatAStar return the same steps; the QuikGraph length is only printed. The benchmarks then
 * repeat the searches on this unchanged graph and return the step count.
 */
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
/// A* on a 100 x 100 and a 400 x 400 tile maze (a perfect maze carved with a seeded backtracker): a long winding path
/// from one corner to the other, and a target off the graph that forces a search of every reachable tile. Two
/// references search the same graph: a plain A* over flat arrays with the runtime's priority queue, with our costs
/// and tie-breaks (so the same route and the same number of nodes), and QuikGraph with the same step cost (1) and
/// heuristic (ground distance); turn costs depend on the step before and cannot be expressed as edge weights there.
/// </summary>
[MemoryDiagnoser]
public class PathfindingBenchmarks
{
    [Params(100, 400)]
    public int Size { get; set; }

    private FlatAStar m_Flat = null!;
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
        // One slot more than the maze has tiles; the last, index Size * Size, is the island's.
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
        // Off the grid, which starts at 0, and given no neighbours, so no search can reach it.
        island.Transform.Position = new Vector3(-40, 0, -40);
        m_Island = island.AddComponent<Node>();
        m_Positions[Size * Size] = island.Transform.Position;

        m_Graph = new AdjacencyGraph<int, Edge<int>>();
        m_Graph.AddVertexRange(Enumerable.Range(0, Size * Size + 1));
        // Each carved passage is stored both ways: the nodes link back through the inverse
        // direction, and the directed graph needs two edges.
        foreach (var (x, z, d) in CarveMaze(seed: 20261227))
        {
            var (nx, nz) = Step(x, z, d);
            m_Nodes[x, z].SetNeighbour(d, m_Nodes[nx, nz]);
            m_Nodes[nx, nz].SetNeighbour(d.InverseDirection(), m_Nodes[x, z]);
            m_Graph.AddEdge(new Edge<int>(Id(x, z), Id(nx, nz)));
            m_Graph.AddEdge(new Edge<int>(Id(nx, nz), Id(x, z)));
        }
        // Has to follow the carving, because the constructor copies the links once and would miss
        // later ones.
        m_Flat = new FlatAStar(m_Nodes, m_Island, Size);
        var steps = m_Pathfinder.CalculatePath(m_Nodes[0, 0], m_Nodes[Size - 1, Size - 1]);
        var flat = m_Flat.Search(Id(0, 0), Id(Size - 1, Size - 1));
        if (!steps.SequenceEqual(flat)) throw new InvalidOperationException("the flat-array A* found another route");
        int reference = QuikGraphPath(Id(0, 0), Id(Size - 1, Size - 1));
        Console.WriteLine($"// maze path: {steps.Count} steps (flat arrays: {flat.Count}, QuikGraph: {reference})");
    }

    /// <summary>
    /// At Size 100, tile (3, 2) is 203 and the island is 10,000.
    /// </summary>
    private int Id(int x, int z) => z * Size + x;

    private static (int, int) Step(int x, int z, Direction d) => d switch
    {
        Direction.North => (x, z + 1),
        Direction.East => (x + 1, z),
        Direction.South => (x, z - 1),
        _ => (x - 1, z),
    };

    /// <summary>
    /// Depth-first carving from (0, 0). Each yield opens a passage to a tile not seen before, so
    /// the links form a tree of Size * Size - 1 passages (9,999 at Size 100) with exactly one route
    /// between any two tiles.
    /// </summary>
    private IEnumerable<(int x, int z, Direction d)> CarveMaze(int seed)
    {
        var random = new RandomSource(seed);
        var seen = new bool[Size, Size];
        var stack = new Stack<(int, int)>();
        stack.Push((0, 0));
        seen[0, 0] = true;
        var options = new List<Direction>(4);
        while (stack.Count > 0)
        {
            // Peek keeps the tile on the stack, so carving returns to it for its other directions;
            // it is popped only when no unseen neighbour is left.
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

    /// <summary>
    /// Returns the number of steps, or 0 when the target has no recorded predecessor, as with the
    /// island.
    /// </summary>
    private int QuikGraphPath(int start, int target)
    {
        var goal = m_Positions[target];
        // The estimate is in world units, 4 per tile, against a cost of 1 per step. With a single
        // route between tiles it affects the order of the search, not the route found.
        var astar = new AStarShortestPathAlgorithm<int, Edge<int>>(m_Graph, _ => 1.0,
            v => MathF.Abs(m_Positions[v].X - goal.X) + MathF.Abs(m_Positions[v].Z - goal.Z));
        var predecessors = new VertexPredecessorRecorderObserver<int, Edge<int>>();
        using (predecessors.Attach(astar))
        {
            // Stops once the target is taken from the queue; without this the search would go on
            // through the rest of the maze.
            astar.ExamineVertex += v => { if (v == target) astar.Abort(); };
            astar.Compute(start);
        }
        return predecessors.TryGetPath(target, out var path) ? path.Count() : 0;
    }

    [Benchmark(Description = "Pathfinder: winding path")]
    public int WindingPath() => m_Pathfinder.CalculatePath(m_Nodes[0, 0], m_Nodes[Size - 1, Size - 1]).Count;

    [Benchmark(Description = "Pathfinder: unreachable target")]
    public int Unreachable() => m_Pathfinder.CalculatePath(m_Nodes[0, 0], m_Island).Count;

    [Benchmark(Description = "flat-array A*: winding path")]
    public int FlatWindingPath() => m_Flat.Search(Id(0, 0), Id(Size - 1, Size - 1)).Count;

    /// <summary>
    /// Closes every maze tile (160,000 at Size 400) before the queue runs dry, then returns 0.
    /// </summary>
    [Benchmark(Description = "flat-array A*: unreachable target")]
    public int FlatUnreachable() => m_Flat.Search(Id(0, 0), Size * Size).Count;

    [Benchmark(Description = "QuikGraph A*: winding path")]
    public int ReferenceWindingPath() => QuikGraphPath(Id(0, 0), Id(Size - 1, Size - 1));

    [Benchmark(Description = "QuikGraph A*: unreachable target")]
    public int ReferenceUnreachable() => QuikGraphPath(Id(0, 0), Size * Size);

    /// <summary>
    /// The plain reference: links, positions and search state in flat arrays indexed by tile, open entries in
    /// <see cref="PriorityQueue{TElement, TPriority}"/> by (F, entry order) with stale entries skipped; the costs
    /// of <see cref="Pathfinder"/> (1 a step, 0.01 a turn, 0.02 back, ground distance estimate).
    /// </summary>
    private sealed class FlatAStar
    {
        /// <summary>
        /// Four slots per tile: the neighbour of tile i in direction d is at i * 4 + d, or -1 where
        /// there is none.
        /// </summary>
        private readonly int[] m_Links;
        private readonly float[] m_X, m_Z;
        private readonly float[] m_G, m_H, m_F;
        /// <summary>
        /// m_Seen holds the number of the search that last opened a tile. The other per-tile search
        /// values count only when it equals the current number, which saves clearing the arrays for
        /// each search.
        /// </summary>
        private readonly int[] m_Parent, m_Order, m_Seen;
        private readonly sbyte[] m_Direction;
        private readonly bool[] m_Closed;
        private readonly PriorityQueue<int, (float, int)> m_Open = new();
        private readonly List<Direction> m_Path = new();
        private int m_Search;

        public FlatAStar(Node[,] nodes, Node island, int size)
        {
            int count = size * size + 1;
            m_Links = new int[count * 4];
            m_X = new float[count]; m_Z = new float[count];
            m_G = new float[count]; m_H = new float[count]; m_F = new float[count];
            m_Parent = new int[count]; m_Order = new int[count]; m_Seen = new int[count];
            m_Direction = new sbyte[count];
            m_Closed = new bool[count];
            var index = new Dictionary<Node, int> { [island] = size * size };
            for (int x = 0; x < size; x++) for (int z = 0; z < size; z++) index[nodes[x, z]] = z * size + x;
            foreach (var (node, i) in index)
            {
                var p = node.GetPosition();
                m_X[i] = p.X; m_Z[i] = p.Z;
                // Every neighbour must be among the given nodes or the island, otherwise the index
                // lookup throws.
                for (int d = 0; d < 4; d++) m_Links[i * 4 + d] = node.GetNeighbour((Direction)d) is { } n ? index[n] : -1;
            }
        }

        /// <summary>
        /// Returns the shared m_Path, which the next call clears, so read it before searching
        /// again. It is empty both when the target is unreachable and when start equals target.
        /// </summary>
        public List<Direction> Search(int start, int target)
        {
            m_Path.Clear();
            m_Open.Clear();
            // The first search is number 1, so the zeros in a new m_Seen mean "not opened yet".
            int search = ++m_Search, order = 0;
            float tx = m_X[target], tz = m_Z[target];
            // Parent -1 ends the walk back from the target, and direction -1 spares the first step
            // a turn cost.
            Open(start, search, order++, -1, -1, 0, 0);
            while (m_Open.TryDequeue(out int current, out var priority))
            {
                // The queue cannot change a priority, so an improved tile is queued again. Its
                // older entry no longer matches m_F, or the tile is already closed, and is dropped
                // here.
                if (m_Closed[current] || priority.Item1 != m_F[current]) continue;
                if (current == target)
                {
                    // Collects the direction that entered each tile, from the target back to the
                    // start, hence the reversal.
                    for (int i = current; m_Parent[i] >= 0; i = m_Parent[i]) m_Path.Add((Direction)m_Direction[i]);
                    m_Path.Reverse();
                    return m_Path;
                }
                m_Closed[current] = true;
                int parentDirection = m_Direction[current];
                for (int d = 0; d < 4; d++)
                {
                    int n = m_Links[current * 4 + d];
                    // m_Closed may be left over from an earlier search, so it is trusted only for
                    // tiles seen in this one.
                    if (n < 0 || (m_Seen[n] == search && m_Closed[n])) continue;
                    float g = m_G[current] + 1;
                    // (d + 2) & 3 is the opposite direction. After moving in direction 0, going on
                    // in 0 adds nothing, 1 or 3 adds 0.01 and 2 adds 0.02.
                    if (parentDirection >= 0) g += 0.01f * (((d + 2) & 3) == parentDirection ? 2 : d != parentDirection ? 1 : 0);
                    if (m_Seen[n] != search) Open(n, search, order++, current, d, g, MathF.Abs(m_X[n] - tx) + MathF.Abs(m_Z[n] - tz));
                    else if (g + m_H[n] < m_F[n])
                    {
                        // A cheaper way to an open tile: the estimate stays, and the tile keeps
                        // its first order number, so ties in F still go to the tile opened
                        // earlier.
                        m_F[n] = g + m_H[n];
                        m_G[n] = g; m_Parent[n] = current; m_Direction[n] = (sbyte)d;
                        m_Open.Enqueue(n, (m_F[n], m_Order[n]));
                    }
                }
            }
            return m_Path;
        }

        /// <summary>
        /// Overwrites all search state of the tile, so nothing from an earlier search remains once
        /// m_Seen marks it as current.
        /// </summary>
        private void Open(int n, int search, int order, int parent, int direction, float g, float h)
        {
            m_Seen[n] = search; m_Closed[n] = false; m_Order[n] = order;
            m_Parent[n] = parent; m_Direction[n] = (sbyte)direction; m_G[n] = g; m_H[n] = h; m_F[n] = g + h;
            m_Open.Enqueue(n, (m_F[n], order));
        }
    }
}
