using Engine.Runtime;

namespace Nimbrel.UI;

/// <summary>Tells the HUD to show or hide on request of scene events.</summary>
public class ForceShowHUD : Component
{
    public delegate void ForceShowMenuDelegate();
    public delegate void ForceHideMenuDelegate();

    public const float s_ShowDelaySeconds = 1f;

    private static readonly WorldStatic<ForceShowMenuDelegate?> s_OnForceShowHUDSlot = StaticManagers.Field<ForceShowMenuDelegate?>(() => null);
    public static event ForceShowMenuDelegate? OnForceShowHUD { add => s_OnForceShowHUDSlot.Value += value; remove => s_OnForceShowHUDSlot.Value -= value; }
    private static readonly WorldStatic<ForceHideMenuDelegate?> s_OnForceHideHUDSlot = StaticManagers.Field<ForceHideMenuDelegate?>(() => null);
    public static event ForceHideMenuDelegate? OnForceHideHUD { add => s_OnForceHideHUDSlot.Value += value; remove => s_OnForceHideHUDSlot.Value -= value; }

    /// <summary>Whether the level tester records or runs a test; then the HUD shows at once.</summary>
    private static readonly WorldStatic<Func<bool>?> s_IsLevelTestingSlot = StaticManagers.Field<Func<bool>?>(() => default!);
    public static Func<bool>? s_IsLevelTesting { get => s_IsLevelTestingSlot.Value; set => s_IsLevelTestingSlot.Value = value; }

    public void ForceShow()
    {
        if (s_IsLevelTesting?.Invoke() == true) s_OnForceShowHUDSlot.Value?.Invoke();
        else Timers.Schedule(s_ShowDelaySeconds, () => s_OnForceShowHUDSlot.Value?.Invoke(), this);
    }

    public void ForceHide() => s_OnForceHideHUDSlot.Value?.Invoke();
}
