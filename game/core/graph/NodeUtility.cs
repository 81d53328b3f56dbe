using System.Numerics;
using Engine.Physics;

namespace Nimbrel.Core;

/// <summary>
/// Grid constants and the run-time linking of tiles: by position windows among the tiles of a sector, or by
/// rays cast downwards one grid step away in each direction.
/// </summary>
public static class NodeUtility
{
    /// <summary>Distance between neighbouring tile centres.</summary>
    public static float s_DefaultNodeGridSize { get => s_State.Value.DefaultNodeGridSize; set => s_State.Value.DefaultNodeGridSize = value; }

    private sealed class State
    {
        public float DefaultNodeGridSize = 4.0f;
        public float DefaultRaycastHeight = 2.0f;
        public Dictionary<string, List<Node>> FeedbackNodeDict = new();
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Default height of the linking rays.</summary>
    public static float s_DefaultRaycastHeight { get => s_State.Value.DefaultRaycastHeight; set => s_State.Value.DefaultRaycastHeight = value; }

    /// <summary>Which tiles went through which linking or theming operation (a diagnostic record).</summary>
    public static Dictionary<string, List<Node>> s_FeedbackNodeDict => s_State.Value.FeedbackNodeDict;

    private static readonly Direction[] s_Compass = { Direction.North, Direction.East, Direction.South, Direction.West };

    public static void AutoAssignNeighbours(Node node, bool excludeDifferentHeight)
    {
        var sector = node.GetComponentInParent<LevelSector>();
        if (sector == null) return;
        var tiles = sector.GetComponentsInChildren<Node>();
        var current = (Node?[])node.Neighbours.Clone();
        var found = new Node?[4];
        var p = node.GetPosition();
        float g = s_DefaultNodeGridSize, h = g / 2f;
        foreach (var t in tiles)
        {
            if (ReferenceEquals(t, node) || !EngineObject.IsAlive(t)) continue;
            var q = t.GetPosition();
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (excludeDifferentHeight && MathF.Abs(q.Y - p.Y) > 1.0f) continue;
            if (h < dz && dz < h + g && -h < dx && dx < h) found[(int)Direction.North] = t;
            if (-h - g < dz && dz < -h && -h < dx && dx < h) found[(int)Direction.South] = t;
            if (h < dx && dx < h + g && -h < dz && dz < h) found[(int)Direction.East] = t;
            if (-h - g < dx && dx < -h && -h < dz && dz < h) found[(int)Direction.West] = t;
        }
        SetNewNeighbours(node, current, found);
    }

    public static void AutoAssignNeighboursByRaycasting(Node node, float raycastHeight)
    {
        var current = (Node?[])node.Neighbours.Clone();
        var found = new Node?[4];
        var p = node.GetPosition();
        foreach (var d in s_Compass)
        {
            var origin = p + d.ToVector3() * s_DefaultNodeGridSize * 0.75f + Vector3.UnitY * raycastHeight;
            foreach (var hit in Physics.RaycastAll(origin, -Vector3.UnitY, 2f * raycastHeight))
            {
                var n = hit.GameObject.GetComponent<Node>();
                if (n == null) continue;
                found[(int)d] = n;
                break;
            }
        }
        SetNewNeighbours(node, current, found);
    }

    public static void AssignNeighbours(Node node, Node? oldMe, bool ignoreHeightDifference, float raycastHeight, int currentDepth, int maxDepth)
    {
        if (currentDepth >= maxDepth) return;
        if (ignoreHeightDifference) raycastHeight = s_DefaultRaycastHeight;
        AutoAssignNeighboursByRaycasting(node, raycastHeight);
        foreach (var d in s_Compass)
        {
            var link = node.GetNeighbour(d);
            if (link is null || ReferenceEquals(link, oldMe)) continue;
            AssignNeighbours(link, node, ignoreHeightDifference, raycastHeight, currentDepth + 1, maxDepth);
        }
    }

    public static void SetNewNeighbours(Node node, Node?[] currentNeighbours, Node?[] newNeighbours)
    {
        foreach (var d in s_Compass)
        {
            int i = (int)d;
            var back = d.InverseDirection();
            var old = i < currentNeighbours.Length ? currentNeighbours[i] : null;
            if (old is not null && ReferenceEquals(old.GetNeighbour(back), node)) old.SetNeighbour(back, null);
            var fresh = i < newNeighbours.Length ? newNeighbours[i] : null;
            node.SetNeighbour(d, fresh);
            if (fresh is not null) fresh.SetNeighbour(back, node);
        }
        UpdateNeighbourVisuals(node, currentNeighbours, false);
        UpdateNeighbourVisuals(node, newNeighbours, false);
        AddFeedbackNode(node, "SetNeighbours");
    }

