using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Quillon.General;

/// <summary>What both link labels share: the label beside them, its canvas and camera, and the pointer.</summary>
public abstract class HyperlinkLabelBase : Component
{
    /// <summary>Sky by default: readable on night and ink (pure blue is not).</summary>
    public Color m_LinkColor = new(0x56 / 255f, 0xB4 / 255f, 0xE9 / 255f, 1);
    public bool m_UnderlineLink = true;

    protected CanvasText? m_TextLabel;
    protected Canvas? m_Canvas;
    protected Camera? m_Camera;

    public CanvasText? TextLabel => m_TextLabel;

    protected override void OnCreated()
    {
        m_TextLabel = GameObject.GetComponent<CanvasText>();
        m_Canvas = GameObject.GetComponentInParent<Canvas>();
        m_Camera = m_Canvas == null || m_Canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : m_Canvas.WorldCamera ?? Camera.Main;
        if (m_TextLabel != null) m_TextLabel.Label.RegisterCallback<ClickEvent>(e => { if (e.Button == 0) OnPointerClick(); });
    }

    /// <summary>The pointer in panel pixels, or none without a pointer on the panel.</summary>
    protected Vector2? PointerPosition()
    {
        var panel = m_TextLabel?.Label.Panel ?? UIPanel.Instance;
        return panel.HasPointer ? panel.PointerPosition : null;
    }

    /// <summary>The link under the pointer, −1 for none.</summary>
    protected int LinkUnderPointer()
    {
        if (m_TextLabel == null || PointerPosition() is not { } p) return -1;
        return m_TextLabel.Label.FindIntersectingLink(p);
    }

    protected virtual void OnPointerClick() { }
}
