using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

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
        internal int m_OpenIndex = -1;
        internal long m_Order;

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

        internal void Set(AStarNode parent, Direction direction, float g, float h)
        {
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
        var steps = RetracePath(final);
        if (steps.Count > 0)
        {
            m_Path.AddRange(steps);
            m_TargetNode = targetNode;
        }
        return m_Path;
    }

    public AStarNode? FindPath(Node? startNode, Node? targetNode)
    {
        if (startNode is null || targetNode is null) return null;
        if (m_HasCache && ReferenceEquals(startNode, m_LastCalculatedStartNode) && ReferenceEquals(targetNode, m_LastCalculatedTargetNode))
            return m_LastCalculatedFinalNode;
        m_LastCalculatedStartNode = startNode;
        m_LastCalculatedTargetNode = targetNode;
        m_HasCache = true;
        m_LastCalculatedFinalNode = Search(startNode, targetNode);
        return m_LastCalculatedFinalNode;
    }

    private static int s_SearchCounter;

    /// <summary>
    /// The search with the stated order: the open entry of least F, the earliest entered on ties. Entries are kept
    /// in a binary heap ordered by (F, entry order), which picks the same entry as a front-to-back scan of a list;
    /// each node carries a stamp of the search that saw it, so no set or map is needed.
    /// </summary>
    private static AStarNode? Search(Node start, Node target)
    {
        int search = ++s_SearchCounter;
        var open = new OpenHeap();
        long order = 0;
        var goal = target.GetPosition();
        var first = new AStarNode(start, null) { m_Order = order++ };
        Mark(start, search, first);
        open.Push(first);
        while (open.Count > 0)
        {
            var current = open.Pop();
            var node = current.WorldNode;
            if (ReferenceEquals(node, target)) return current;
            node.m_PathClosed = true;
            var parentDirection = current.DirectionFromParent;
            for (int i = 0; i < 4; i++)
            {
                var d = (Direction)i;
                var n = node.GetNeighbour(d);
                if (n is null) continue;
                if (n.m_PathSearch == search && n.m_PathClosed) continue;
                if (node.HasCharacterBlockers(d) || n.HasCharacterBlockers(d.InverseDirection())) continue;
                // The same arithmetic, in the same order, as AStarNode.CalculateValues.
                float g = current.G + 1;
                if (parentDirection != Direction.None)
                {
                    int k = d.InverseDirection() == parentDirection ? 2 : d != parentDirection ? 1 : 0;
                    g += 0.01f * k;
                }
                if (n.Characters.Count > 0) g += 0.05f;
                var p = n.GetPosition();
                float h = MathF.Abs(p.X - goal.X) + MathF.Abs(p.Z - goal.Z);
                if (n.m_PathSearch == search)
                {
                    var existing = n.m_PathEntry!;
                    if (g + h < existing.F)
                    {
                        existing.Set(current, d, g, h);
                        open.Update(existing);
                    }
                }
                else
                {
                    var entry = new AStarNode(n, current, d) { m_Order = order++ };
                    entry.Set(current, d, g, h);
                    Mark(n, search, entry);
                    open.Push(entry);
                }
            }
        }
        return null;
    }

    private static void Mark(Node node, int search, AStarNode entry)
    {
        node.m_PathSearch = search;
        node.m_PathEntry = entry;
        node.m_PathClosed = false;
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

    /// <summary>Min-heap on (F, entry order) with positions kept in the entries for updates.</summary>
    private sealed class OpenHeap
    {
        private readonly List<AStarNode> m_Items = new();

        public int Count => m_Items.Count;

        private static bool Less(AStarNode a, AStarNode b) => a.F < b.F || (a.F == b.F && a.m_Order < b.m_Order);

        public void Push(AStarNode n)
        {
            n.m_OpenIndex = m_Items.Count;
            m_Items.Add(n);
            Up(n.m_OpenIndex);
        }

        public AStarNode Pop()
        {
            var top = m_Items[0];
            var last = m_Items[^1];
            m_Items.RemoveAt(m_Items.Count - 1);
            if (m_Items.Count > 0)
            {
                m_Items[0] = last;
                last.m_OpenIndex = 0;
                Down(0);
            }
            top.m_OpenIndex = -1;
            return top;
        }

        public void Update(AStarNode n)
        {
            if (n.m_OpenIndex < 0) return;
            Up(n.m_OpenIndex);
            Down(n.m_OpenIndex);
        }

        private void Up(int i)
        {
            while (i > 0)
            {
                int p = (i - 1) / 2;
                if (!Less(m_Items[i], m_Items[p])) break;
                Swap(i, p);
                i = p;
            }
        }

        private void Down(int i)
        {
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < m_Items.Count && Less(m_Items[l], m_Items[m])) m = l;
                if (r < m_Items.Count && Less(m_Items[r], m_Items[m])) m = r;
                if (m == i) break;
                Swap(i, m);
                i = m;
            }
        }

        private void Swap(int a, int b)
        {
            (m_Items[a], m_Items[b]) = (m_Items[b], m_Items[a]);
            m_Items[a].m_OpenIndex = a;
            m_Items[b].m_OpenIndex = b;
        }
    }
}

/// <summary>Draws the rest of a path as a line, 0.1 above the nodes.</summary>
public class PathVisuals : Component
{
    public LineRenderer? m_LineRenderer;
    protected List<Node>? m_PathNodes;
    protected int m_PathID;

    public void SetPathNodes(List<Node>? pathNodes)
    {
        m_PathNodes = pathNodes;
        m_PathID = 0;
        UpdateVisuals();
    }

    public void SetPathID(int pathID)
    {
        m_PathID = pathID;
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (m_LineRenderer is null) return;
        if (m_PathNodes == null || m_PathNodes.Count < 2)
        {
            m_LineRenderer.PositionCount = 0;
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (m_PathID > m_PathNodes.Count) return;
        int count = m_PathNodes.Count - m_PathID;
        m_LineRenderer.PositionCount = count;
        for (int i = 0; i < count; i++)
            m_LineRenderer.SetPosition(i, m_PathNodes[m_PathID + i].GetPosition() + new Vector3(0, 0.1f, 0));
    }
}
