namespace Nimbrel.Core;

/// <summary>
/// A* over the node graph, one instance per walker. A path is a list of direction steps. Costs: 1 a step, 0.01 a
/// turn, 0.02 a step back, 0.05 for an occupied node; the estimate is the ground distance in world units.
/// The last search (start, target, result) is cached until <see cref="CalculatePath"/> or <see cref="ClearCache"/>.
/// </summary>
public class Pathfinder
{
    public sealed class AStarNode
    {
        private Node m_WorldNode;
        private AStarNode? m_Parent;
        private Direction m_DirectionFromParent;
        private float m_G;
        private float m_H;

        public AStarNode(Node worldNode, AStarNode? parent) : this(worldNode, parent, Direction.None) { }

        public AStarNode(Node worldNode, AStarNode? parent, Direction direction)
        {
            m_WorldNode = worldNode;
            m_Parent = parent;
            m_DirectionFromParent = direction;
        }

        public Node WorldNode => m_WorldNode;
        public AStarNode? Parent => m_Parent;
        public Direction DirectionFromParent => m_DirectionFromParent;
        public float G => m_G;
        public float H => m_H;
        public float F => m_G + m_H;

        internal void SetValues(float g, float h)
        {
            m_G = g;
            m_H = h;
        }

        internal void Set(Node worldNode, AStarNode? parent, Direction direction, float g, float h)
        {
            m_WorldNode = worldNode;
            m_Parent = parent;
            m_DirectionFromParent = direction;
            m_G = g;
            m_H = h;
        }

        public void CopyFrom(AStarNode other)
        {
            m_WorldNode = other.m_WorldNode;
            m_Parent = other.m_Parent;
            m_G = other.m_G;
            m_H = other.m_H;
            m_DirectionFromParent = other.m_DirectionFromParent;
        }

        /// <summary>New entries for the neighbours a character may step to, in compass order.</summary>
        public List<AStarNode> GetAccessibleNeighbours()
        {
            var list = new List<AStarNode>(4);
            for (int i = 0; i < 4; i++)
            {
                var d = (Direction)i;
                var n = StepTarget(m_WorldNode, d);
                if (n != null) list.Add(new AStarNode(n, this, d));
            }
            return list;
        }

