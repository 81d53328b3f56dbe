namespace Engine.Runtime;

/// <summary>
/// An object's components, kept in the object itself: a level clones thousands of objects, and a list object
/// beside each one's array was one more allocation per object. Callers that run callbacks walk a snapshot.
/// </summary>
internal struct ComponentList
{
    private Component[] m_Items;
    private int m_Count;

    public ComponentList(int capacity) { m_Items = capacity > 0 ? new Component[capacity] : Array.Empty<Component>(); m_Count = 0; }

    public readonly int Count => m_Count;

    public readonly Component this[int index] => (uint)index < (uint)m_Count ? m_Items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public readonly ReadOnlySpan<Component> AsSpan() => m_Items.AsSpan(0, m_Count);

    public readonly ReadOnlySpan<Component>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    public void Add(Component c)
    {
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, Math.Max(4, m_Count * 2));
        // Through a span of the array (exactly Component[]): no element type check per store.
        new Span<Component>(m_Items)[m_Count++] = c;
    }

    public readonly int IndexOf(Component c) => Array.IndexOf(m_Items, c, 0, m_Count);

    public bool Remove(Component c)
    {
        int at = IndexOf(c);
        if (at < 0) return false;
        m_Count--;
        Array.Copy(m_Items, at + 1, m_Items, at, m_Count - at);
        m_Items[m_Count] = null!;
        return true;
    }

    /// <summary>A view over the components, not a copy: walk it before the object's components change.</summary>
    public readonly IReadOnlyList<Component> View() => new ArraySegment<Component>(m_Items, 0, m_Count);
}
