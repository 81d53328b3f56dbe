/*
 * Sizes and places canvas rects: layout groups make a rect's element a flex container for its
 * children, and fitters adjust a rect's own size. RectTransform drives both during a sync. It
 * calls ApplyToContainer on the parent, or ClearContainer without an enabled group, then for each
 * child runs the aspect fitter before ApplyToChild or its own absolute placement. That order
 * matters because the aspect fitter writes SizeDelta, which either placement reads.
 * ContentSizeFitter only holds settings that RectTransform reads.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Values run row by row, three columns each; ApplyToContainer decodes them by division and
/// remainder, so reordering or inserting one changes the alignment of others.
/// </summary>
public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Places the child rects one after another: the rect's element becomes a flex container.</summary>
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; }
    /// <summary>Left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }
    public ChildAlignment ChildAlignment { get; set; } = ChildAlignment.UpperLeft;
    /// <summary>The group sets the children's sizes (to fill the cross axis, and the main axis with expand).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool Horizontal { get; }

    internal void ApplyToContainer(VisualElement el)
    {
        var s = el.Style;
        s.FlexDirection = Horizontal ? FlexDirection.Row : FlexDirection.Column;
        s.PaddingLeft = Padding.X; s.PaddingTop = Padding.Y; s.PaddingRight = Padding.Z; s.PaddingBottom = Padding.W;
        // MiddleRight is 5: column 5 % 3 = 2, row 5 / 3 = 1. A horizontal group packs to the end
        // and centres across; a vertical one centres along and aligns to the end across.
        int a = (int)ChildAlignment;
        var along = (Horizontal ? a % 3 : a / 3) switch { 1 => Justify.Center, 2 => Justify.FlexEnd, _ => Justify.FlexStart };
        var across = (Horizontal ? a / 3 : a % 3) switch { 1 => Align.Center, 2 => Align.FlexEnd, _ => Align.FlexStart };
        s.JustifyContent = along;
        s.AlignItems = across;
    }

    internal static void ClearContainer(VisualElement el)
    {
        // The element outlives a group that is disabled or removed, so its padding would otherwise
        // linger.
        var s = el.Style;
        s.PaddingLeft = 0; s.PaddingTop = 0; s.PaddingRight = 0; s.PaddingBottom = 0;
    }

    internal void ApplyToChild(RectTransform child, VisualElement el, int index)
    {
        var s = el.Style;
        s.Position = Position.Relative;
        s.Left = Length.Auto; s.Top = Length.Auto; s.Right = Length.Auto; s.Bottom = Length.Auto;
        var size = child.SizeDelta;
        bool controlMain = Horizontal ? ChildControlWidth : ChildControlHeight;
        bool expandMain = Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool controlCross = Horizontal ? ChildControlHeight : ChildControlWidth;
        bool expandCross = Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;
        float main = Horizontal ? size.X : size.Y, cross = Horizontal ? size.Y : size.X;
        // Flex sizes the main axis only when control and expand are both on; either alone keeps
        // SizeDelta. With zero basis and grow 1, three such children in 320 units with spacing 10
        // and no padding get (320 - 20) / 3 = 100 each.
        Length mainLen = controlMain && expandMain ? Length.Auto : main;
        Length crossLen = controlCross && expandCross ? Length.Auto : cross;
        s.FlexGrow = controlMain && expandMain ? 1 : 0;
        s.FlexShrink = 0;
        s.FlexBasis = controlMain && expandMain ? Length.Pixels(0) : Length.Auto;
        s.AlignSelf = controlCross && expandCross ? Align.Stretch : Align.Auto;
        if (Horizontal) { s.Width = mainLen; s.Height = crossLen; s.MarginLeft = index > 0 ? Spacing : 0; s.MarginTop = 0; }
        else { s.Height = mainLen; s.Width = crossLen; s.MarginTop = index > 0 ? Spacing : 0; s.MarginLeft = 0; }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes the rect to its content (the children a layout group places) on the chosen axes.</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>
    /// PreferredSize gives the element an automatic width, but only where no layout group places
    /// the rect.
    /// </summary>
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps the rect at a width-to-height ratio by changing its size.</summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode AspectMode { get; set; }
    public float AspectRatio { get; set; } = 1f;

    internal void Apply(RectTransform rt, Vector2 parent)
    {
        float ratio = AspectRatio;
        // The negated test also rejects NaN, which a plain ratio <= 0 would let through; the rect
        // then keeps its size.
        if (!(ratio > 0) || !float.IsFinite(ratio)) return;
        var size = rt.ComputeSize(parent);
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                SetSize(rt, parent, null, size.X / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                SetSize(rt, parent, size.Y * ratio, null);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (parent.X <= 0 || parent.Y <= 0) return;
                // Starts from the parent's full width and switches to its full height when that
                // suits the mode. Parent 400 x 300 at ratio 2 gives 400 x 200, which fits;
                // enveloping switches to 600 x 300.
                float w = parent.X, h = parent.X / ratio;
                bool tooTall = h > parent.Y;
                if (AspectMode == AspectMode.FitInParent ? tooTall : !tooTall) { h = parent.Y; w = parent.Y * ratio; }
                // With anchors at the parent's corners, SizeDelta is the difference from the
                // parent's size, here (0, -100) or (200, 0). The pivot decides how the difference
                // is split between sides.
                rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = new Vector2(w - parent.X, h - parent.Y);
                break;
        }
    }

    private static void SetSize(RectTransform rt, Vector2 parent, float? w, float? h)
    {
        // ComputeSize adds the anchor span to SizeDelta, so the span is taken off: width 200
        // across a 300 span stores -100. A null axis keeps its delta.
        var span = (rt.AnchorMax - rt.AnchorMin) * parent;
        var d = rt.SizeDelta;
        rt.SizeDelta = new Vector2(w is { } x ? x - span.X : d.X, h is { } y ? y - span.Y : d.Y);
    }
}
