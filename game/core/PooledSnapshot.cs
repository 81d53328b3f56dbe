using System.Buffers;
using System.Runtime.CompilerServices;

namespace Nimbrel.Core;

/// <summary>
/// The items of a list or array at one moment, in a pooled array: handlers called while iterating may change the
/// list, and the turn path must not allocate a copy for every tile entered or sector pass. Dispose returns it.
/// </summary>
internal ref struct PooledSnapshot<T>
{
    private T[]? m_Array;
    private readonly int m_Count;

    public PooledSnapshot(List<T>? list)
    {
        m_Count = list?.Count ?? 0;
        m_Array = m_Count == 0 ? null : ArrayPool<T>.Shared.Rent(m_Count);
        if (m_Array != null) list!.CopyTo(m_Array);
    }

    public PooledSnapshot(T[]? array)
    {
        m_Count = array?.Length ?? 0;
        m_Array = m_Count == 0 ? null : ArrayPool<T>.Shared.Rent(m_Count);
        if (m_Array != null) Array.Copy(array!, m_Array, m_Count);
    }

    public readonly ReadOnlySpan<T> Items => m_Array == null ? default : new ReadOnlySpan<T>(m_Array, 0, m_Count);

    public readonly ReadOnlySpan<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    public void Dispose()
    {
        if (m_Array == null) return;
        ArrayPool<T>.Shared.Return(m_Array, clearArray: RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        m_Array = null;
    }
}
