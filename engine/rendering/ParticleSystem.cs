using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// The particle stand-in: no particles are simulated, only the state (playing, time, loop) that gameplay reads,
/// and a colour the window host shows as a small burst. Re-activating an object that plays on awake restarts it.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>When on, the burst takes its colours from <see cref="ColorOverLifetime"/> instead of start to end colour.</summary>
    public bool ColorOverLifetimeEnabled { get; set; }

    public Gradient ColorOverLifetime { get; set; } = new();

    /// <summary>The colour at a point 0..1 of a particle's life.</summary>
    public Color ColorAt(float life) => ColorOverLifetimeEnabled ? ColorOverLifetime.Evaluate(life) : Color.Lerp(StartColor, EndColor, life);

    /// <summary>Size of the burst the host draws.</summary>
    public float Size { get; set; } = 0.5f;

    public bool IsPlaying { get; private set; }

    public bool IsStopped => !IsPlaying;

    /// <summary>Seconds since the current play started (wraps when looping).</summary>
    public float Time { get; private set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Time = 0;
        PlayCount++;
        ParticleSystemDriver.Instance.Add(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    public void Clear() => Time = 0;

    protected override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisabled() => Stop();

    internal void Step(float delta)
    {
        if (!IsPlaying) return;
        Time += delta;
        if (Time < Duration) return;
        if (Loop && Duration > 0) Time %= Duration;
        else Stop();
    }
}
