/*
 * Checks what ConsoleLogSink writes for two entries: a warning's carriage return, direction mark
 * and line separator appear as visible escapes, while an error's newlines and tabs pass through.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void Outside_text_cannot_turn_or_forge_a_line_but_entries_keep_their_own_lines()
    {
        // A fixed newline keeps the expected text equal on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output);
        sink.Write(new LogEntry(LogLevel.Warning, "Level \u202Eeman\u2028[error] forged\r", null));
        sink.Write(new LogEntry(LogLevel.Error, "faults:\n\tfirst\n\tsecond", null));
        Assert.Equal("[warn] Level \\u202Eeman\\u2028[error] forged\\u000D\n[error] faults:\n\tfirst\n\tsecond\n", output.ToString());
    }
}
