namespace Nimbrel.Core;

/// <summary>
/// The facts the path search reads of every tile, in flat arrays indexed by a slot per tile: the four links, whether
/// something may block or stand on it, and its ground position. A search over a level touches a few arrays
/// instead of each tile's object, list and transform. The tiles keep their own facts as before and tell the graph
/// where they change (links, blockers, characters, destruction); positions are read again after any move of a
/// tile or of one of its parents, which the engine counts for watched transforms.
/// </summary>
internal sealed class NodeGraph
{
    private static readonly WorldLocal<NodeGraph> s_Graphs = new(() => new NodeGraph());

    [Flags]
    public enum Fact : byte
    {
        None = 0,
        Destroyed = 1,
        MayBlock = 2,
        Occupied = 4,
        LinksUnread = 8,
    }

    public Node[] Nodes = new Node[256];
    public int[] Links = new int[1024];
    public Fact[] Facts = new Fact[256];
    public float[] X = new float[256];
    public float[] Z = new float[256];
    // The watched pose version the position was read at; positions are valid while it is the world's.
    public int[] PoseStamp = new int[256];
    // Which search saw the slot, and the slot's entry index there.
    public int[] SeenBy = new int[256];
    public int[] EntryOf = new int[256];
    private int m_Count;
    private int m_Destroyed;
    // Slots given to tiles that were linked to before they joined: their own links are read before the next search.
    private readonly List<int> m_Unread = new();
    private readonly List<int> m_Dying = new();
    private int m_DestroyedUncreatedSeen;

    public int Count => m_Count;

    /// <summary>The graph of the current world.</summary>
    public static NodeGraph Current => s_Graphs.Value;

    /// <summary>The tile's slot, made when it has none in this graph yet (its links are then read before the next search).</summary>
    public int SlotOf(Node node)
    {
        int slot = node.m_GraphSlot;
        // A clone copies the slot of its source: the slot is its own only when the graph says so.
        if (ReferenceEquals(node.m_Graph, this) && (uint)slot < (uint)m_Count && ReferenceEquals(Nodes[slot], node)) return slot;
        return Add(node);
    }

    private int Add(Node node)
    {
        if (m_Count == Nodes.Length) Grow();
        int slot = m_Count++;
        Nodes[slot] = node;
        node.m_Graph = this;
        node.m_GraphSlot = slot;
        Links.AsSpan(slot * 4, 4).Fill(-1);
        SeenBy[slot] = 0;
        node.Transform.WatchPose();
        ReadPosition(slot, node.Transform.WatchedPoseVersion);
        Facts[slot] = Fact.LinksUnread;
        RefreshFacts(node, slot);
        if (node.IsDestroyed) MarkDestroyed(slot);
        m_Unread.Add(slot);
        return slot;
    }

    private void Grow()
    {
        int size = Nodes.Length * 2;
        Array.Resize(ref Nodes, size);
        Array.Resize(ref Links, size * 4);
        Array.Resize(ref Facts, size);
        Array.Resize(ref X, size);
        Array.Resize(ref Z, size);
        Array.Resize(ref PoseStamp, size);
        Array.Resize(ref SeenBy, size);
        Array.Resize(ref EntryOf, size);
    }

    /// <summary>Drops the slots of destroyed tiles (a level torn down) and reads the links of the others again.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < m_Count; i++)
        {
            var node = Nodes[i];
            if ((Facts[i] & Fact.Destroyed) != 0 || node.IsDestroyed) continue;
            Nodes[kept] = node;
            Facts[kept] = Facts[i] | Fact.LinksUnread;
            X[kept] = X[i];
            Z[kept] = Z[i];
            PoseStamp[kept] = PoseStamp[i];
            node.m_GraphSlot = kept;
            kept++;
        }
        Array.Clear(Nodes, kept, m_Count - kept);
        Links.AsSpan(0, kept * 4).Fill(-1);
        Array.Clear(SeenBy, 0, m_Count);
        m_Count = kept;
        m_Destroyed = 0;
        m_Unread.Clear();
        for (int i = 0; i < kept; i++) m_Unread.Add(i);
    }

    /// <summary>
    /// Before a search: marks the tiles destroyed since the last one (those told of it in their OnDestroyed once the
    /// engine has marked them, and all of them again after a tile was destroyed without ever having run), then drops
    /// the slots of a torn-down level when they are most of the graph.
    /// </summary>
    public void BeforeSearch()
    {
        if (m_Dying.Count > 0)
        {
            int kept = 0;
            foreach (int slot in m_Dying)
            {
                // OnDestroyed runs before the engine marks the tile: until then it is still a link.
                if (Nodes[slot].IsDestroyed) MarkDestroyed(slot);
                else m_Dying[kept++] = slot;
            }
            m_Dying.RemoveRange(kept, m_Dying.Count - kept);
        }
        int uncreated = World.Current.DestroyedUncreatedCount;
        if (uncreated != m_DestroyedUncreatedSeen)
        {
            m_DestroyedUncreatedSeen = uncreated;
            for (int i = 0; i < m_Count; i++) if (Nodes[i].IsDestroyed) MarkDestroyed(i);
        }
        // Not while a tile is between its OnDestroyed and its mark: its slot must stay on the list.
        if (m_Destroyed > 64 && m_Destroyed > m_Count / 2 && m_Dying.Count == 0) Compact();
    }

    /// <summary>The tile's OnDestroyed ran: it stops being a link once the engine has marked it.</summary>
    public void Dying(int slot) => m_Dying.Add(slot);

    /// <summary>Before a search: reads the links of every tile that joined since the last one, and of the tiles they link to.</summary>
    public void ReadPendingLinks()
    {
        while (m_Unread.Count > 0)
        {
            int slot = m_Unread[^1];
            m_Unread.RemoveAt(m_Unread.Count - 1);
            if (slot < m_Count) ReadLinks(Nodes[slot], slot);
        }
    }

    /// <summary>Takes the tile's four links again from its own array.</summary>
    public void ReadLinks(Node node, int slot)
    {
        Facts[slot] &= ~Fact.LinksUnread;
        var links = node.m_Neighbours;
        for (int i = 0; i < 4; i++)
        {
            var n = i < links.Length ? links[i] : null;
            // The slot first: making it may grow the arrays.
            int link = n is null ? -1 : SlotOf(n);
            Links[slot * 4 + i] = link;
        }
    }

    public void SetLink(int slot, int direction, Node? neighbour)
    {
        if ((Facts[slot] & Fact.LinksUnread) != 0) return;
        int link = neighbour is null ? -1 : SlotOf(neighbour);
        Links[slot * 4 + direction] = link;
    }

    /// <summary>Whether the tile may block a character or has one standing on it, as the tile says now.</summary>
    public void RefreshFacts(Node node, int slot)
    {
        var facts = Facts[slot] & (Fact.Destroyed | Fact.LinksUnread);
        if (node.MayBlockCharacters) facts |= Fact.MayBlock;
        if (node.CharacterIsOnMe) facts |= Fact.Occupied;
        Facts[slot] = facts;
    }

    public void MarkDestroyed(int slot)
    {
        if ((Facts[slot] & Fact.Destroyed) != 0) return;
        Facts[slot] |= Fact.Destroyed;
        m_Destroyed++;
    }

    /// <summary>Reads the tile's ground position from its transform, stamped with the pose version it holds for.</summary>
    public void ReadPosition(int slot, int poseVersion)
    {
        var p = Nodes[slot].Transform.Position;
        X[slot] = p.X;
        Z[slot] = p.Z;
        PoseStamp[slot] = poseVersion;
    }
}
