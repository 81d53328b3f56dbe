/*
 * Show switches the panel's visibility and Init fills in its texts; both record their state, which
 * the compendium reads to decide whether a press opens, swaps or closes the panel.
 */
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>The information panel of one compendium bar: the open item's name and long description.</summary>
public class LevelMakerCompendiumToolItem : Component
{
    public CanvasText? m_Title;
    public CanvasText? m_Description;
    protected CanvasGroupController? m_CanvasGroupController;
    protected bool m_Showing;
    protected ToolItem? m_CurrentToolItem;

    public bool Showing => m_Showing;
    public ToolItem? CurrentToolItem => m_CurrentToolItem;

    protected override void OnCreated() => m_CanvasGroupController = GetComponent<CanvasGroupController>();

    /// <summary>
    /// Hiding keeps m_CurrentToolItem, so Showing must be read along with it.
    /// </summary>
    public void Show(bool show)
    {
        // Without a group controller nothing changes on screen, but the state is still recorded.
        m_CanvasGroupController?.Show(show);
        m_Showing = show;
    }

    public void Init(ToolItem item)
    {
        if (m_Title != null) m_Title.Text = item.ToolName;
        if (m_Description != null) m_Description.Text = item.LongDescription;
        m_CurrentToolItem = item;
    }
}
