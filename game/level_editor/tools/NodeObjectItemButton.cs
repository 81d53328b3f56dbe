/*
 * Shows one item as a menu button, with icon, tooltip and ring colour. OnCreated saves the ring's
 * starting colour, the Init overloads fill the button and may tint the ring, and Show switches
 * visibility and input together.
 */
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>One button of the node-object menu: an object's icon with a ring in its link colour.</summary>
public class NodeObjectItemButton : Component
{
    public CanvasButton? m_Button;
    public ToolItemIconView? m_Icon;
    public CanvasImage? m_IconStroke;
    public CanvasText? m_TooltipText;
    protected bool m_IsOpen;
    public CanvasGroup? m_CanvasGroup;
    protected Color m_StrokeOriginalColor = Color.White;

    public CanvasButton? Button => m_Button;
    public bool IsOpen => m_IsOpen;
    public CanvasGroup? CanvasGroup => m_CanvasGroup;

    /// <summary>The item whose icon the button shows.</summary>
    public ToolItem? Item { get; private set; }

    protected override void OnCreated()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        // Saved before a link colour can replace it; Init restores this value.
        if (m_IconStroke != null) m_StrokeOriginalColor = m_IconStroke.Color;
    }

    public void Init(ToolItem item)
    {
        Item = item;
        m_Icon?.Show(item);
        if (m_TooltipText != null) m_TooltipText.Text = item.ToolName;
        // A reused button may still carry the last object's link colour.
        if (m_IconStroke != null) m_IconStroke.Color = m_StrokeOriginalColor;
    }

    public void Init(ToolItem item, LevelMakerObject levelObject)
    {
        // Comes first because it resets the ring, which would wipe the tint set below.
        Init(item);
        if (m_IconStroke != null && levelObject.GetComponent<LinkableObjectInfo>() is { } link) m_IconStroke.Color = link.GetLinkColor();
    }

    public void Show(bool show)
    {
        if (m_CanvasGroup != null)
        {
            // Transparency alone would leave a hidden button catching clicks, so input is switched
            // too.
            m_CanvasGroup.Alpha = show ? 1f : 0f;
            m_CanvasGroup.Interactable = show;
            m_CanvasGroup.BlocksRaycasts = show;
        }
        m_IsOpen = show;
    }
}
