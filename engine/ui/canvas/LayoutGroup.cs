/*
 * Translates canvas layout settings into flex styles, so the panel's flex layout does the actual
 * placing. During a sync RectTransform styles the parent through ApplyToContainer, then passes
 * each child rect to ApplyToChild with its running index. Subclasses supply only Horizontal, which
 * maps width and height onto the main and cross axes.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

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

    /// <summary>
    /// Styles are rewritten on every sync, so changed properties take effect at the next one
    /// without change tracking.
    /// </summary>
    internal void ApplyToContainer(VisualElement el)
    {
        var s = el.Style;
        s.FlexDirection = Horizontal ? FlexDirection.Row : FlexDirection.Column;
        s.PaddingLeft = Padding.X; s.PaddingTop = Padding.Y; s.PaddingRight = Padding.Z; s.PaddingBottom = Padding.W;
        // LowerCenter is 7, so column 1 and row 2: a horizontal group centres along and aligns to
        // the end across.
        int a = (int)ChildAlignment;
        var along = (Horizontal ? a % 3 : a / 3) switch { 1 => Justify.Center, 2 => Justify.FlexEnd, _ => Justify.FlexStart };
        var across = (Horizontal ? a / 3 : a % 3) switch { 1 => Align.Center, 2 => Align.FlexEnd, _ => Align.FlexStart };
        s.JustifyContent = along;
        s.AlignItems = across;
    }

    internal static void ClearContainer(VisualElement el)
    {
        var s = el.Style;
        s.PaddingLeft = 0; s.PaddingTop = 0; s.PaddingRight = 0; s.PaddingBottom = 0;
    }

    internal void ApplyToChild(RectTransform child, VisualElement el, int index)
    {
        var s = el.Style;
        // Undoes the absolute position and offsets RectTransform sets on rects outside a group;
        // left in place, they would keep the child out of the flex flow.
        s.Position = Position.Relative;
        s.Left = Length.Auto; s.Top = Length.Auto; s.Right = Length.Auto; s.Bottom = Length.Auto;
        var size = child.SizeDelta;
        bool controlMain = Horizontal ? ChildControlWidth : ChildControlHeight;
        bool expandMain = Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool controlCross = Horizontal ? ChildControlHeight : ChildControlWidth;
        bool expandCross = Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;
        float main = Horizontal ? size.X : size.Y, cross = Horizontal ? size.Y : size.X;
        Length mainLen = controlMain && expandMain ? Length.Auto : main;
        Length crossLen = controlCross && expandCross ? Length.Auto : cross;
        s.FlexGrow = controlMain && expandMain ? 1 : 0;
        // Children keep their length and overflow rather than being squeezed when the container is
        // too small.
        s.FlexShrink = 0;
        s.FlexBasis = controlMain && expandMain ? Length.Pixels(0) : Length.Auto;
        // Stretch overrides the container's AlignItems for this child, and needs the automatic
        // cross length set above.
        s.AlignSelf = controlCross && expandCross ? Align.Stretch : Align.Auto;
        // Spacing is a leading margin skipped for index 0; the other margin is zeroed in case the
        // direction changed.
        if (Horizontal) { s.Width = mainLen; s.Height = crossLen; s.MarginLeft = index > 0 ? Spacing : 0; s.MarginTop = 0; }
        else { s.Height = mainLen; s.Width = crossLen; s.MarginTop = index > 0 ? Spacing : 0; s.MarginLeft = 0; }
    }
}
