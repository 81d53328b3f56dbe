namespace Nimbrel.LevelObjects;

/// <summary>What a trigger action does: toggle or set a state machine, or invoke a scene event, maybe after a delay.</summary>
public class LevelObjectTriggerResponse
{
    public enum ResponseType
    {
        ToggleState = 0,
        SetState = 1,
        Event = 2,
    }

    public ResponseType m_Response = ResponseType.Event;
    public LevelObjectStateManager? m_Target;
    public SceneEvent m_ResponseEvent = new();
    public LevelObjectState? m_State;
    public float m_Delay;

    public SceneEvent ResponseEvent => m_ResponseEvent;

    // A delayed response is not cancelled by a reset: it still runs after one.
    public void TriggerResponseWithDelay()
    {
        if (m_Delay > 0) Timers.Schedule(m_Delay, TriggerResponse);
        else TriggerResponse();
    }

    public void TriggerResponse()
    {
        switch (m_Response)
        {
            case ResponseType.ToggleState:
                if (EngineObject.IsAlive(m_Target)) m_Target!.ToggleState();
                break;
            case ResponseType.SetState:
                if (EngineObject.IsAlive(m_Target) && m_State != null) m_Target!.SetToState(m_State);
                break;
            case ResponseType.Event:
                m_ResponseEvent?.Invoke();
                break;
        }
    }
}
