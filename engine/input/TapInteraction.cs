/*
 * Recognises one short press using the action's phase as its state. In the waiting phase a press
 * starts the interaction and sets a timeout; after that, either the timer cancels it or a release
 * performs or cancels it by elapsed time.
 */
namespace Engine.Input;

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
                // The button is still down after a timeout, so without this flag the same hold
                // would start another tap.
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
            // A release at exactly the duration still performs.
            if (context.Time - context.StartTime <= duration) context.Performed();
            else context.Canceled();
        }
    }

    public void Reset() => m_WaitForRelease = false;
}
