using Nimbrel.Core;
using Nimbrel.Input;

namespace Nimbrel.UI;

/// <summary>Escape opens and closes a pause page that no HUD button opens (the community level's).</summary>
public class LevelPauseHotkey : Component
{
    public PauseMenuUIController? m_Pause;
    public MenuController? m_Menu;

    protected override void OnUpdate()
    {
        if (m_Pause == null || !NBInput.Input.Gameplay.PauseButton.WasPressedThisFrame()) return;
        if (m_Pause.IsActivated) Close();
        else if (LevelDirector.Instance is { HasLevelEnded: false }) m_Menu?.OpenMenu(m_Pause);
    }

    public void Close() => m_Pause?.Show(false);

    /// <summary>Starts the level again from its beginning and goes on playing.</summary>
    public void Retry()
    {
        Close();
        LevelDirector.Instance?.ResetLevel(true);
    }
}
