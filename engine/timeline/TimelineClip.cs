using Protocol.Json;

namespace Engine.Timeline;

/// <summary>A clip: where it starts, how long it lasts and the settings its kind reads.</summary>
public sealed class TimelineClip
{
    public TimelineClip(double start, double duration, JsonNode? settings = null)
    {
        Start = start;
        Duration = duration;
        Settings = settings ?? JsonNode.NewObject();
    }

    public double Start { get; }

    public double Duration { get; }

    public double End => Start + Duration;

    public JsonNode Settings { get; }

    /// <summary>Inside the clip the weight is 1, outside 0; the end belongs to the clip only at the timeline's end.</summary>
    public bool Contains(double time, bool atTimelineEnd) => time >= Start && (time < End || (atTimelineEnd && time <= End));
}
