namespace Engine.Timeline;

/// <summary>What a clip does while its timeline plays. One is made per clip when play builds the graph and dropped at stop.</summary>
public abstract class ClipBehaviour
{
    /// <summary>Made when play builds the graph.</summary>
    public virtual void OnGraphStart() { }

    /// <summary>The play head entered the clip.</summary>
    public virtual void OnBehaviourPlay(ClipFrame frame) { }

    /// <summary>Each evaluation inside the clip (weight 1); <paramref name="binding"/> is the track's bound object, if any.</summary>
    public virtual void ProcessFrame(ClipFrame frame, object? binding) { }

    /// <summary>The play head left the clip, or the timeline stopped inside it.</summary>
    public virtual void OnBehaviourPause(ClipFrame frame) { }

    /// <summary>The graph is destroyed at stop.</summary>
    public virtual void OnPlayableDestroy() { }
}
