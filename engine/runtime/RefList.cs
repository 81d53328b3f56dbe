using System.Runtime.CompilerServices;

namespace Engine.Runtime;

/// <summary>
/// A growable list of references for the lifecycle walks. Stores go through a span of the list's own array, whose
/// element type is exactly <typeparamref name="T"/>: a store into a <c>List&lt;Component&gt;</c> checks the array's
/// element type against each derived component, and that check showed on every object a level clones.
/// </summary>
internal sealed class RefList<T> where T : class
{
    private T[] m_Items;
    private int m_Count;

    public RefList(int capacity = 4) => m_Items = new T[Math.Max(capacity, 1)];

    public int Count => m_Count;

    // Inlined, so that the element type is known at the call site: shared generic code looks it up at run time.
    public T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)] get => AsSpan()[index];
        [MethodImpl(MethodImplOptions.AggressiveInlining)] set => AsSpan()[index] = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<T> AsSpan() => new(m_Items, 0, m_Count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T item)
    {
        int n = m_Count;
        if (n == m_Items.Length) Grow(n + 1);
        new Span<T>(m_Items)[n] = item;
        m_Count = n + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddRange(ReadOnlySpan<T> items)
    {
        int n = m_Count;
        if (n + items.Length > m_Items.Length) Grow(n + items.Length);
        items.CopyTo(new Span<T>(m_Items, n, items.Length));
        m_Count = n + items.Length;
    }

    /// <summary>Makes the list a copy of <paramref name="items"/>, clearing only the slots it no longer uses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetTo(ReadOnlySpan<T> items)
    {
        int old = m_Count;
        if (items.Length > m_Items.Length) { m_Count = 0; Grow(items.Length); }
        items.CopyTo(m_Items);
        m_Count = items.Length;
        if (old > items.Length) Array.Clear(m_Items, items.Length, old - items.Length);
    }

    /// <summary>Keeps the first <paramref name="count"/> items.</summary>
    public void Truncate(int count)
    {
        if (count >= m_Count) return;
        Array.Clear(m_Items, count, m_Count - count);
        m_Count = count;
    }

    public void Clear() => Truncate(0);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int needed)
    {
        var items = new T[Math.Max(needed, m_Items.Length * 2)];
        AsSpan().CopyTo(items);
        m_Items = items;
    }
}
