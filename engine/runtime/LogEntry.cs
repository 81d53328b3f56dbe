/*
 * Carries one message to the sinks; Log.Write leaves Exception null.
 */
namespace Engine.Runtime;

public readonly record struct LogEntry(LogLevel Level, string Text, EngineObject? Context, Exception? Exception = null);
