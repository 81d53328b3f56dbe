using Engine.Runtime;

namespace Nimbrel.UI;

/// <summary>The HUD's save icon. The icon itself comes with the level screens; here a save can ask it to flash.</summary>
public static class HUDUISavingToCloudIconAnimator
{
    private static readonly WorldStatic<Action?> s_OnShowSaveIconSlot = StaticManagers.Field<Action?>(() => null);

    /// <summary>Raised for each flash; the HUD's icon listens.</summary>
    public static event Action? OnShowSaveIcon { add => s_OnShowSaveIconSlot.Value += value; remove => s_OnShowSaveIconSlot.Value -= value; }

    public static void ShowSaveIcon() => s_OnShowSaveIconSlot.Value?.Invoke();
}
