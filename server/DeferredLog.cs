namespace Nimbrel.Server;

/// <summary>
/// Keeps what is logged before the server's own log exists (the database is readied while the host is built) and
/// hands it on, in order, once it does.
/// </summary>
internal sealed class DeferredLog : ILogger
{
    private readonly List<(LogLevel Level, EventId Id, string Text, Exception? Error)> m_Entries = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (m_Entries) m_Entries.Add((logLevel, eventId, formatter(state, exception), exception));
    }

    public void HandTo(ILogger log)
    {
        lock (m_Entries)
        {
            foreach (var (level, id, text, error) in m_Entries) log.Log(level, id, text, error, static (t, _) => t);
            m_Entries.Clear();
        }
    }
}
