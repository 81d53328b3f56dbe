using Protocol.Platform;

namespace Engine.Runtime;

/// <summary>Writes entries to standard error (or the given writer) with a level prefix.</summary>
public sealed class ConsoleLogSink(TextWriter? output = null) : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        string prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        // Entries quote text from outside (server replies, documents): nothing in them may turn or forge a line.
        (output ?? Console.Error).WriteLine(prefix + LogText.Escape(entry.Text, keepLineBreaks: true));
    }
}
