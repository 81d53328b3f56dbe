/*
 * Flashes the save icon a fixed number of times by removing and re-adding the hidden class. Two
 * events lead to the same handler: the save manager's event before writing to disk, and a static
 * event raised through ShowSaveIcon, whose handlers sit in a WorldLocal state. Each trigger starts
 * a coroutine of its own, and a counter tells how many are under way. The static helper at the end
 * reads the transition time on which the waits of this icon and of the input-blocked icon are
 * based.
 */
using System.Collections;
using Engine.UI;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>The HUD's save icon: three flashes at every save, and whenever <see cref="ShowSaveIcon"/> is called.</summary>
public class HUDUISavingToCloudIconAnimator : UIBase_Component
{
    public const int s_FlashCount = 3;

    private sealed class State
    {
        public Action? SaveGameEvent;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Raised by <see cref="ShowSaveIcon"/>; every enabled saving icon flashes.</summary>
    public static event Action? s_SaveGameEvent { add => s_State.Value.SaveGameEvent += value; remove => s_State.Value.SaveGameEvent -= value; }

    public float m_FlashingAnimationPauseDuration = 0.4f;

    private int m_RunningSequences;

    /// <summary>How many flash sequences are running now.</summary>
    public int RunningSequences => m_RunningSequences;

    public static void ShowSaveIcon() => s_State.Value.SaveGameEvent?.Invoke();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SaveGameManager.PreSaveToDiskEvent += DoFlashingAnimation;
        s_SaveGameEvent += DoFlashingAnimation;
    }

    protected override void OnDisabled()
    {
        SaveGameManager.PreSaveToDiskEvent -= DoFlashingAnimation;
        s_SaveGameEvent -= DoFlashingAnimation;
        // Reset by hand, because a sequence stopped before its end does not reach its own
        // decrement.
        m_RunningSequences = 0;
    }

    public void DoFlashingAnimation()
    {
        if (m_FullComponent == null || !IsActiveAndEnabled) return;
        StartRoutine(FlashSequence(m_FullComponent));
    }

    private IEnumerator FlashSequence(VisualElement icon)
    {
        m_RunningSequences++;
        float transition = IconTransition.FirstDuration(icon);
        for (int i = 0; i < s_FlashCount; i++)
        {
            icon.RemoveFromClassList(HUDUIController.s_HiddenClassName);
            // With a 0.2 s transition one pass takes 0.4 + 0.2 + 0.2 = 0.8 s, so three take 2.4 s.
            yield return new WaitForSeconds(m_FlashingAnimationPauseDuration + transition);
            icon.AddToClassList(HUDUIController.s_HiddenClassName);
            yield return new WaitForSeconds(transition);
        }
        m_RunningSequences--;
    }
}

/// <summary>The first transition duration of an element's resolved style, in seconds (0 without one).</summary>
internal static class IconTransition
{
    public static float FirstDuration(VisualElement icon)
    {
        var durations = icon.ResolvedStyle.TransitionDuration;
        // Later entries are ignored, even if another property fades for longer.
        return durations.Count > 0 ? durations[0] : 0f;
    }
}
