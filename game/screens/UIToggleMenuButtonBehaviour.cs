namespace Nimbrel.UI;

/// <summary>
/// A HUD button that opens its page, or goes back when that page is the one open: one hotkey opens and closes the
/// pause and the history. It does nothing over any other page or once the level has ended.
/// </summary>
public class UIToggleMenuButtonBehaviour : UIButtonBehaviour
{
    public MenuController? m_MenuController;
    public UIController? m_Page;
    public UIController? m_ReturnTo;

    public override void OnComponentInteraction()
    {
        if (m_MenuController == null || m_Page == null || m_ReturnTo == null) return;
        var current = m_MenuController.CurrentOpenUIController;
        if (current == m_Page) m_MenuController.OpenMenu(m_ReturnTo);
        // An ended level (caught, won, quit) is no longer paused or looked back on: its own screen has the keys.
        else if ((current == m_ReturnTo || current == null) && Nimbrel.Core.LevelDirector.Instance is not { HasLevelEnded: true })
            m_MenuController.OpenMenu(m_Page);
    }
}
