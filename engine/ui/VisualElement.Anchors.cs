namespace Engine.UI;

public partial class VisualElement
{
    private RectAnchors? m_Anchors;

    /// <summary>When set, the element is placed by anchors inside its parent instead of by the flex rules.</summary>
    public RectAnchors? Anchors
    {
        get => m_Anchors;
        set { m_Anchors = value; MarkLayoutDirty(); }
    }

    /// <summary>Asks for a redraw without any style or layout change.</summary>
    public void MarkDirtyRepaint() => Panel?.MarkRenderDirty();
}
