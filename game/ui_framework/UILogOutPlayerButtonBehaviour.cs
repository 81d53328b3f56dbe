using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>Logs the player out after a short delay, with the spinner up until the game reloads.</summary>
public class UILogOutPlayerButtonBehaviour : UIButtonBehaviour
{
    public float m_Delay = 0.5f;

    public override void OnComponentInteraction()
    {
        UILoadingOverlayUIController.Instance?.AddRotating();
        Timers.Schedule(m_Delay, () => DatabaseManager.Instance?.Logout(lostConnection: false, reloadGame: true));
    }
}