    public static void UpdateNeighbourVisuals(Node node, Node?[] neighbours, bool removemeasaneighbour)
    {
        for (int i = 0; i < 4 && i < neighbours.Length; i++)
        {
            var n = neighbours[i];
            if (n is null || !EngineObject.IsAlive(n)) continue;
            if (removemeasaneighbour) n.SetNeighbour(((Direction)i).InverseDirection(), null);
            if (n.NodeVisuals != null) n.NodeVisuals.AssignDirectionMesh();
        }
    }

    public static void AddFeedbackNode(Node node, string methodName)
    {
        if (t_FeedbackBatch is { } batch && string.Equals(batch.Method, methodName, StringComparison.Ordinal))
        {
            batch.Nodes.Add(node);
            return;
        }
        AddFeedbackNodes(methodName, [node]);
    }

    /// <summary>
    /// Until the scope ends, <see cref="AddFeedbackNode"/> for this operation only collects its tiles; the end records
    /// them all with one look-up of the operation's list (a level's theme pass goes through every tile).
    /// </summary>
    public static FeedbackBatch BatchFeedback(string methodName)
    {
        var outer = t_FeedbackBatch;
        t_FeedbackBatch = new FeedbackBatchState(methodName, outer);
        return new FeedbackBatch(t_FeedbackBatch);
    }

    [ThreadStatic] private static FeedbackBatchState? t_FeedbackBatch;

    private sealed class FeedbackBatchState(string method, FeedbackBatchState? outer)
    {
        public readonly string Method = method;
        public readonly FeedbackBatchState? Outer = outer;
        public readonly List<Node> Nodes = new();
    }

    public readonly struct FeedbackBatch : IDisposable
    {
        private readonly FeedbackBatchState m_State;

        internal FeedbackBatch(object state) => m_State = (FeedbackBatchState)state;

        public void Dispose()
        {
            if (!ReferenceEquals(t_FeedbackBatch, m_State)) return;
            t_FeedbackBatch = m_State.Outer;
            if (m_State.Nodes.Count > 0) AddFeedbackNodes(m_State.Method, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_State.Nodes));
        }
    }

    private static void AddFeedbackNodes(string methodName, ReadOnlySpan<Node> nodes)
    {
        if (!s_FeedbackNodeDict.TryGetValue(methodName, out var list)) s_FeedbackNodeDict[methodName] = list = new List<Node>();
        // The lists grow with every tile a level builds; a set beside each keeps "add once" from going quadratic.
        if (!s_FeedbackNodeSets.TryGetValue(list, out var record) || record.Set.Count != list.Count)
        {
            record = new FeedbackRecord(list);
            s_FeedbackNodeSets.AddOrUpdate(list, record);
        }
        // Every rebuilt level adds all its tiles again: the destroyed ones would keep whole old levels reachable.
        // The oldest entry gone means a level was torn down: pruning then keeps no old level alive into the next
        // collection (kept until the list doubled, two levels' worth of objects outlived their level).
        if (list.Count >= record.PruneAt || (list.Count > 0 && !EngineObject.IsAlive(list[0]))) Prune(list, record);
        for (int i = 0; i < nodes.Length; i++)
        {
            // Each further tile of a batch as a single add would find the list.
            if (i > 0 && list.Count >= record.PruneAt) Prune(list, record);
            if (record.Set.Add(nodes[i])) list.Add(nodes[i]);
        }
    }

    private static void Prune(List<Node> list, FeedbackRecord record)
    {
        list.RemoveAll(static n => !EngineObject.IsAlive(n));
        record.Set.RemoveWhere(static n => !EngineObject.IsAlive(n));
        record.PruneAt = Math.Max(FeedbackRecord.MinPrune, list.Count * 2);
    }

    private sealed class FeedbackRecord(List<Node> list)
    {
        public const int MinPrune = 256;
        public readonly HashSet<Node> Set = new(list, EngineObjectIdentity<Node>.Instance);
        public int PruneAt = Math.Max(MinPrune, list.Count * 2);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<List<Node>, FeedbackRecord> s_FeedbackNodeSets = new();
}
