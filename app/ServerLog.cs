using Microsoft.Extensions.Logging;
using EngineLog = Engine.Runtime.Log;

namespace Nimbrel.App;

/// <summary>
/// The in-process server logs through the game's own log: the same floor and the same one-line form as the rest of
/// the console. An exception is named by its message, never its stack; the host's own failure to start is left to
/// the caller, which receives the same exception and says what it means in one line.
/// </summary>
internal sealed class ServerLog : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(categoryName);

    public void Dispose() { }

    private sealed class Logger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is not LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (exception != null && category.StartsWith("Microsoft.Extensions.Hosting", StringComparison.Ordinal)) return;
            string text = formatter(state, exception);
            if (exception != null) text += ": " + exception.Message;
            var level = logLevel switch
            {
                LogLevel.Trace or LogLevel.Debug or LogLevel.Information => Engine.Runtime.LogLevel.Info,
                LogLevel.Warning => Engine.Runtime.LogLevel.Warning,
                _ => Engine.Runtime.LogLevel.Error,
            };
            EngineLog.Write(level, text);
        }
    }
}
