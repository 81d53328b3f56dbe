namespace Nimbrel.DialogueGraph;

/// <summary>Lets a dialogue graph fire reactions wired in the scene through one reference.</summary>
public sealed class EventContainer : Component
{
    public SceneEvent? m_Event;

    public void InvokeAction() => m_Event?.Invoke();
}
