using System.Collections.Concurrent;

namespace Engine.Timeline;

/// <summary>
/// Custom track kinds by name, process-wide: each makes the behaviour of one clip from its settings, and may make
/// the track's mixer. The director is given so that clips can resolve their scene references against it. Tracks of
/// unknown kinds play without effect.
/// </summary>
public static class TimelineKinds
{
    private sealed record Kind(Func<TimelineClip, PlayableDirector, ClipBehaviour?> Clip, Func<TrackAsset, PlayableDirector, TrackMixer?>? Mixer);

    private static readonly ConcurrentDictionary<string, Kind> s_Kinds = new(StringComparer.Ordinal);

    public static void Register(string kind, Func<TimelineClip, ClipBehaviour?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Register(kind, (clip, _) => factory(clip));
    }

    public static void Register(string kind, Func<TimelineClip, PlayableDirector, ClipBehaviour?> clipFactory, Func<TrackAsset, PlayableDirector, TrackMixer?>? mixerFactory = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(clipFactory);
        s_Kinds[kind] = new Kind(clipFactory, mixerFactory);
    }

    public static bool IsRegistered(string kind) => s_Kinds.ContainsKey(kind);

    internal static ClipBehaviour? Create(string kind, TimelineClip clip, PlayableDirector director) =>
        s_Kinds.TryGetValue(kind, out var k) ? k.Clip(clip, director) : null;

    internal static TrackMixer? CreateMixer(string kind, TrackAsset track, PlayableDirector director) =>
        s_Kinds.TryGetValue(kind, out var k) && k.Mixer is { } f ? f(track, director) : null;
}
