using Engine.Runtime;

namespace Engine.Timeline;

public enum PlayState { Stopped = 0, Playing = 1, Paused = 2 }

/// <summary>
/// Plays a timeline on game time in the directors phase. Play builds the graph (one behaviour per clip of a known
/// kind and, where the kind has one, a mixer per track) and starts at the initial time; inside a clip its behaviour
/// gets weight 1 and an enter notice, outside 0 and an exit notice; each track's mixer then sees every clip's
/// weight. Pausing sends the exit notice to the clips the play head is in and resuming the enter notice again. At
/// the end (or at once for a missing or empty timeline) it stops, destroys the graph and raises <see cref="Stopped"/>.
/// </summary>
public sealed class PlayableDirector : Component
{
    private sealed class ClipState
    {
        public ClipState(TimelineClip clip, ClipBehaviour? behaviour)
        {
            Clip = clip;
            Behaviour = behaviour;
        }

        public TimelineClip Clip { get; }
        public ClipBehaviour? Behaviour { get; }
        public bool Inside { get; set; }
    }

    private sealed class TrackState
    {
        public TrackState(TrackAsset track, ClipState[] clips, TrackMixer? mixer)
        {
            Track = track;
            Clips = clips;
            Mixer = mixer;
        }

        public TrackAsset Track { get; }
        public ClipState[] Clips { get; }
        public TrackMixer? Mixer { get; }
    }

    private readonly Dictionary<string, object?> m_Bindings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> m_References = new(StringComparer.Ordinal);
    private TrackState[] m_Graph = Array.Empty<TrackState>();
    // Callbacks may stop or replay the director in the middle of an evaluation; a new number ends the old pass.
    private int m_GraphVersion;
    // The length when play built the graph: a frame need not walk every clip to find the end.
    private double m_GraphDuration;

    /// <summary>This engine has no authoring previews: a timeline always runs as part of the game.</summary>
    public static bool IsPreview => false;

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

    /// <summary>Names a scene object for the clips' scene references.</summary>
    public void SetReferenceValue(string id, object? value) => m_References[id] = value;

    /// <summary>The scene object a clip's reference names; none when unknown or destroyed.</summary>
    public object? GetReferenceValue(string id)
    {
        var value = m_References.GetValueOrDefault(id);
        return value is EngineObject o && !EngineObject.IsAlive(o) ? null : value;
    }

    /// <summary>The live behaviours of the graph (empty when stopped).</summary>
    public IEnumerable<ClipBehaviour> Behaviours => m_Graph.SelectMany(t => t.Clips).Select(c => c.Behaviour).OfType<ClipBehaviour>();

    /// <summary>The live mixers of the graph (empty when stopped).</summary>
    public IEnumerable<TrackMixer> Mixers => m_Graph.Select(t => t.Mixer).OfType<TrackMixer>();

    public void Play()
    {
        if (State != PlayState.Stopped) DestroyGraph(State == PlayState.Playing);
        DirectorSystem.Instance.Add(this);
        Time = InitialTime;
        State = PlayState.Playing;
        BuildGraph();
        int version = m_GraphVersion;
        foreach (var t in m_Graph) t.Mixer?.OnBehaviourPlay();
        if (version != m_GraphVersion) return;
        Played?.Invoke(this);
        if (version != m_GraphVersion || State != PlayState.Playing) return;
        Evaluate(0f);
        if (version == m_GraphVersion && (Duration <= 0 || Time >= Duration)) Stop();
    }

    public void Pause()
    {
        if (State != PlayState.Playing) return;
        State = PlayState.Paused;
        int version = m_GraphVersion;
        foreach (var t in m_Graph)
        {
            foreach (var c in t.Clips)
            {
                if (c.Inside) c.Behaviour?.OnBehaviourPause(FrameOf(t, c, 0f, 0f));
                if (version != m_GraphVersion) return;
            }
            t.Mixer?.OnBehaviourPause();
            if (version != m_GraphVersion) return;
        }
    }

