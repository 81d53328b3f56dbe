using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport rect (whose element clips) by the wheel and by dragging;
/// the position is clamped to the content and mirrored by optional scroll bars.
/// </summary>
public sealed class CanvasScrollRect : Selectable
{
    private Vector2 m_DragStartContent;
    private Vector2 m_DragStartPointer;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public float ScrollSensitivity { get; set; } = 40f;
    public CanvasScrollbar? VerticalScrollbar { get; set; }
    public CanvasScrollbar? HorizontalScrollbar { get; set; }
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    private protected override void OwnListeners() => OnValueChanged = new();

    private RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>How far the content can move on each axis (canvas units).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.Size; var v = ViewRect.Size;
            return new Vector2(MathF.Max(0, c.X - v.X), MathF.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>(0, 1) at the top left, (1, 0) at the bottom right.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return new Vector2(0, 1);
            var r = ScrollRange; var p = Content.AnchoredPosition;
            return new Vector2(r.X <= 0 ? 0 : -p.X / r.X, r.Y <= 0 ? 1 : 1 - p.Y / r.Y);
        }
        set
        {
            if (Content == null) return;
            var r = ScrollRange;
            SetContent(new Vector2(-Math.Clamp(value.X, 0, 1) * r.X, (1 - Math.Clamp(value.Y, 0, 1)) * r.Y));
        }
    }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }

    private void SetContent(Vector2 pos)
    {
        if (Content == null) return;
        var r = ScrollRange;
        pos = new Vector2(Horizontal ? Math.Clamp(pos.X, -r.X, 0) : Content.AnchoredPosition.X,
                          Vertical ? Math.Clamp(pos.Y, 0, r.Y) : Content.AnchoredPosition.Y);
        if (pos == Content.AnchoredPosition) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var el = RectTransform.Element;
        el.RegisterCallback<DragStartEvent>(e => { if (Content != null) { m_DragStartContent = Content.AnchoredPosition; m_DragStartPointer = e.Position - e.DeltaPosition; } });
        el.RegisterCallback<DragEvent>(e =>
        {
            if (Content == null) return;
            float scale = ViewRect.Canvas?.ScaleFactor ?? 1f;
            var d = (e.Position - m_DragStartPointer) / scale;
            SetContent(m_DragStartContent + new Vector2(d.X, -d.Y));
        });
    }

    protected override void HandleWheel(WheelEvent e)
    {
        if (Content == null) return;
        // Wheel y positive scrolls down: the content moves up. A list that scrolls sideways only takes the
        // plain wheel sideways, as desktop lists do: down shows what lies to the right.
        var delta = !Vertical && Horizontal && e.Delta.X == 0 ? new Vector2(e.Delta.Y, 0) : e.Delta;
        SetContent(Content.AnchoredPosition + new Vector2(-delta.X, delta.Y) * ScrollSensitivity);
        e.StopPropagation();
    }

    protected override void SyncVisuals(Vector2 size)
    {
        if (Viewport != null) Viewport.Element.Style.Overflow = Overflow.Hidden;
        if (Content == null) return;
        SetContent(Content.AnchoredPosition); // re-clamp when the content shrank
        var r = ScrollRange; var v = ViewRect.Size; var c = Content.Size;
        if (VerticalScrollbar != null)
        {
            VerticalScrollbar.Size = c.Y <= 0 ? 1 : Math.Clamp(v.Y / c.Y, 0, 1);
            VerticalScrollbar.SetValueWithoutNotify(NormalizedPosition.Y);
        }
        if (HorizontalScrollbar != null)
        {
            HorizontalScrollbar.Size = c.X <= 0 ? 1 : Math.Clamp(v.X / c.X, 0, 1);
            HorizontalScrollbar.SetValueWithoutNotify(NormalizedPosition.X);
        }
        _ = r;
    }

    public void HookScrollbars()
    {
        VerticalScrollbar?.OnValueChanged.AddListener(v => NormalizedPosition = new Vector2(NormalizedPosition.X, v));
        HorizontalScrollbar?.OnValueChanged.AddListener(h => NormalizedPosition = new Vector2(h, NormalizedPosition.Y));
    }
}
