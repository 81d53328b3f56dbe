/*
 * Receives log entries synchronously, on the thread that wrote them.
 */
namespace Engine.Runtime;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