    public void Resume()
    {
        if (State != PlayState.Paused) return;
        State = PlayState.Playing;
        int version = m_GraphVersion;
        foreach (var t in m_Graph)
        {
            t.Mixer?.OnBehaviourPlay();
            if (version != m_GraphVersion) return;
            foreach (var c in t.Clips)
            {
                if (c.Inside) c.Behaviour?.OnBehaviourPlay(FrameOf(t, c, 0f, 1f));
                if (version != m_GraphVersion) return;
            }
        }
    }

    public void Stop()
    {
        if (State == PlayState.Stopped) return;
        bool wasPlaying = State == PlayState.Playing;
        State = PlayState.Stopped;
        DestroyGraph(wasPlaying);
        Time = InitialTime;
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the timeline at the current time.</summary>
    public void Evaluate() => Evaluate(0f);

    private void Evaluate(float delta)
    {
        EvaluationCount++;
        int version = m_GraphVersion;
        bool atEnd = Time >= m_GraphDuration;
        var graph = m_Graph;
        for (int t = 0; t < graph.Length; t++)
        {
            var track = graph[t];
            var binding = Binding(track.Track);
            var clips = track.Clips;
            for (int i = 0; i < clips.Length; i++)
            {
                var s = clips[i];
                bool inside = s.Clip.Contains(Time, atEnd);
                track.Mixer?.SetInputWeight(i, inside ? 1f : 0f);
                if (s.Behaviour is not { } behaviour) continue;
                var frame = new ClipFrame(s.Clip, Math.Clamp(Time - s.Clip.Start, 0, s.Clip.Duration), delta, inside ? 1f : 0f, binding);
                if (inside && !s.Inside)
                {
                    s.Inside = true;
                    behaviour.OnBehaviourPlay(frame);
                }
                if (inside) behaviour.ProcessFrame(frame, binding);
                else if (s.Inside)
                {
                    s.Inside = false;
                    behaviour.OnBehaviourPause(frame);
                }
                if (version != m_GraphVersion) return;
            }
            track.Mixer?.ProcessFrame(binding);
            if (version != m_GraphVersion) return;
        }
    }

    private ClipFrame FrameOf(TrackState t, ClipState c, float delta, float weight) =>
        new(c.Clip, Math.Clamp(Time - c.Clip.Start, 0, c.Clip.Duration), delta, weight, Binding(t.Track));

    private object? Binding(TrackAsset track)
    {
        var b = m_Bindings.GetValueOrDefault(track.Name);
        return b is EngineObject o && !EngineObject.IsAlive(o) ? null : b;
    }

    private void BuildGraph()
    {
        m_GraphVersion++;
        m_GraphDuration = Duration;
        if (Asset is null) { m_Graph = Array.Empty<TrackState>(); return; }
        var graph = new List<TrackState>();
        foreach (var track in Asset.Tracks)
        {
            var clips = new ClipState[track.Clips.Count];
            for (int i = 0; i < clips.Length; i++) clips[i] = new ClipState(track.Clips[i], TimelineKinds.Create(track.Kind, track.Clips[i], this));
            var mixer = TimelineKinds.CreateMixer(track.Kind, track, this);
            mixer?.SetInputs(clips.Select(c => c.Behaviour).ToArray());
            graph.Add(new TrackState(track, clips, mixer));
        }
        m_Graph = graph.ToArray();
        foreach (var t in m_Graph)
        {
            foreach (var c in t.Clips) c.Behaviour?.OnGraphStart();
            t.Mixer?.OnGraphStart();
        }
    }

    private void DestroyGraph(bool sendPause = true)
    {
        var graph = m_Graph;
        m_Graph = Array.Empty<TrackState>();
        m_GraphVersion++;
        foreach (var t in graph)
        {
            foreach (var c in t.Clips)
            {
                if (c.Inside && sendPause) c.Behaviour?.OnBehaviourPause(FrameOf(t, c, 0f, 0f));
                c.Inside = false;
            }
            if (sendPause) t.Mixer?.OnBehaviourPause();
        }
        foreach (var t in graph)
        {
            foreach (var c in t.Clips) c.Behaviour?.OnPlayableDestroy();
            t.Mixer?.OnPlayableDestroy();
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
        if (Time < m_GraphDuration) { Evaluate(delta); return; }
        Time = m_GraphDuration;
        int version = m_GraphVersion;
        Evaluate(delta);
        if (version == m_GraphVersion) Stop();
    }
}
