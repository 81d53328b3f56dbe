/*
 * Flashes an icon by toggling the hidden class while the player's movement blocker reports at
 * least one blocker. The blocker's events only set or clear a flag and start the coroutine if none
 * runs; the coroutine reads the flag once per flash, so a flash under way finishes and ends
 * hidden.
 */
using System.Collections;
using Engine.UI;
using Nimbrel.Core;

namespace Nimbrel.UI;

/// <summary>The HUD's wait icon: flashes while anything blocks the player's movement, and is left hidden after.</summary>
public class HUDUIPlayerInputBlockedIconAnimator : UIBase_Component
{
    public float m_FlashingAnimationPauseDuration = 0.4f;
    public bool m_FlashingAnimationIsOn;

    private Routine? m_Loop;
    private InputBlocker? m_Blocker;

    public bool IsLoopRunning => m_Loop is { IsRunning: true };

    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_Blocker = LevelTurnManager.Instance?.PlayerMovementInputBlocker;
        if (m_Blocker == null) return;
        m_Blocker.AddInputblockerEvent += StartFlashingAnimation;
        m_Blocker.RemoveInputblockerEvent += StopFlashingAnimation;
    }

    protected override void OnDisabled()
    {
        if (m_Blocker != null && LevelTurnManager.Instance != null)
        {
            m_Blocker.AddInputblockerEvent -= StartFlashingAnimation;
            m_Blocker.RemoveInputblockerEvent -= StopFlashingAnimation;
        }
        m_Blocker = null;
        // Dropping the handle makes IsLoopRunning false, so a block reported after the next enable
        // can start a new loop.
        m_Loop = null;
    }

    public void StartFlashingAnimation(int amountOfBlockers)
    {
        if (amountOfBlockers <= 0) return;
        m_FlashingAnimationIsOn = true;
        // A second blocker arriving during a flash finds the loop running, so two loops do not
        // toggle the same class.
        if (!IsLoopRunning && m_FullComponent != null && IsActiveAndEnabled) m_Loop = StartRoutine(FlashingLoop(m_FullComponent));
    }

    public void StopFlashingAnimation(int amountOfBlockers)
    {
        if (amountOfBlockers <= 0) m_FlashingAnimationIsOn = false;
    }

    private IEnumerator FlashingLoop(VisualElement icon)
    {
        while (m_FlashingAnimationIsOn)
        {
            float transition = IconTransition.FirstDuration(icon);
            icon.RemoveFromClassList(HUDUIController.s_HiddenClassName);
            // The visible time covers the fade-in and the pause: with a 0.2 s transition and the
            // default pause it is 0.6 s.
            yield return new WaitForSeconds(m_FlashingAnimationPauseDuration + transition);
            icon.AddToClassList(HUDUIController.s_HiddenClassName);
            yield return new WaitForSeconds(transition);
        }
        m_Loop = null;
    }
}
