namespace Nimbrel.UI;

/// <summary>The HUD's save icon. The icon itself comes with the level screens; here a save can ask it to flash.</summary>
public static class HUDUISavingToCloudIconAnimator
{
    private sealed class State
    {
        public Action? OnShowSaveIcon;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Raised for each flash; the HUD's icon listens.</summary>
    public static event Action? OnShowSaveIcon { add => s_State.Value.OnShowSaveIcon += value; remove => s_State.Value.OnShowSaveIcon -= value; }

    public static void ShowSaveIcon() => s_State.Value.OnShowSaveIcon?.Invoke();
}
