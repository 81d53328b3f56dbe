using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.LevelEditor;

/// <summary>One item button of a placement tool's item carousel; a locked item gets no click and shows its lock.</summary>
public class SubMenuItem : MainMenuSelectButtonUI
{
    public ToolItemIconView? m_Icon;
    public CanvasButton? m_Button;
    public GameObject? m_Locked;
    protected SubMenu? m_SubMenu;

    public ToolItem? ToolItem { get; private set; }
    public SubMenu? SubMenu => m_SubMenu;

    public void Init(ToolItem item, Action onClick, SubMenu menu)
    {
        ToolItem = item;
        m_SubMenu = menu;
        m_Icon?.Show(item);
        bool unlocked = item.IsUnlocked();
        if (unlocked && m_Button != null) m_Button.OnClick.AddListener(onClick);
        if (m_Locked != null) m_Locked.SetActive(!unlocked);
    }

    public void FakeButtonClick() => m_Button?.OnClick.Invoke();
}
