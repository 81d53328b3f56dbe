using Protocol.Json;

namespace Engine.Timeline;

/// <summary>
/// A timeline: tracks of clips on one time line. Its length is the given duration or the end of its last clip,
/// whichever is later. Read from our JSON with <see cref="FromJson"/>.
/// </summary>
public sealed class TimelineAsset
{
    private readonly double m_Duration;

    public TimelineAsset(string name, double duration, IEnumerable<TrackAsset>? tracks = null)
    {
        Name = name;
        m_Duration = double.IsFinite(duration) && duration > 0 ? duration : 0;
        if (tracks is not null) Tracks.AddRange(tracks);
    }

    public string Name { get; }

    public List<TrackAsset> Tracks { get; } = new();

    public double Duration
    {
        get
        {
            double end = m_Duration;
            foreach (var track in Tracks)
                foreach (var clip in track.Clips) end = Math.Max(end, clip.End);
            return end;
        }
    }

    /// <summary>
    /// {"name", "duration", "tracks": [{"kind", "name", "clips": [{"start", "duration", "settings": {...}}]}]}.
    /// Returns none with the reason when the document is not a timeline.
    /// </summary>
    public static TimelineAsset? FromJson(JsonNode json, out string error)
    {
        ArgumentNullException.ThrowIfNull(json);
        error = "";
        if (!json.IsObject) { error = "A timeline must be a JSON object"; return null; }
        var asset = new TimelineAsset(json["name"].AsString, json["duration"].AsDouble);
        var tracks = json["tracks"];
        if (tracks.Exists && !tracks.IsArray) { error = "\"tracks\" must be an array"; return null; }
        int index = 0;
        foreach (var t in tracks)
        {
            string kind = t["kind"].AsString;
            if (string.IsNullOrEmpty(kind)) { error = $"Track {index} has no \"kind\""; return null; }
            var track = new TrackAsset(kind, t["name"].Exists ? t["name"].AsString : kind + " " + index);
            foreach (var c in t["clips"])
            {
                double start = c["start"].AsDouble, duration = c["duration"].AsDouble;
                if (!double.IsFinite(start) || start < 0 || !double.IsFinite(duration) || duration < 0)
                {
                    error = $"Track {index} has a clip with a negative or unreadable start or duration";
                    return null;
                }
                track.Clips.Add(new TimelineClip(start, duration, c["settings"].IsObject ? c["settings"].DeepCopy() : JsonNode.NewObject()));
            }
            asset.Tracks.Add(track);
            index++;
        }
        return asset;
    }
}
