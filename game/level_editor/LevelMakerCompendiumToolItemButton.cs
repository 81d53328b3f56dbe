/*
 * Ties one tool item to a bar button: Init stores it, shows its glyph and wires the click,
 * skipping unset widgets.
 */
using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>An item's icon button in a compendium bar.</summary>
public class LevelMakerCompendiumToolItemButton : Component
{
    public CanvasText? m_Icon;
    public CanvasButton? m_Button;

    public ToolItem? Item { get; private set; }

    public void Init(ToolItem item, Action onClick)
    {
        Item = item;
        if (m_Icon != null) m_Icon.Text = item.IconGlyph;
        // Adds a listener without removing earlier ones, so calling Init twice makes one click run
        // both callbacks.
        m_Button?.OnClick.AddListener(onClick);
    }
}