        public void CalculateValues(Node targetNode)
        {
            m_G = 0;
            if (m_Parent != null)
            {
                m_G = m_Parent.m_G + 1;
                if (m_Parent.m_DirectionFromParent != Direction.None)
                {
                    int k = m_DirectionFromParent.InverseDirection() == m_Parent.m_DirectionFromParent ? 2
                        : m_DirectionFromParent != m_Parent.m_DirectionFromParent ? 1 : 0;
                    m_G += 0.01f * k;
                }
            }
            if (m_WorldNode.Characters.Count > 0) m_G += 0.05f;
            var a = m_WorldNode.GetPosition();
            var b = targetNode.GetPosition();
            m_H = MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);
        }
    }

    private List<Direction>? m_Path;
    private Node? m_TargetNode;
    private Node? m_LastCalculatedStartNode;
    private Node? m_LastCalculatedTargetNode;
    private AStarNode? m_LastCalculatedFinalNode;
    // The entries of the last route, reused by the next search: a route found at every step must not be garbage.
    private readonly List<AStarNode> m_RouteEntries = new();
    private bool m_HasCache;

    public Node? TargetNode => m_TargetNode;

    public List<Direction>? Path => m_Path;

    /// <summary>The neighbour in the direction when the step is allowed, else none.</summary>
    internal static Node? StepTarget(Node node, Direction d)
    {
        var n = node.GetNeighbour(d);
        if (n is null) return null;
        if (!node.CanEnter(d)) return null;
        if (n.HasCharacterBlockers(d.InverseDirection())) return null;
        return n;
    }

    public List<Direction> CalculatePath(Node? startNode, Node? targetNode)
    {
        m_Path ??= new List<Direction>();
        m_Path.Clear();
        ClearCache();
        if (targetNode is null) return m_Path;
        var final = FindPath(startNode, targetNode);
        if (final == null) return m_Path;
        // As RetracePath, straight into the path list.
        for (var e = final; e.Parent != null; e = e.Parent) m_Path.Add(e.DirectionFromParent);
        m_Path.Reverse();
        if (m_Path.Count > 0) m_TargetNode = targetNode;
        return m_Path;
    }

    /// <summary>The final entry of the route (its parents lead back to the start), or none; valid until the next search.</summary>
    public AStarNode? FindPath(Node? startNode, Node? targetNode)
    {
        if (startNode is null || targetNode is null) return null;
        if (m_HasCache && ReferenceEquals(startNode, m_LastCalculatedStartNode) && ReferenceEquals(targetNode, m_LastCalculatedTargetNode))
            return m_LastCalculatedFinalNode;
        m_LastCalculatedStartNode = startNode;
        m_LastCalculatedTargetNode = targetNode;
        m_HasCache = true;
        m_LastCalculatedFinalNode = Search(startNode, targetNode, m_RouteEntries);
        return m_LastCalculatedFinalNode;
    }

    // Searches of different worlds may run at once on different threads: each thread has its own scratch state,
    // and the stamps come from one counter shared by all, so that a node never sees another search's stamp.
    private static int s_SearchCounter;
    [ThreadStatic] private static SearchState? t_State;

    /// <summary>
    /// The search with the stated order: the open entry of least F, the earliest entered on ties. Open entries are
    /// kept in a binary heap ordered by (F, entry index), which picks the same entry as a front-to-back scan of a
    /// list. Entries live in one reused array, indexed in the order their nodes entered the open list. The tiles'
    /// links, facts and positions come from the world's <see cref="NodeGraph"/>; a tile's own object is asked only
    /// where something may block. Only the entries of the found route become <see cref="AStarNode"/> objects.
    /// </summary>
    private static AStarNode? Search(Node start, Node target, List<AStarNode> routeEntries)
    {
        int search = Interlocked.Increment(ref s_SearchCounter);
        var state = t_State ??= new SearchState();
        var graph = NodeGraph.Current;
        graph.BeforeSearch();
        int startSlot = graph.SlotOf(start), targetSlot = graph.SlotOf(target);
        graph.ReadPendingLinks();
        // Nothing moves during a search: whether positions are read as they were at the reset is asked once, and
        // a position read since the last move of a watched transform still holds.
        bool resetting = Node.LevelIsResetting();
        int poseVersion = start.Transform.WatchedPoseVersion;
        var goal = target.PathPosition(resetting);
        var nodes = graph.Nodes;
        var links = graph.Links;
        var facts = graph.Facts;
        var seenBy = graph.SeenBy;
        var entryOf = graph.EntryOf;
        seenBy[startSlot] = search;
        entryOf[startSlot] = state.Add(startSlot, -1, Direction.None, 0, 0);
        try
        {
            while (state.OpenCount > 0)
            {
                int current = state.Pop();
                // Adding entries may grow the array, so what the loop below needs is read first.
                ref var entry = ref state.Entries[current];
                int slot = entry.Slot;
                if (slot == targetSlot) return state.ToAStarNodes(current, nodes, routeEntries);
                entry.Closed = true;
                float currentG = entry.G;
                var parentDirection = entry.Direction;
                // The blocker checks run only where something may block: most tiles hold no blocker or character.
                var node = (facts[slot] & NodeGraph.Fact.MayBlock) != 0 ? nodes[slot] : null;
                for (int i = 0; i < 4; i++)
                {
                    int n = links[slot * 4 + i];
                    if (n < 0) continue;
                    var nf = facts[n];
                    // As GetNeighbour: a destroyed tile is no link.
                    if ((nf & NodeGraph.Fact.Destroyed) != 0) continue;
                    var d = (Direction)i;
                    bool seen = seenBy[n] == search;
                    if (seen && state.Entries[entryOf[n]].Closed) continue;
                    var back = d.InverseDirection();
                    if (node != null && node.HasCharacterBlockers(d)) continue;
                    if ((nf & NodeGraph.Fact.MayBlock) != 0 && nodes[n].HasCharacterBlockers(back)) continue;
                    // The same arithmetic, in the same order, as AStarNode.CalculateValues.
                    float g = currentG + 1;
                    if (parentDirection != Direction.None)
                    {
                        int k = back == parentDirection ? 2 : d != parentDirection ? 1 : 0;
                        g += 0.01f * k;
                    }
                    if ((nf & NodeGraph.Fact.Occupied) != 0) g += 0.05f;
                    if (seen)
                    {
                        // The estimate of a node does not change during a search.
                        ref var existing = ref state.Entries[entryOf[n]];
                        if (g + existing.H < existing.F)
                        {
                            existing.Parent = current;
                            existing.Direction = d;
                            existing.G = g;
                            existing.F = g + existing.H;
                            state.MoveUp(existing.HeapIndex);
                        }
                    }
                    else
                    {
                        float x, z;
                        if (resetting)
                        {
                            var p = nodes[n].PathPosition(true);
                            x = p.X;
                            z = p.Z;
                        }
                        else
                        {
                            if (graph.PoseStamp[n] != poseVersion) graph.ReadPosition(n, poseVersion);
                            x = graph.X[n];
                            z = graph.Z[n];
                        }
                        float h = MathF.Abs(x - goal.X) + MathF.Abs(z - goal.Z);
                        seenBy[n] = search;
                        entryOf[n] = state.Add(n, current, d, g, h);
                    }
                }
            }
            return null;
        }
        finally
        {
            state.Clear();
        }
    }

    public bool CanFindPath(Node? startNode, Node? targetNode) => FindPath(startNode, targetNode) != null;

    public bool HasPath() => m_Path != null && m_Path.Count > 0;

    public Direction GetPathDirection(int id) => m_Path != null && id >= 0 && id < m_Path.Count ? m_Path[id] : Direction.None;

    public bool CanReachTarget(Node? currentNode, int pathID)
    {
        if (m_Path == null || currentNode is null || pathID < 0 || pathID >= m_Path.Count) return false;
        var node = currentNode;
        for (int i = pathID; i < m_Path.Count; i++)
        {
            var d = m_Path[i];
            var next = node.GetNeighbour(d);
            if (next is null || !node.CanLeave(d) || !next.CanEnter(d.InverseDirection())) return false;
            node = next;
        }
        return true;
    }

    public List<Node>? GetPathNodes()
    {
        if (m_Path == null) return null;
        var list = new List<Node>();
        var node = m_LastCalculatedStartNode;
        if (node is null) return list;
        list.Add(node);
        foreach (var d in m_Path)
        {
            var next = node.GetNeighbour(d);
            if (next is null) break;
            list.Add(next);
            node = next;
        }
        return list;
    }

    public void ClearPath()
    {
        m_Path?.Clear();
        m_TargetNode = null;
    }

    public void ClearCache()
    {
        m_LastCalculatedStartNode = null;
        m_LastCalculatedTargetNode = null;
        m_LastCalculatedFinalNode = null;
        m_HasCache = false;
    }

    public static List<Direction> RetracePath(AStarNode finalNode)
    {
        var list = new List<Direction>();
        for (var e = finalNode; e.Parent != null; e = e.Parent) list.Add(e.DirectionFromParent);
        list.Reverse();
        return list;
    }

    public static AStarNode? AStarNodeListContains(List<AStarNode> list, AStarNode entry)
        => list.FirstOrDefault(e => ReferenceEquals(e.WorldNode, entry.WorldNode));

    /// <summary>One node seen by a search.</summary>
    private struct SearchEntry
    {
        public int Slot;
        public int Parent;
        public Direction Direction;
        public float G;
        public float H;
        public float F;
        public int HeapIndex;
        public bool Closed;
    }

    /// <summary>
    /// Entries of the running search and the heap of open entry indices, kept between searches so that a search
    /// allocates nothing but its result. Searches run one at a time on the main loop.
    /// </summary>
    private sealed class SearchState
    {
        public SearchEntry[] Entries = new SearchEntry[256];
        private int m_Count;
        private int[] m_Heap = new int[256];
        private int m_OpenCount;
        private readonly List<int> m_Route = new();

        public int OpenCount => m_OpenCount;

        /// <summary>Appends an entry for the graph slot and opens it; its index (returned) is its place in the entry order.</summary>
        public int Add(int slot, int parent, Direction direction, float g, float h)
        {
            if (m_Count == Entries.Length)
            {
                Array.Resize(ref Entries, m_Count * 2);
                Array.Resize(ref m_Heap, m_Count * 2);
            }
            int index = m_Count++;
            Entries[index] = new SearchEntry
            {
                Slot = slot, Parent = parent, Direction = direction, G = g, H = h, F = g + h, HeapIndex = m_OpenCount,
            };
            m_Heap[m_OpenCount++] = index;
            MoveUp(m_OpenCount - 1);
            return index;
        }

        public int Pop()
        {
            int top = m_Heap[0];
            int last = m_Heap[--m_OpenCount];
            if (m_OpenCount > 0)
            {
                Place(0, last);
                MoveDown(0);
            }
            Entries[top].HeapIndex = -1;
            return top;
        }

        /// <summary>The route to the entry as linked search entries, the start first, made of the pathfinder's own entries.</summary>
        public AStarNode ToAStarNodes(int index, Node[] nodes, List<AStarNode> routeEntries)
        {
            m_Route.Clear();
            for (int i = index; i >= 0; i = Entries[i].Parent) m_Route.Add(i);
            AStarNode? result = null;
            for (int k = m_Route.Count - 1; k >= 0; k--)
            {
                ref var e = ref Entries[m_Route[k]];
                int slot = m_Route.Count - 1 - k;
                var node = nodes[e.Slot];
                if (slot == routeEntries.Count) routeEntries.Add(new AStarNode(node, null));
                var entry = routeEntries[slot];
                entry.Set(node, result, e.Direction, e.G, e.H);
                result = entry;
            }
            return result!;
        }

        /// <summary>Forgets the search.</summary>
        public void Clear()
        {
            m_Count = 0;
            m_OpenCount = 0;
        }

        private bool Less(int a, int b)
        {
            float fa = Entries[a].F, fb = Entries[b].F;
            return fa < fb || (fa == fb && a < b);
        }

        public void MoveUp(int position)
        {
            int index = m_Heap[position];
            while (position > 0)
            {
                int parent = (position - 1) / 2;
                int above = m_Heap[parent];
                if (!Less(index, above)) break;
                Place(position, above);
                position = parent;
            }
            Place(position, index);
        }

        private void MoveDown(int position)
        {
            int index = m_Heap[position];
            while (true)
            {
                int child = 2 * position + 1;
                if (child >= m_OpenCount) break;
                if (child + 1 < m_OpenCount && Less(m_Heap[child + 1], m_Heap[child])) child++;
                int below = m_Heap[child];
                if (!Less(below, index)) break;
                Place(position, below);
                position = child;
            }
            Place(position, index);
        }

        private void Place(int position, int index)
        {
            m_Heap[position] = index;
            Entries[index].HeapIndex = position;
        }
    }
}
