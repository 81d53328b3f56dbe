namespace Engine.Runtime;

/// <summary>The clock state of one world; the world advances it once per frame.</summary>
public sealed class WorldClock
{
    private float m_TimeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// The real-time clock read at the start of every frame; none keeps the fake clock that only moves when the
    /// host says so.
    /// </summary>
    public Func<double>? RealTimeSource { get; set; }

    public float TimeScale
    {
        get => m_TimeScale;
        set { if (float.IsFinite(value) && value >= 0f) m_TimeScale = value; }
    }
}
