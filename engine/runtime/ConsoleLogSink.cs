using System.Runtime.CompilerServices;

namespace Engine.Runtime;

/// <summary>Writes entries to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        string prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        Console.Error.WriteLine(prefix + entry.Text);
    }
}
