namespace Engine.Runtime;

/// <summary>Scaled game time and unscaled time of the current world.</summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;
    public const float MaxDeltaTime = 1f / 3f;

    static WorldClock Clock => World.Current.Clock;

    /// <summary>Scaled delta of this frame (capped at 1/3 s before scaling).</summary>
    public static float DeltaTime => Clock.InFixedStep ? FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Scaled game time since the world started.</summary>
    public static double GameTime => Clock.GameTime;
    public static double UnscaledTime => Clock.UnscaledTime;
    /// <summary>Real (wall) time as the host reports it; a fake clock in tests.</summary>
    public static double RealTime => Clock.RealTime;
    public static long FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static bool InFixedStep => Clock.InFixedStep;
}
