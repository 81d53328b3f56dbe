namespace Nimbrel.UI;

/// <summary>
/// A HUD button that opens its page, or goes back when that page is the one open: one hotkey opens and closes the
/// pause and the history. It does nothing over any other page (the level-complete screen keeps its keys).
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
        else if (current == m_ReturnTo || current == null) m_MenuController.OpenMenu(m_Page);
    }
}
