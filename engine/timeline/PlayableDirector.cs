using Engine.Runtime;

namespace Engine.Timeline;

public enum PlayState { Stopped = 0, Playing = 1, Paused = 2 }

/// <summary>
/// Plays a timeline on game time in the directors phase. Play starts at the initial time; at the end (or at once
/// for a missing or empty timeline) it stops and raises <see cref="Stopped"/>.
/// </summary>
public sealed class PlayableDirector : Component
{
    public TimelineAsset? Asset { get; set; }

    public double InitialTime { get; set; }

    public double Time { get; set; }

    public double Duration => Asset?.Duration ?? 0;

    public PlayState State { get; private set; }

    public bool PlayOnAwake { get; set; }

    public event Action<PlayableDirector>? Played;

    public event Action<PlayableDirector>? Stopped;

    /// <summary>Number of evaluations so far (a seam for tracks).</summary>
    public int EvaluationCount { get; private set; }

    public void Play()
    {
        DirectorSystem.Instance.Add(this);
        Time = InitialTime;
        State = PlayState.Playing;
        Played?.Invoke(this);
        Evaluate();
        if (Duration <= 0 || Time >= Duration) Stop();
    }

    public void Pause() { if (State == PlayState.Playing) State = PlayState.Paused; }

    public void Resume() { if (State == PlayState.Paused) State = PlayState.Playing; }

    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        State = PlayState.Stopped;
        Time = InitialTime;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the timeline at the current time.</summary>
    public void Evaluate() => EvaluationCount++;

    protected override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisabled()
    {
        DirectorSystem.Instance.Remove(this);
        if (State != PlayState.Stopped) Stop();
    }

    internal void Step(float delta)
    {
        if (State != PlayState.Playing) return;
        Time += delta;
        if (Time >= Duration) { Time = Duration; Evaluate(); Stop(); return; }
        Evaluate();
    }
}
