using System.Runtime.CompilerServices;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Index lookups into the export's lists of tiles, objects and enemies: every record names others by their
/// index, and a linear search for each made a level's export quadratic in its size.
/// </summary>
public static class RecordIndex
{
    // Short lists are searched as they are.
    private const int MinMapped = 16;

    private sealed class Map<T> where T : class
    {
        [ThreadStatic] private static Map<T>? s_Current;
        private readonly Dictionary<T, int> m_Index = new(ReferenceEqualityComparer.Instance);
        private List<T>? m_List;
        private int m_Count;

        public static Map<T> Current => s_Current ??= new Map<T>();

        public int IndexOf(List<T> list, T item)
        {
            if (!ReferenceEquals(list, m_List) || list.Count != m_Count) Build(list);
            if (m_Index.TryGetValue(item, out int i))
            {
                if (i < list.Count && ReferenceEquals(list[i], item)) return i;
                // Reordered since: index it again.
                Build(list);
                if (m_Index.TryGetValue(item, out i)) return i;
            }
            return list.IndexOf(item);
        }

        private void Build(List<T> list)
        {
            m_Index.Clear();
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i] is { } entry) m_Index[entry] = i; // the first of duplicates wins, as in a search
            m_List = list;
            m_Count = list.Count;
        }

        public void Release()
        {
            m_Index.Clear();
            m_List = null;
            m_Count = 0;
        }
    }

    /// <summary>The index of item in list (-1 when it is not there), by reference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int IndexOf<T>(List<T> list, T? item) where T : class
    {
        if (item is null) return -1;
        return list.Count < MinMapped ? list.IndexOf(item) : Map<T>.Current.IndexOf(list, item);
    }

    /// <summary>Lets go of the lists indexed on this thread (the end of an export).</summary>
    public static void Release<T>() where T : class => Map<T>.Current.Release();
}
