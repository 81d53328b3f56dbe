using Engine.Runtime;

namespace Engine.Timeline;

/// <summary>A timeline asset. Tracks are not modelled yet: only the length counts.</summary>
public sealed class TimelineAsset
{
    public TimelineAsset(string name, double duration)
    {
        Name = name;
        Duration = double.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    public string Name { get; }

    public double Duration { get; }
}
