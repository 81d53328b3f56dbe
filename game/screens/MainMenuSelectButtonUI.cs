namespace Nimbrel.UI;

/// <summary>
/// A carousel button of the main menus. Its scaling and fading by distance from the screen's centre come with
/// the main menus; here it keeps the flag that switches them.
/// </summary>
public class MainMenuSelectButtonUI : Component
{
    public bool m_AutoScale = true;
}
