/*
 * Recognises repeated taps with a three-stage state machine driven by Process. A press moves it to
 * waiting for release, a release counts a tap and either performs or waits for the next press, and
 * each wait sets its own timeout. Process is entered both for input and for an expired timer, and
 * the stage, tap count and last time carry over between calls.
 */
namespace Engine.Input;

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
    /// <summary>
    /// Time of the latest press or release, whichever began the current wait.
    /// </summary>
    private double m_LastTime;
    /// <summary>
    /// Set when a sequence is cancelled with the button still down; it blocks a new start until a
    /// release is seen.
    /// </summary>
    private bool m_WaitForRelease;

    public void Process(ref InputInteractionContext context)
    {
        bool actuated = context.ControlIsActuated(pressPoint);
        if (context.TimerHasExpired)
        {
            if (m_Stage != Stage.WaitingForFirstPress)
            {
                context.Canceled();
                // Read the stage before Restart overwrites it: only a timeout during a press means
                // the button is still held.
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
                // Elapsed time is compared here as well, so a late release cancels even if no
                // timer call came first.
                if (context.Time - m_LastTime > tapTime)
                {
                    context.Canceled();
                    Restart();
                    break;
                }
                m_Taps++;
                // With tapCount 2, releases at 0.1 s and 0.6 s raise the count to 1, then 2, and
                // the second performs. A tapCount of 0 or less acts as 1.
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
                    // This late press is still down and must not open a new sequence.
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
