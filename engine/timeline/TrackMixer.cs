namespace Engine.Timeline;

/// <summary>
/// The mixer of one track: evaluated every frame after its clips, with one input per clip of the track (in clip
/// order) and each input's weight, 1 while the play head is inside the clip and 0 outside. Made when play builds
/// the graph and dropped at stop.
/// </summary>
public abstract class TrackMixer
{
    private ClipBehaviour?[] m_Inputs = Array.Empty<ClipBehaviour?>();
    private float[] m_Weights = Array.Empty<float>();

    public int InputCount => m_Inputs.Length;

    /// <summary>The behaviour of input i (none for a clip its kind made none for).</summary>
    public ClipBehaviour? GetInput(int index) => m_Inputs[index];

    public float GetInputWeight(int index) => m_Weights[index];

    internal void SetInputs(ClipBehaviour?[] inputs)
    {
        m_Inputs = inputs;
        m_Weights = new float[inputs.Length];
    }

    internal void SetInputWeight(int index, float weight) => m_Weights[index] = weight;

    /// <summary>Made when play builds the graph.</summary>
    public virtual void OnGraphStart() { }

    /// <summary>The timeline starts or resumes playing.</summary>
    public virtual void OnBehaviourPlay() { }

    /// <summary>The timeline pauses or stops.</summary>
    public virtual void OnBehaviourPause() { }

    /// <summary>Each evaluation; <paramref name="binding"/> is the track's bound object, if any.</summary>
    public virtual void ProcessFrame(object? binding) { }

    /// <summary>The graph is destroyed at stop.</summary>
    public virtual void OnPlayableDestroy() { }
}
