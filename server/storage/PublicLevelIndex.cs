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

    /// <summary>One version of the index: its levels newest first and what searches found in them so far.</summary>
    private sealed class Snapshot(Entry[] newest)
    {
        public Entry[] Newest { get; } = newest;
        public ConcurrentDictionary<string, SearchProgress> Searches { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>The positions a search text matched, in order, up to where it has looked (a prefix of the full answer).</summary>
    private sealed record SearchProgress(int[] Matches, int ScannedTo);

    // Paging through a search asks for the same text again and again; a few hundred texts are kept per version.
    private const int KeptSearches = 256;
    private static readonly SearchProgress s_NotSearched = new(Array.Empty<int>(), 0);

    private readonly object m_Gate = new();
    private readonly ConcurrentDictionary<long, Entry> m_ById = new();
    private Snapshot? m_Snapshot;

    /// <summary>
    /// A page of the public levels, newest first; with a search text only those whose name, code or creator
    /// holds it, ignoring the case of A to Z only (as SQLite's LIKE does).
    /// </summary>
    public List<CustomLevelRecord> Page(string? search, int skip, int amount)
    {
        Snapshot snapshot = Current();
        Entry[] newest = snapshot.Newest;
        var page = new List<CustomLevelRecord>(Math.Min(amount, 64));
        if (search is null)
        {
            for (long i = skip; i < newest.Length && page.Count < amount; i++) page.Add(newest[i].Level);
            return page;
        }
        string folded = FoldAscii(search);
        long needed = (long)skip + amount;
        SearchProgress progress = snapshot.Searches.GetValueOrDefault(folded, s_NotSearched);
        if (progress.Matches.Length < needed && progress.ScannedTo < newest.Length)
        {
            progress = Search(newest, folded, progress, needed);
            if (snapshot.Searches.Count < KeptSearches || snapshot.Searches.ContainsKey(folded)) snapshot.Searches[folded] = progress;
        }
        for (long k = skip; k < progress.Matches.Length && k < needed; k++) page.Add(newest[progress.Matches[k]].Level);
        return page;
    }

    /// <summary>Looks on from where the search stopped until it has the matches needed or reaches the end.</summary>
    private static SearchProgress Search(Entry[] newest, string folded, SearchProgress from, long needed)
    {
        bool joinable = Entry.Joinable(folded);
        var matches = new List<int>(from.Matches);
        int i = from.ScannedTo;
        for (; i < newest.Length && matches.Count < needed; i++)
            if (newest[i].Matches(folded, joinable)) matches.Add(i);
        return new SearchProgress(matches.ToArray(), i);
    }

    /// <summary>The listed entry of a public level; none for a private or unknown one, or while the index reloads.</summary>
    public bool TryGet(long levelId, out Entry entry) => m_ById.TryGetValue(levelId, out entry!);

    /// <summary>Reads one level again after a write that committed (a deleted or private level leaves the index).</summary>
    public void Refresh(long levelId)
    {
        lock (m_Gate)
        {
            if (m_Snapshot is null) return;
            try
            {
                Entry? fresh = loadOne(levelId);
                var next = new List<Entry>(m_Snapshot.Newest.Length + 1);
                foreach (Entry e in m_Snapshot.Newest)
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
                Volatile.Write(ref m_Snapshot, new Snapshot(next.ToArray()));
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
        m_Snapshot = null;
        m_ById.Clear();
    }

    private Snapshot Current()
    {
        Snapshot? current = Volatile.Read(ref m_Snapshot);
        if (current is not null) return current;
        lock (m_Gate)
        {
            if (m_Snapshot is not null) return m_Snapshot;
            var all = loadAll().ToArray();
            Array.Sort(all, NewestFirst.Instance);
            foreach (Entry e in all) m_ById[e.Level.Id] = e;
            var loaded = new Snapshot(all);
            Volatile.Write(ref m_Snapshot, loaded);
            return loaded;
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
