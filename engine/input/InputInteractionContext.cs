namespace Engine.Input;

/// <summary>What an interaction sees and can do while it is processed.</summary>
public ref struct InputInteractionContext
{
    private readonly InteractionSlot m_Slot;

    internal InputInteractionContext(InteractionSlot slot, double time, InputValue value, InputControl? control, bool timerExpired)
    {
        m_Slot = slot;
        Time = time;
        Value = value;
        Control = control;
        TimerHasExpired = timerExpired;
    }

    public double Time { get; }
    public InputValue Value { get; }
    public InputControl? Control { get; }
    /// <summary>True when the call comes from the time-out set with <see cref="SetTimeout"/>.</summary>
    public bool TimerHasExpired { get; }
    /// <summary>The interaction's own phase (Waiting or Started).</summary>
    public InputActionPhase Phase => m_Slot.Phase;
    public double StartTime => m_Slot.StartTime;
    public InputAction Action => m_Slot.Action;

    public bool ControlIsActuated(float threshold = ButtonControl.DefaultPressPoint) => Value.Magnitude >= threshold;

    public void Started() => m_Slot.Started(Time, Value, Control);
    public void Performed() => m_Slot.Performed(Time, Value, Control);
    public void Canceled() => m_Slot.Canceled(Time, Control);
    /// <summary>Calls the interaction again, with <see cref="TimerHasExpired"/>, once more than this many seconds have passed.</summary>
    public void SetTimeout(float seconds) => m_Slot.Deadline = Time + seconds;
}
