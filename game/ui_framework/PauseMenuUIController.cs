using Engine.Runtime;

namespace Nimbrel.UI;

/// <summary>
/// The pause page as the level's behaviours hear it: a static event each time it is shown and each time it is
/// hidden. The page's buttons come with the level screens.
/// </summary>
public class PauseMenuUIController : UIController
{
    private static readonly WorldStatic<Action?> s_PausedSlot = StaticManagers.Field<Action?>(() => null);
    private static readonly WorldStatic<Action?> s_ResumedSlot = StaticManagers.Field<Action?>(() => null);

    public static event Action? OnGamePausedEvent { add => s_PausedSlot.Value += value; remove => s_PausedSlot.Value -= value; }

    public static event Action? OnGameResumedEvent { add => s_ResumedSlot.Value += value; remove => s_ResumedSlot.Value -= value; }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        s_PausedSlot.Value?.Invoke();
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        s_ResumedSlot.Value?.Invoke();
    }
}
