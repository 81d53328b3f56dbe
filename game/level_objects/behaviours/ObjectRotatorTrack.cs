using Engine.Timeline;

namespace Nimbrel.LevelObjects;

/// <summary>The timeline track kind whose clips are object rotator clips on a bound scene object.</summary>
public static class ObjectRotatorTrack
{
    public const string Kind = "ObjectRotatorTrack";

    /// <summary>Makes the kind known to timelines (process-wide; a repeat changes nothing).</summary>
    public static void Register() => TimelineKinds.Register(Kind, clip => ObjectRotatorClip.FromSettings(clip.Settings).CreatePlayable());
}
