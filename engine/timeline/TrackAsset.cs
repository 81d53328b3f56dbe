namespace Engine.Timeline;

/// <summary>A track: its kind (which clip behaviours it makes), a name bindings are given by, and its clips.</summary>
public sealed class TrackAsset
{
    public TrackAsset(string kind, string name)
    {
        Kind = kind;
        Name = name;
    }

    public string Kind { get; }

    public string Name { get; }

    public List<TimelineClip> Clips { get; } = new();
}
