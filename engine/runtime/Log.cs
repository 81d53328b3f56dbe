namespace Engine.Runtime;

/// <summary>
/// The engine's log: three levels, a context object. Sinks added with <see cref="AddSink"/> are process-wide (the
/// console); captures belong to the thread of execution that made them, so parallel tests read only their own.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> s_Sinks = new();
    private static readonly object s_Lock = new();
    private static readonly AsyncLocal<ILogSink[]?> s_FlowSinks = new();
    private static readonly WorldLocal<State> s_State = new(() => new State());

    private sealed class State
    {
        public bool On = true;
        public readonly List<ILogSink> WorldSinks = new();
    }

    /// <summary>Switched off only by a setting (the framework's start-up director does it); per world.</summary>
    public static bool Enabled
    {
        get => s_State.ValueOrNull?.On ?? true;
        set => s_State.Value.On = value;
    }

    public static void Info(object? message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(object? message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>An error about a caught exception: "what failed: exception", with the exception for the crash reports.</summary>
    public static void Exception(string what, Exception exception, EngineObject? context = null)
    {
        if (!Enabled) return;
        Dispatch(new LogEntry(LogLevel.Error, $"{what} failed: {exception}", context, exception));
    }

    public static void Write(LogLevel level, object? message, EngineObject? context = null)
    {
        if (!Enabled) return;
        Dispatch(new LogEntry(level, message?.ToString() ?? "Null", context));
    }

    private static void Dispatch(in LogEntry entry)
    {
        ILogSink[] sinks;
        lock (s_Lock) sinks = s_Sinks.ToArray();
        foreach (var s in sinks) s.Write(entry);
        if (s_FlowSinks.Value is { } own)
        {
            foreach (var s in own) s.Write(entry);
        }
        if (s_State.ValueOrNull?.WorldSinks is { Count: > 0 } world)
        {
            foreach (var s in world.ToArray()) s.Write(entry);
        }
    }

    /// <summary>A sink of the current world only (its crash reports): entries written while the world is current.</summary>
    public static void AddWorldSink(ILogSink sink)
    {
        var sinks = s_State.Value.WorldSinks;
        if (!sinks.Contains(sink)) sinks.Add(sink);
    }

    public static void RemoveWorldSink(ILogSink sink) => s_State.ValueOrNull?.WorldSinks.Remove(sink);

    public static void AddSink(ILogSink sink) { lock (s_Lock) { if (!s_Sinks.Contains(sink)) s_Sinks.Add(sink); } }
    public static void RemoveSink(ILogSink sink) { lock (s_Lock) s_Sinks.Remove(sink); }

    /// <summary>
    /// Starts capturing every entry written on this thread of execution (and the work it starts) until the returned
    /// sink is disposed (tests read exact texts).
    /// </summary>
    public static CapturingLogSink Capture()
    {
        var sink = new CapturingLogSink();
        s_FlowSinks.Value = [.. s_FlowSinks.Value ?? [], sink];
        return sink;
    }

    internal static void Release(CapturingLogSink sink)
    {
        RemoveSink(sink);
        if (s_FlowSinks.Value is { } own && own.Contains(sink))
            s_FlowSinks.Value = own.Length == 1 ? null : own.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }
}
