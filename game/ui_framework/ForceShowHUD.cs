namespace Nimbrel.UI;

/// <summary>Tells the HUD to show or hide on request of scene events.</summary>
public class ForceShowHUD : Component
{
    public delegate void ForceShowMenuDelegate();
    public delegate void ForceHideMenuDelegate();

    public const float s_ShowDelaySeconds = 1f;

    private sealed class State
    {
        public ForceShowMenuDelegate? OnForceShowHUD;
        public ForceHideMenuDelegate? OnForceHideHUD;
        public Func<bool>? IsLevelTesting;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static event ForceShowMenuDelegate? OnForceShowHUD { add => s_State.Value.OnForceShowHUD += value; remove => s_State.Value.OnForceShowHUD -= value; }
    public static event ForceHideMenuDelegate? OnForceHideHUD { add => s_State.Value.OnForceHideHUD += value; remove => s_State.Value.OnForceHideHUD -= value; }

    /// <summary>Whether the level tester records or runs a test; then the HUD shows at once.</summary>
    public static Func<bool>? s_IsLevelTesting { get => s_State.Value.IsLevelTesting; set => s_State.Value.IsLevelTesting = value; }

    public void ForceShow()
    {
        if (s_IsLevelTesting?.Invoke() == true) s_State.Value.OnForceShowHUD?.Invoke();
        else Timers.Schedule(s_ShowDelaySeconds, () => s_State.Value.OnForceShowHUD?.Invoke(), this);
    }

    public void ForceHide() => s_State.Value.OnForceHideHUD?.Invoke();
}
