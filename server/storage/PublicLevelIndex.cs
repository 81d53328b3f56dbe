using System.Collections.Concurrent;

namespace Nimbrel.Server.Storage;

/// <summary>
/// The public levels' list data in memory, newest first, with each level's best run: the search and the
/// newest-first list page through it instead of scanning the table. The repository refreshes a level after
/// every write that touches it and drops the whole index when accounts change (creator and runner names),
/// so this process must be the only writer of the database, as the local server is.
/// </summary>
internal sealed class PublicLevelIndex(Func<List<PublicLevelIndex.Entry>> loadAll, Func<long, PublicLevelIndex.Entry?> loadOne)
{
    /// <summary>One listed level (its record without sectors) with the texts a search compares, folded once.</summary>
    public sealed class Entry
    {
        public Entry(CustomLevelRecord level, CustomLevelPlayRecord? bestRun)
        {
            Level = level;
            BestRun = bestRun;
            m_Name = FoldAscii(level.Name);
            m_Code = FoldAscii(level.Code);
            m_Creator = FoldAscii(level.CreatorName);
            m_All = m_Name + Separator + m_Code + Separator + m_Creator;
        }

        // A search text without it cannot match across two of the texts joined by it.
        private const char Separator = '\n';

        public CustomLevelRecord Level { get; }
        public CustomLevelPlayRecord? BestRun { get; }

        private readonly string m_Name, m_Code, m_Creator, m_All;

        public static bool Joinable(string folded) => !folded.Contains(Separator, StringComparison.Ordinal);

        /// <summary>Whether the name, code or creator holds the folded text (one scan when it is <see cref="Joinable"/>).</summary>
        public bool Matches(string folded, bool joinable) => joinable
            ? m_All.Contains(folded, StringComparison.Ordinal)
            : m_Name.Contains(folded, StringComparison.Ordinal) || m_Code.Contains(folded, StringComparison.Ordinal)
              || m_Creator.Contains(folded, StringComparison.Ordinal);
    }

    private readonly object m_Gate = new();
    private readonly ConcurrentDictionary<long, Entry> m_ById = new();
    private Entry[]? m_Newest;

    /// <summary>
    /// A page of the public levels, newest first; with a search text only those whose name, code or creator
    /// holds it, ignoring the case of A to Z only (as SQLite's LIKE does).
    /// </summary>
    public List<CustomLevelRecord> Page(string? search, int skip, int amount)
    {
        Entry[] newest = Newest();
        var page = new List<CustomLevelRecord>(Math.Min(amount, 64));
        if (search is null)
        {
            for (long i = skip; i < newest.Length && page.Count < amount; i++) page.Add(newest[i].Level);
            return page;
        }
        string folded = FoldAscii(search);
        bool joinable = Entry.Joinable(folded);
        int matched = 0;
        foreach (Entry entry in newest)
        {
            if (!entry.Matches(folded, joinable)) continue;
            if (matched++ < skip) continue;
            page.Add(entry.Level);
            if (page.Count == amount) break;
        }
        return page;
    }

    /// <summary>The listed entry of a public level; none for a private or unknown one, or while the index reloads.</summary>
    public bool TryGet(long levelId, out Entry entry) => m_ById.TryGetValue(levelId, out entry!);

    /// <summary>Reads one level again after a write that committed (a deleted or private level leaves the index).</summary>
    public void Refresh(long levelId)
    {
        lock (m_Gate)
        {
            if (m_Newest is null) return;
            try
            {
                Entry? fresh = loadOne(levelId);
                var next = new List<Entry>(m_Newest.Length + 1);
                foreach (Entry e in m_Newest)
                    if (e.Level.Id != levelId) next.Add(e);
                if (fresh is not null)
                {
                    int at = next.BinarySearch(fresh, NewestFirst.Instance);
                    next.Insert(at < 0 ? ~at : at, fresh);
                    m_ById[levelId] = fresh;
                }
                else
                {
                    m_ById.TryRemove(levelId, out _);
                }
                m_Newest = next.ToArray();
            }
            catch
            {
                DropLocked();
                throw;
            }
        }
    }

    /// <summary>Forgets everything; the next page reads all public levels again.</summary>
    public void Invalidate()
    {
        lock (m_Gate) DropLocked();
    }

    private void DropLocked()
    {
        m_Newest = null;
        m_ById.Clear();
    }

    private Entry[] Newest()
    {
        Entry[]? newest = Volatile.Read(ref m_Newest);
        if (newest is not null) return newest;
        lock (m_Gate)
        {
            if (m_Newest is not null) return m_Newest;
            var all = loadAll().ToArray();
            Array.Sort(all, NewestFirst.Instance);
            foreach (Entry e in all) m_ById[e.Level.Id] = e;
            Volatile.Write(ref m_Newest, all);
            return all;
        }
    }

    /// <summary>Lower-cases A to Z and nothing else.</summary>
    public static string FoldAscii(string text)
    {
        int first = text.AsSpan().IndexOfAnyInRange('A', 'Z');
        if (first < 0) return text;
        return string.Create(text.Length, (text, first), static (span, state) =>
        {
            state.text.AsSpan().CopyTo(span);
            for (int i = state.first; i < span.Length; i++)
                if (span[i] is >= 'A' and <= 'Z') span[i] = (char)(span[i] + ('a' - 'A'));
        });
    }

    /// <summary>The SQL list's order: creation time, then id, both descending.</summary>
    private sealed class NewestFirst : IComparer<Entry>
    {
        public static readonly NewestFirst Instance = new();

        public int Compare(Entry? x, Entry? y)
        {
            int byTime = y!.Level.CreatedAtUtc.CompareTo(x!.Level.CreatedAtUtc);
            return byTime != 0 ? byTime : y.Level.Id.CompareTo(x.Level.Id);
        }
    }
}
