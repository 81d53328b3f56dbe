/*
 * Ties one tool item to its icon and click action; Init adds a listener on each call, so it should
 * run once per button.
 */
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>An item's icon button in a compendium bar.</summary>
public class LevelMakerCompendiumToolItemButton : Component
{
    public ToolItemIconView? m_Icon;
    public CanvasButton? m_Button;

    public ToolItem? Item { get; private set; }

    public void Init(ToolItem item, Action onClick)
    {
        Item = item;
        m_Icon?.Show(item);
        m_Button?.OnClick.AddListener(onClick);
    }
}
