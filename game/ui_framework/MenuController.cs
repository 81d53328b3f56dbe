/*
 * Switches between the pages of one document. On creation it collects and initializes the page
 * controllers among its children, and on start it opens the configured page. Requests by name are
 * resolved to a controller and passed to OpenMenu, which shows that page and hides the rest,
 * except pages marked to display continuously.
 */
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>Owns one document with many pages; opens one screen by page name and hides the others.</summary>
public class MenuController : UIBase
{
    public string m_StartMenuScreen = "";
    public bool m_Active = true;

    protected readonly List<UIController> m_Controllers = new();

    public UIController? CurrentOpenUIController { get; private set; }
    public IReadOnlyList<UIController> Controllers => m_Controllers;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_Controllers.Clear();
        m_Controllers.AddRange(GameObject.GetComponentsInChildren<UIController>());
        foreach (var c in m_Controllers) c.Initialize(m_Root, false);
    }

    protected override void OnStarted() => OnEventOpenMenuRaised(m_StartMenuScreen);

    public void OnEventOpenMenuRaised(string? menuToOpen)
    {
        // While inactive, requests are dropped and not remembered for later.
        if (!m_Active) return;
        menuToOpen ??= "";
        // "None" leaves the open page as it is; it does not hide anything.
        if (menuToOpen == "None")
        {
            Log.Info("ShowScreen: None", this);
            return;
        }
        foreach (var c in m_Controllers)
        {
            // Names must match exactly, including case, and the first match wins when two pages
            // share a name.
            if (string.Equals(c.PageName, menuToOpen, StringComparison.Ordinal))
            {
                OpenMenu(c);
                return;
            }
        }
        Log.Error("Trying to open a menu that does not exist: " + menuToOpen, this);
    }

    public void OpenMenu(UIController menuToOpen)
    {
        // Set first: a page that sends the player elsewhere while it opens leaves that page the current one.
        CurrentOpenUIController = menuToOpen;
        foreach (var c in m_Controllers)
        {
            if (c == menuToOpen) c.Show(true, false);
            else if (!c.DisplayContinuously) c.Show(false, false);
        }
    }

    public void SetActive(bool active)
    {
        m_Active = active;
        if (m_Root != null) m_Root.Style.Display = active ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
