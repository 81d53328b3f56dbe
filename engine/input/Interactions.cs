namespace Engine.Input;

/// <summary>
/// Decides when a binding starts, performs and cancels its action. Called when the binding's controls change and
/// when a time-out set through the context runs out.
/// </summary>
public interface IInputInteraction
{
    void Process(ref InputInteractionContext context);
    void Reset();
}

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

/// <summary>Performs when a press is released within <see cref="duration"/> seconds; a longer hold cancels.</summary>
public sealed class TapInteraction : IInputInteraction
{
#pragma warning disable IDE1006 // names as the asset's parameters spell them
    public float duration = 0.2f;
    public float pressPoint = ButtonControl.DefaultPressPoint;
#pragma warning restore IDE1006

    private bool m_WaitForRelease;

    public void Process(ref InputInteractionContext context)
    {
        if (context.TimerHasExpired)
        {
            if (context.Phase == InputActionPhase.Started)
            {
                context.Canceled();
                m_WaitForRelease = true;
            }
            return;
        }
        bool actuated = context.ControlIsActuated(pressPoint);
        if (context.Phase == InputActionPhase.Waiting)
        {
            if (!actuated) m_WaitForRelease = false;
            else if (!m_WaitForRelease)
            {
                context.Started();
                context.SetTimeout(duration);
            }
        }
        else if (!actuated)
        {
            if (context.Time - context.StartTime <= duration) context.Performed();
            else context.Canceled();
        }
    }

    public void Reset() => m_WaitForRelease = false;
}

/// <summary>
/// Performs after <see cref="tapCount"/> taps, each released within <see cref="tapTime"/> seconds and the next
/// pressed within <see cref="tapDelay"/> seconds of the last release; otherwise cancels.
/// </summary>
public sealed class MultiTapInteraction : IInputInteraction
{
#pragma warning disable IDE1006 // names as the asset's parameters spell them
    public int tapCount = 2;
    public float tapTime = 0.2f;
    public float tapDelay = 0.75f;
    public float pressPoint = ButtonControl.DefaultPressPoint;
#pragma warning restore IDE1006

    private enum Stage { WaitingForFirstPress, WaitingForRelease, WaitingForNextPress }

    private Stage m_Stage;
    private int m_Taps;
    private double m_LastTime;
    private bool m_WaitForRelease;

    public void Process(ref InputInteractionContext context)
    {
        bool actuated = context.ControlIsActuated(pressPoint);
        if (context.TimerHasExpired)
        {
            if (m_Stage != Stage.WaitingForFirstPress)
            {
                context.Canceled();
                m_WaitForRelease = m_Stage == Stage.WaitingForRelease;
                Restart();
            }
            return;
        }
        switch (m_Stage)
        {
            case Stage.WaitingForFirstPress:
                if (!actuated) m_WaitForRelease = false;
                else if (!m_WaitForRelease)
                {
                    context.Started();
                    m_Stage = Stage.WaitingForRelease;
                    m_LastTime = context.Time;
                    context.SetTimeout(tapTime);
                }
                break;
            case Stage.WaitingForRelease:
                if (actuated) break;
                if (context.Time - m_LastTime > tapTime)
                {
                    context.Canceled();
                    Restart();
                    break;
                }
                m_Taps++;
                if (m_Taps >= Math.Max(1, tapCount))
                {
                    context.Performed();
                    Restart();
                    break;
                }
                m_Stage = Stage.WaitingForNextPress;
                m_LastTime = context.Time;
                context.SetTimeout(tapDelay);
                break;
            case Stage.WaitingForNextPress:
                if (!actuated) break;
                if (context.Time - m_LastTime > tapDelay)
                {
                    context.Canceled();
                    Restart();
                    m_WaitForRelease = true;
                    break;
                }
                m_Stage = Stage.WaitingForRelease;
                m_LastTime = context.Time;
                context.SetTimeout(tapTime);
                break;
        }
    }

    private void Restart()
    {
        m_Stage = Stage.WaitingForFirstPress;
        m_Taps = 0;
    }

    public void Reset()
    {
        Restart();
        m_WaitForRelease = false;
    }
}
