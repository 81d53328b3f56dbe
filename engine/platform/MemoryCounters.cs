using System.Diagnostics;
using Engine.Runtime;

namespace Engine.Platform;

/// <summary>
/// The process's memory counters by name, in bytes. A counter the platform cannot read is not valid; tests and
/// hosts replace a counter's reader per world.
/// </summary>
public static class MemoryCounters
{
    public const string TotalReservedMemory = "Total Reserved Memory";
    public const string GcReservedMemory = "GC Reserved Memory";
    public const string SystemUsedMemory = "System Used Memory";

    private sealed class State
    {
        public readonly Dictionary<string, Func<long>?> Overrides = new(StringComparer.Ordinal);
    }

    private static readonly WorldLocal<State> s_State = new(() => new State());

    /// <summary>Replaces a counter's reader in this world; none makes the counter unavailable.</summary>
    public static void Override(string name, Func<long>? read) => s_State.Value.Overrides[name] = read;

    /// <summary>The reader of a named counter, or none when it is not available.</summary>
    public static Func<long>? Reader(string name)
    {
        if (s_State.ValueOrNull is { } s && s.Overrides.TryGetValue(name, out var custom)) return custom;
        return name switch
        {
            TotalReservedMemory => ReadPrivateBytes,
            GcReservedMemory => static () => GC.GetGCMemoryInfo().TotalCommittedBytes,
            SystemUsedMemory => static () => Environment.WorkingSet,
            _ => null,
        };
    }

    public static MemoryRecorder StartNew(string name) => new(name, Reader(name));

    private static long ReadPrivateBytes()
    {
        using var process = Process.GetCurrentProcess();
        return process.PrivateMemorySize64;
    }
}
