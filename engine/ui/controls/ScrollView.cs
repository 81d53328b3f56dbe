using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A viewport onto a content container larger than itself, with a scroller per axis (value = offset,
/// high = content size − viewport size). The wheel scrolls the view under the pointer.
/// </summary>
public class ScrollView : VisualElement
{
    private readonly VisualElement m_Viewport;
    private readonly VisualElement m_Content;
    private ScrollViewMode m_Mode;

    public ScrollView() : this(ScrollViewMode.Vertical) { }

    public ScrollView(ScrollViewMode mode)
    {
        AddToClassList("scroll-view");
        m_Viewport = new VisualElement { Name = "content-viewport" };
        m_Viewport.AddToClassList("scroll-view-viewport");
        m_Viewport.Style.FlexGrow = 1;
        m_Viewport.Style.Overflow = Engine.UI.Overflow.Hidden;
        m_Content = new VisualElement { Name = "content-container" };
        m_Content.AddToClassList("scroll-view-content");
        m_Viewport.HierarchyInsert(0, m_Content);
        HierarchyInsert(0, m_Viewport);
        HorizontalScroller = new Scroller(false) { Name = "horizontal-scroller" };
        VerticalScroller = new Scroller(true) { Name = "vertical-scroller" };
        foreach (var s in new[] { HorizontalScroller, VerticalScroller })
        {
            s.Style.Position = Engine.UI.Position.Absolute;
            s.Style.Display = DisplayStyle.None;
            s.ValueChanged += _ => ApplyOffset();
            HierarchyInsert(HierarchyChildren.Count, s);
        }
        HorizontalScroller.Style.Left = 0; HorizontalScroller.Style.Right = 0; HorizontalScroller.Style.Bottom = 0;
        VerticalScroller.Style.Top = 0; VerticalScroller.Style.Bottom = 0; VerticalScroller.Style.Right = 0;
        Mode = mode;
    }

    public override VisualElement ContentContainer => m_Content;
    public VisualElement ContentViewport => m_Viewport;
    public Scroller HorizontalScroller { get; }
    public Scroller VerticalScroller { get; }

    /// <summary>Pixels scrolled per wheel step.</summary>
    public float MouseWheelScrollSize { get; set; } = 18f;

    public ScrollViewMode Mode
    {
        get => m_Mode;
        set
        {
            m_Mode = value;
            var c = m_Content.Style;
            c.Position = Engine.UI.Position.Absolute;
            c.Left = 0; c.Top = 0;
            c.Right = value == ScrollViewMode.Vertical ? 0 : null;
            c.Bottom = value == ScrollViewMode.Horizontal ? 0 : null;
            c.FlexDirection = value == ScrollViewMode.Horizontal ? Engine.UI.FlexDirection.Row : null;
            c.MinWidth = value == ScrollViewMode.Vertical ? null : Length.Percent(100);
            c.MinHeight = value == ScrollViewMode.Horizontal ? null : Length.Percent(100);
        }
    }

    public Vector2 ScrollOffset
    {
        get => new(HorizontalScroller.Value, VerticalScroller.Value);
        set { HorizontalScroller.Value = value.X; VerticalScroller.Value = value.Y; }
    }

    private void ApplyOffset()
    {
        m_Viewport.m_ChildOffset = ScrollOffset;
        Panel?.MarkWorldDirty();
    }

    internal override void OnLayoutDone()
    {
        var vp = m_Viewport.Layout;
        var ct = m_Content.Layout;
        HorizontalScroller.HighValue = m_Mode == ScrollViewMode.Vertical ? 0 : MathF.Max(0, ct.Width - vp.Width);
        VerticalScroller.HighValue = m_Mode == ScrollViewMode.Horizontal ? 0 : MathF.Max(0, ct.Height - vp.Height);
        // A scroller shows while there is something to scroll to along its axis.
        if (ShowScrollers)
        {
            HorizontalScroller.Style.Display = HorizontalScroller.HighValue > 0.5f ? DisplayStyle.Flex : DisplayStyle.None;
            VerticalScroller.Style.Display = VerticalScroller.HighValue > 0.5f ? DisplayStyle.Flex : DisplayStyle.None;
        }
        ApplyOffset();
    }

    /// <summary>Show a scroller along an axis whose content is longer than the view (on by default).</summary>
    public bool ShowScrollers { get; set; } = true;

    /// <summary>Dragging the content with the pointer scrolls it, as a finger would (on by default).</summary>
    public bool DragContent { get; set; } = true;

    /// <summary>Scrolls the least amount that shows the child whole (its start when it is larger than the viewport).</summary>
    public void ScrollTo(VisualElement child)
    {
        if (!m_Content.Contains(child) || child == m_Content) return;
        var cw = child.WorldBound; var vw = m_Viewport.WorldBound;
        var s = m_Viewport.m_WorldScale;
        float dx = 0, dy = 0;
        if (cw.X < vw.X || cw.Width > vw.Width) dx = cw.X - vw.X; else if (cw.XMax > vw.XMax) dx = cw.XMax - vw.XMax;
        if (cw.Y < vw.Y || cw.Height > vw.Height) dy = cw.Y - vw.Y; else if (cw.YMax > vw.YMax) dy = cw.YMax - vw.YMax;
        HorizontalScroller.Value += dx / (s.X == 0 ? 1 : s.X);
        VerticalScroller.Value += dy / (s.Y == 0 ? 1 : s.Y);
    }

    protected internal override void ExecuteDefaultAction(EventBase evt)
    {
        if (evt is DragStartEvent or DragEvent && !evt.IsHandled && DragContent && evt.Target is VisualElement t && m_Content.Contains(t))
        {
            var d = ((PointerEventBase)evt).DeltaPosition;
            var s = m_Viewport.m_WorldScale;
            float was = HorizontalScroller.Value + VerticalScroller.Value;
            if (m_Mode != ScrollViewMode.Vertical) HorizontalScroller.Value -= d.X / (s.X == 0 ? 1 : s.X);
            if (m_Mode != ScrollViewMode.Horizontal) VerticalScroller.Value -= d.Y / (s.Y == 0 ? 1 : s.Y);
            // The start is taken even at an end stop: the press became a drag of the content, not a click.
            if (evt is DragStartEvent || HorizontalScroller.Value + VerticalScroller.Value != was) evt.IsHandled = true;
            return;
        }
        if (evt is not WheelEvent w || evt.IsHandled) return;
        var scroller = m_Mode == ScrollViewMode.Horizontal ? HorizontalScroller : VerticalScroller;
        float before = scroller.Value;
        float amount = m_Mode == ScrollViewMode.Horizontal && w.Delta.Y != 0 ? w.Delta.Y : (m_Mode == ScrollViewMode.Horizontal ? w.Delta.X : w.Delta.Y);
        scroller.Value += amount * MouseWheelScrollSize;
        if (m_Mode == ScrollViewMode.VerticalAndHorizontal && w.Delta.X != 0) HorizontalScroller.Value += w.Delta.X * MouseWheelScrollSize;
        if (scroller.Value != before) evt.IsHandled = true;
    }
}
