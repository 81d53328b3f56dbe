using Engine.Runtime;

namespace Engine.Timeline;

public enum PlayState { Stopped = 0, Playing = 1, Paused = 2 }

/// <summary>
/// Plays a timeline on game time in the directors phase. Play builds the graph (one behaviour per clip of a known
/// kind) and starts at the initial time; inside a clip its behaviour gets weight 1 and an enter notice, outside 0
/// and an exit notice. At the end (or at once for a missing or empty timeline) it stops, destroys the graph and
/// raises <see cref="Stopped"/>.
/// </summary>
public sealed class PlayableDirector : Component
{
    private sealed class ClipState
    {
        public ClipState(TrackAsset track, TimelineClip clip, ClipBehaviour behaviour)
        {
            Track = track;
            Clip = clip;
            Behaviour = behaviour;
        }

        public TrackAsset Track { get; }
        public TimelineClip Clip { get; }
        public ClipBehaviour Behaviour { get; }
        public bool Inside { get; set; }
    }

    private readonly Dictionary<string, object?> m_Bindings = new(StringComparer.Ordinal);
    private readonly List<ClipState> m_Graph = new();

    public TimelineAsset? Asset { get; set; }

    public double InitialTime { get; set; }

    public double Time { get; set; }

    public double Duration => Asset?.Duration ?? 0;

    public PlayState State { get; private set; }

    public bool PlayOnAwake { get; set; }

    public event Action<PlayableDirector>? Played;

    public event Action<PlayableDirector>? Stopped;

    /// <summary>Number of evaluations so far.</summary>
    public int EvaluationCount { get; private set; }

    /// <summary>Binds a track (by name) to a scene object or component.</summary>
    public void SetGenericBinding(string trackName, object? binding) => m_Bindings[trackName] = binding;

    public object? GetGenericBinding(string trackName) => m_Bindings.GetValueOrDefault(trackName);

    /// <summary>The live behaviours of the graph (empty when stopped).</summary>
    public IEnumerable<ClipBehaviour> Behaviours => m_Graph.Select(s => s.Behaviour);

    public void Play()
    {
        if (State != PlayState.Stopped) DestroyGraph(0f);
        DirectorSystem.Instance.Add(this);
        Time = InitialTime;
        State = PlayState.Playing;
        BuildGraph();
        Played?.Invoke(this);
        Evaluate(0f);
        if (Duration <= 0 || Time >= Duration) Stop();
    }

    public void Pause() { if (State == PlayState.Playing) State = PlayState.Paused; }

    public void Resume() { if (State == PlayState.Paused) State = PlayState.Playing; }

    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        State = PlayState.Stopped;
        DestroyGraph(0f);
        Time = InitialTime;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the timeline at the current time.</summary>
    public void Evaluate() => Evaluate(0f);

    private void Evaluate(float delta)
    {
        EvaluationCount++;
        bool atEnd = Time >= Duration;
        foreach (var s in m_Graph.ToArray())
        {
            var binding = Binding(s.Track);
            bool inside = s.Clip.Contains(Time, atEnd);
            var frame = new ClipFrame(s.Clip, Math.Clamp(Time - s.Clip.Start, 0, s.Clip.Duration), delta, inside ? 1f : 0f, binding);
            if (inside && !s.Inside)
            {
                s.Inside = true;
                s.Behaviour.OnBehaviourPlay(frame);
            }
            if (inside) s.Behaviour.ProcessFrame(frame, binding);
            else if (s.Inside)
            {
                s.Inside = false;
                s.Behaviour.OnBehaviourPause(frame);
            }
        }
    }

    private object? Binding(TrackAsset track)
    {
        var b = m_Bindings.GetValueOrDefault(track.Name);
        return b is EngineObject o && !EngineObject.IsAlive(o) ? null : b;
    }

    private void BuildGraph()
    {
        m_Graph.Clear();
        if (Asset is null) return;
        foreach (var track in Asset.Tracks)
        {
            foreach (var clip in track.Clips)
            {
                if (TimelineKinds.Create(track.Kind, clip) is not { } behaviour) continue;
                m_Graph.Add(new ClipState(track, clip, behaviour));
                behaviour.OnGraphStart();
            }
        }
    }

    private void DestroyGraph(float delta)
    {
        var graph = m_Graph.ToArray();
        m_Graph.Clear();
        foreach (var s in graph)
        {
            if (s.Inside) s.Behaviour.OnBehaviourPause(new ClipFrame(s.Clip, Math.Clamp(Time - s.Clip.Start, 0, s.Clip.Duration), delta, 0f, Binding(s.Track)));
            s.Behaviour.OnPlayableDestroy();
        }
    }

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
        if (Time >= Duration) { Time = Duration; Evaluate(delta); Stop(); return; }
        Evaluate(delta);
    }
}
