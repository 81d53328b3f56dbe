/*
 * Collects the output of its loggers in one queue, whatever their category, so that a test can
 * search what the server logged.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Nimbrel.Server.Tests.Accounts;

/// <summary>Keeps every formatted log line of the server, exceptions included.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentQueue<string> m_Lines = new();

    /// <summary>
    /// Returns a copy, so a test can enumerate it while server threads go on logging.
    /// </summary>
    public IReadOnlyCollection<string> Lines => m_Lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    private sealed class Logger(CapturingLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception is appended separately because formatters commonly leave it out of the
        /// message.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.m_Lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
