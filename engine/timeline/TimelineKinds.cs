using System.Collections.Concurrent;

namespace Engine.Timeline;

/// <summary>
/// Custom track kinds by name, process-wide: each makes the behaviour of one clip from its settings. Tracks of
/// unknown kinds play without effect.
/// </summary>
public static class TimelineKinds
{
    private static readonly ConcurrentDictionary<string, Func<TimelineClip, ClipBehaviour?>> s_Kinds = new(StringComparer.Ordinal);

    public static void Register(string kind, Func<TimelineClip, ClipBehaviour?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(factory);
        s_Kinds[kind] = factory;
    }

    public static bool IsRegistered(string kind) => s_Kinds.ContainsKey(kind);

    internal static ClipBehaviour? Create(string kind, TimelineClip clip) => s_Kinds.TryGetValue(kind, out var f) ? f(clip) : null;
}
