namespace Nimbrel.Core;

/// <summary>
/// The state machine of a tile's look over four states: free, stood on, and both of those after a stomp. The node
/// tells it what happened; the visuals follow its change event.
/// </summary>
public class NodeStateManager : Component, IResetable
{
    public delegate void OnStateChangedDelegate(NodeStateChange change);

    public NodeStateDefinition? m_PlayerDefaultState;
    public NodeStateDefinition? m_PlayerStepOnState;
    public NodeStateDefinition? m_PlayerStompedDefaultState;
    public NodeStateDefinition? m_PlayerStompedStepOnState;
    protected NodeStateDefinition? m_CurrentState;
    protected NodeStateDefinition? m_PreviousState;
    protected bool m_Stomped;
    protected TimerHandle? m_StateTimer;

    public event OnStateChangedDelegate? OnStateChangedEvent;

    public NodeStateDefinition? PlayerDefaultState => m_PlayerDefaultState;
    public NodeStateDefinition? PlayerStepOnState => m_PlayerStepOnState;
    public NodeStateDefinition? PlayerStompedDefaultState => m_PlayerStompedDefaultState;
    public NodeStateDefinition? PlayerStompedStepOnState => m_PlayerStompedStepOnState;
    public NodeStateDefinition? CurrentState => m_CurrentState;
    public NodeStateDefinition? PreviousState => m_PreviousState;
    public bool Stomped => m_Stomped;

    protected override void OnCreated() => m_CurrentState = m_PlayerDefaultState;

    /// <summary>Sets the four states (builders that fill them after creation) and starts in the default one.</summary>
    public void SetStates(NodeStateDefinition? defaultState, NodeStateDefinition? stepOn, NodeStateDefinition? stompedDefault, NodeStateDefinition? stompedStepOn)
    {
        m_PlayerDefaultState = defaultState;
        m_PlayerStepOnState = stepOn;
        m_PlayerStompedDefaultState = stompedDefault;
        m_PlayerStompedStepOnState = stompedStepOn;
        m_CurrentState = defaultState;
        m_PreviousState = null;
    }

    public void SetState(NodeStateDefinition? newState)
    {
        var old = m_CurrentState;
        m_PreviousState = old;
        m_CurrentState = newState;
        newState?.OnStateStart();
        OnStateChangedEvent?.Invoke(new NodeStateChange(old, newState));
        // Timers are not cancelled by later changes; one whose tile is gone does nothing (it has this as owner).
        if (newState != null && newState.StateTransition == NodeStateTransition.Timed)
            m_StateTimer = Timers.Schedule(newState.StateDuration, SetPreviousState, this);
    }

    public void SetPreviousState()
    {
        if (m_PreviousState == null)
        {
            Log.Info("No previous state to return to!", this);
            return;
        }
        SetState(m_PreviousState);
    }

    public virtual void SetCharacterStepOnState() => SetState(m_Stomped ? m_PlayerStompedStepOnState : m_PlayerStepOnState);

    public virtual void SetCharacterLeaveState()
    {
        if (m_Stomped)
        {
            SetState(m_PlayerStompedDefaultState);
            m_Stomped = false;
        }
        else SetState(m_PlayerDefaultState);
    }

    public virtual void SetPlayerPostStompState(bool onMe)
    {
        if (onMe)
        {
            m_Stomped = true;
            SetState(m_PlayerStompedStepOnState);
        }
        else SetState(m_PlayerStompedDefaultState);
    }

    public void PreReset() => throw new NotImplementedException();

    public void Reset() => m_Stomped = false;

    public void PostReset() => throw new NotImplementedException();
}
