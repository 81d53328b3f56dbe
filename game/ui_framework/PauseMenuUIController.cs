namespace Nimbrel.UI;

/// <summary>
/// The pause page as the level's behaviours hear it: a static event each time it is shown and each time it is
/// hidden. The page's buttons come with the level screens.
/// </summary>
public class PauseMenuUIController : UIController
{
    private sealed class State
    {
        public Action? Paused;
        public Action? Resumed;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public static event Action? OnGamePausedEvent { add => s_State.Value.Paused += value; remove => s_State.Value.Paused -= value; }

    public static event Action? OnGameResumedEvent { add => s_State.Value.Resumed += value; remove => s_State.Value.Resumed -= value; }

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        s_State.Value.Paused?.Invoke();
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        s_State.Value.Resumed?.Invoke();
    }
}
