using System.Numerics;

namespace Engine.UI;

public partial class VisualElement
{
    internal BoxEdges m_Box;
    private UIRect m_Layout;
    internal UIRect m_WorldBound;
    internal Vector2 m_LayoutWorldPos;          // border box's top left in panel space, scroll offsets only
    internal UIRect m_SubtreeBound;             // what this element and everything beneath may cover, in panel space
    internal Vector2 m_WorldScale = Vector2.One;
    internal UIRect m_WorldClip = UIRect.Infinite;
    internal Vector2 m_ChildOffset;          // scroll offset applied to the children's placement
    internal int m_MeasurePass = -1;
    internal float m_MeasureKeyW, m_MeasureKeyH, m_MeasureForcedW, m_MeasureForcedH, m_MeasurePctW, m_MeasurePctH;
    internal bool m_LayoutDirty = true;      // this element or one beneath changed since it was last arranged
    internal bool m_Arranged;
    internal int m_BoxPass = -1;
    internal float m_BoxPctW;
    internal BoxEdges m_ArrangedBox;

    /// <summary>Marks this element and its ancestors for the next layout pass.</summary>
    internal void MarkLayoutDirty()
    {
        for (var p = this; p != null; p = p.Parent) p.m_LayoutDirty = true;
        Panel?.MarkLayoutDirty();
    }

    internal void MarkLayoutDirtyDeep()
    {
        m_LayoutDirty = true;
        foreach (var c in HierarchyChildren) c.MarkLayoutDirtyDeep();
    }
    internal Vector2 m_MeasureResult;

    /// <summary>The border box relative to the parent's border box, from the last layout pass.</summary>
    public UIRect Layout { get => m_Layout; internal set => m_Layout = value; }

    /// <summary>The border box in panel space (scroll offsets, translate and scale applied).</summary>
    public UIRect WorldBound => m_WorldBound;

    /// <summary>
    /// The border box in panel space as laid out: scroll offsets applied, translate and scale not (a pressed
    /// button's shrink or a sliding page leave it where it stands).
    /// </summary>
    public UIRect LayoutWorldBound => new(m_LayoutWorldPos.X, m_LayoutWorldPos.Y, m_Layout.Width, m_Layout.Height);

    /// <summary>The content box of <see cref="LayoutWorldBound"/>.</summary>
    public UIRect LayoutWorldContentBound
    {
        get
        {
            var c = ContentRect;
            return new UIRect(m_LayoutWorldPos.X + c.X, m_LayoutWorldPos.Y + c.Y, c.Width, c.Height);
        }
    }

    /// <summary>The content box (inside padding and border) in local space.</summary>
    public UIRect ContentRect => new(m_Box.BorderL + m_Box.PadL, m_Box.BorderT + m_Box.PadT,
        MathF.Max(0, m_Layout.Width - m_Box.InsetH), MathF.Max(0, m_Layout.Height - m_Box.InsetV));

    /// <summary>The content box in panel space.</summary>
    public UIRect WorldContentBound
    {
        get
        {
            var c = ContentRect;
            return new UIRect(m_WorldBound.X + c.X * m_WorldScale.X, m_WorldBound.Y + c.Y * m_WorldScale.Y, c.Width * m_WorldScale.X, c.Height * m_WorldScale.Y);
        }
    }

    /// <summary>Where drawing and picking of this element are cut (the overflow-hidden ancestors), in panel space.</summary>
    public UIRect WorldClip => m_WorldClip;

    /// <summary>Product of the opacities up the tree, for drawing.</summary>
    public float WorldOpacity
    {
        get
        {
            float o = 1;
            for (var p = this; p != null; p = p.m_Parent) o *= p.ResolvedStyle.Opacity;
            return o;
        }
    }

    /// <summary>Content size for auto sizes: text elements measure their text; other kinds lay out their children.</summary>
    internal virtual bool HasIntrinsicContent => false;

    internal virtual Vector2 MeasureIntrinsic(IFontMetrics fm, float maxContentWidth) => Vector2.Zero;

    /// <summary>Called after each layout pass that placed this element (scroll views update their scrollers).</summary>
    internal virtual void OnLayoutDone() { }

    internal virtual void ArrangeIntrinsic(IFontMetrics fm) { }
}
