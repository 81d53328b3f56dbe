namespace Nimbrel.LevelObjects;

/// <summary>A scene event fired on a chosen transition of a state machine; -1 on a side means any state.</summary>
public class LevelObjectStateEventPair
{
    public LevelObjectStateManager? m_StateManager;
    public int m_FromState = -1;
    public int m_ToState = -1;
    public float m_Delay;
    public SceneEvent m_Event = new();

    public SceneEvent Event => m_Event;

    public LevelObjectState? FromState => StateAt(m_FromState);
    public LevelObjectState? ToState => StateAt(m_ToState);

    private LevelObjectState? StateAt(int index)
    {
        if (index < 0 || m_StateManager is null) return null;
        var states = m_StateManager.AllStates;
        return index < states.Count ? states[index] : null;
    }

    public void TriggerEvent()
    {
        if (m_Event == null) return;
        if (m_Delay > 0) Timers.Schedule(m_Delay, m_Event.Invoke);
        else m_Event.Invoke();
    }
}
