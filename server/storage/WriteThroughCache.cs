using System.Collections.Concurrent;

namespace Nimbrel.Server.Storage;

/// <summary>
/// Values read from the database, kept until a write says they may have changed. A write calls
/// <see cref="Forget"/> or <see cref="Clear"/> after it commits; a read that started before that never stores
/// what it read, so a stale value cannot outlive the write that changed it.
/// </summary>
internal sealed class WriteThroughCache<TKey, TValue>(int capacity) where TKey : notnull where TValue : class
{
    private readonly ConcurrentDictionary<TKey, TValue> m_Items = new();
    private readonly object m_Gate = new();
    private long m_Generation;

    /// <summary>The kept value, or the loaded one (kept unless it is none or a write came in between).</summary>
    public TValue? GetOrLoad(TKey key, Func<TKey, TValue?> load)
    {
        if (m_Items.TryGetValue(key, out TValue? kept)) return kept;
        long generation = Interlocked.Read(ref m_Generation);
        TValue? loaded = load(key);
        if (loaded is null) return null;
        lock (m_Gate)
        {
            if (m_Generation == generation)
            {
                // A plain bound: past it the cache starts over rather than tracking use.
                if (m_Items.Count >= capacity) m_Items.Clear();
                m_Items[key] = loaded;
            }
        }
        return loaded;
    }

    public void Forget(TKey key)
    {
        lock (m_Gate)
        {
            m_Generation++;
            m_Items.TryRemove(key, out _);
        }
    }

    public void Clear()
    {
        lock (m_Gate)
        {
            m_Generation++;
            m_Items.Clear();
        }
    }
}
