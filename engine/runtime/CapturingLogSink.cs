/*
 * Collects log entries in memory under one lock, so writers and readers may be on different
 * threads.
 */
namespace Engine.Runtime;

/// <summary>Keeps every entry written while it is attached.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> m_Entries = new();

    /// <summary>
    /// Returns a copy: entries written later don't show in it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (m_Entries) return m_Entries.ToArray(); } }

    public IEnumerable<LogEntry> OfLevel(LogLevel level) => Entries.Where(e => e.Level == level);

    public void Write(in LogEntry entry) { lock (m_Entries) m_Entries.Add(entry); }

    public void Clear() { lock (m_Entries) m_Entries.Clear(); }

    public void Dispose() => Log.Release(this);
}
