/*
 * Computes each element's rectangle from its styles. Run starts at the root, and Arrange gives an
 * element its box and calls Flex to place the children, which are arranged in turn. Where a size
 * depends on content, Measure calls Flex without placing anything. Layout rectangles are relative
 * to the parent's border box; UpdateWorld, called after Run, turns them into world bounds, scales
 * and clips. Unknown sizes travel as NaN, and results are cached on the elements by pass number
 * and dirty flag.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The flex subset: row and column (and their reverses), grow and shrink, basis, wrap, justify, align,
/// absolute positioning with left/top/right/bottom, percent sizes, margins, padding and borders (border-box sizes).
/// </summary>
internal sealed class LayoutEngine
{
    private readonly IFontMetrics m_Fm;
    /// <summary>
    /// Raised at the start of each Run, so boxes resolved in an earlier pass count as stale.
    /// </summary>
    private int m_Pass;

    public LayoutEngine(IFontMetrics fm) { m_Fm = fm; }

    /// <summary>
    /// Scratch data for one child during one Flex call, in main and cross terms so that rows and
    /// columns share the code. Instances are pooled, so GatherItems must set again whatever a later
    /// step reads.
    /// </summary>
    private sealed class Item
    {
        public VisualElement E = null!;
        public float MMainStart, MMainEnd, MCrossStart, MCrossEnd;
        /// <summary>
        /// Basis is the main size before growing or shrinking and Main the size after. BasisCross
        /// is the cross size found while measuring the basis, or NaN when the basis came from a
        /// style.
        /// </summary>
        public float Basis, Main, Cross, BasisCross;
        /// <summary>
        /// Null when the cross size is auto, or a percentage of an unknown size.
        /// </summary>
        public float? CrossDefinite;
        public Align Align;
        public float Grow, Shrink;
        public int Line;
    }

    /// <summary>
    /// Flex nests: measuring a child can run Flex again while the parent's list is in use. Each
    /// call therefore pops a list of its own and pushes it back at the end.
    /// </summary>
    private readonly Stack<List<Item>> m_ItemPool = new();
    private readonly Stack<Item> m_Spare = new();

    public void Run(VisualElement root, Vector2 size)
    {
        m_Pass++;
        // Arrange reads m_Box without resolving it, so this must come first. The root's own width
        // and height styles are not consulted; it gets the given size.
        ResolveBox(root, size.X);
        Arrange(root, new UIRect(0, 0, size.X, size.Y));
    }

    /// <summary>
    /// Needs the Layout values that Run has set. The root starts at scale one with an unlimited
    /// clip, and its own translate and scale are not applied.
    /// </summary>
    public static void UpdateWorld(VisualElement root)
    {
        var l = root.Layout;
        root.m_WorldBound = l;
        root.m_LayoutWorldPos = l.Position;
        root.m_WorldScale = Vector2.One;
        root.m_WorldClip = UIRect.Infinite;
        UpdateWorldChildren(root);
    }

    private static void UpdateWorldChildren(VisualElement parent)
    {
        var clip = parent.m_WorldClip;
        // Overflow cuts the children, not the element itself: its own m_WorldClip is left as its
        // parent set it.
        if (parent.Cur(StyleProperty.Overflow).Keyword == (int)Overflow.Hidden) clip = clip.Intersect(parent.m_WorldBound);
        var origin = parent.m_WorldBound.Position;
        var ps = parent.m_WorldScale;
        var children = parent.HierarchyChildren;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var c = children[ci];
            var l = c.Layout;
            // Layout positions and the child offset are unscaled, so they are multiplied by the
            // parent's accumulated scale. With origin 100, position 30, offset 10 and scale 2 the
            // child starts at 100 + 20 * 2 = 140.
            var basePos = origin + (l.Position - parent.m_ChildOffset) * ps;
            var translate = c.Cur(StyleProperty.Translate).Vec2;
            var scale = c.Cur(StyleProperty.Scale).Vec2;
            var size0 = l.Size * ps;
            var size = size0 * scale;
            // Half the size difference keeps the box centred while scaling: a width of 100 at
            // scale 0.5 becomes 50 and moves right by 25. The translation follows the parent's
            // scale, not the element's own.
            var pos = basePos + translate * ps + (size0 - size) / 2f;
            c.m_WorldBound = new UIRect(pos.X, pos.Y, size.X, size.Y);
            // Sums plain layout positions and child offsets, leaving out translate and scale.
            c.m_LayoutWorldPos = parent.m_LayoutWorldPos + l.Position - parent.m_ChildOffset;
            c.m_WorldScale = ps * scale;
            c.m_WorldClip = clip;
            UpdateWorldChildren(c);
        }
        // Must follow the loop, because it joins the subtree bounds that the recursive calls have
        // just stored.
        parent.m_SubtreeBound = SubtreeBound(parent);
    }

    /// <summary>The element's box joined with its children's (cut to its box when it clips); empty boxes add nothing.</summary>
    private static UIRect SubtreeBound(VisualElement e)
    {
        var b = e.m_WorldBound;
        bool has = b.Width > 0 || b.Height > 0;
        float x0 = b.X, y0 = b.Y, x1 = b.XMax, y1 = b.YMax;
        if (e.Cur(StyleProperty.Overflow).Keyword != (int)Overflow.Hidden)
        {
            var children = e.HierarchyChildren;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i].m_SubtreeBound;
                if (c.Width <= 0 && c.Height <= 0) continue;
                // The first non-empty child replaces an empty box instead of joining it. An empty
                // parent at (0, 0) with a 10 by 10 child at (50, 50) gives just the child's box,
                // not one stretched from the origin.
                if (!has) { x0 = c.X; y0 = c.Y; x1 = c.XMax; y1 = c.YMax; has = true; continue; }
                x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y); x1 = MathF.Max(x1, c.XMax); y1 = MathF.Max(y1, c.YMax);
            }
        }
        return has ? new UIRect(x0, y0, x1 - x0, y1 - y0) : new UIRect(b.X, b.Y, 0, 0);
    }

    // ------------------------------------------------------------------ helpers

    private static float? Def(in StyleValue v, float basis) => v.Unit switch
    {
        LengthUnit.Pixel => v.A,
        LengthUnit.Percent => float.IsNaN(basis) ? null : basis * v.A / 100f,
        _ => null,
    };

    /// <summary>
    /// Like Def, but an edge must have a number: auto, and percentages of an unknown width, count
    /// as 0 instead of null.
    /// </summary>
    private static float Edge(in StyleValue v, float basis) => v.Unit switch
    {
        LengthUnit.Pixel => v.A,
        LengthUnit.Percent => float.IsNaN(basis) ? 0 : basis * v.A / 100f,
        _ => 0,
    };

    private static bool Displayed(VisualElement e) => e.Cur(StyleProperty.Display).Keyword != (int)DisplayStyle.None;
    /// <summary>
    /// Anchors take an element out of the flow whatever its Position style says.
    /// </summary>
    private static bool IsAbsolute(VisualElement e) => e.Anchors != null || e.Cur(StyleProperty.Position).Keyword == (int)Position.Absolute;
    private static bool IsRow(FlexDirection d) => d is FlexDirection.Row or FlexDirection.RowReverse;

    /// <summary>
    /// Fills m_Box, which the measuring and placing code reads directly, so it has to run before
    /// them. Percentages on all four sides, top and bottom included, use the width: 10% against a
    /// width of 200 is 20.
    /// </summary>
    private void ResolveBox(VisualElement e, float pctW)
    {
        // Once per pass and percent base: styles do not change during a pass.
        if (e.m_BoxPass == m_Pass && (e.m_BoxPctW == pctW || (float.IsNaN(pctW) && float.IsNaN(e.m_BoxPctW)))) return;
        e.m_BoxPass = m_Pass;
        e.m_BoxPctW = pctW;
        // A ref alias, so the assignments below write into the element's own field.
        ref var b = ref e.m_Box;
        b.MarginL = Edge(e.Cur(StyleProperty.MarginLeft), pctW);
        b.MarginT = Edge(e.Cur(StyleProperty.MarginTop), pctW);
        b.MarginR = Edge(e.Cur(StyleProperty.MarginRight), pctW);
        b.MarginB = Edge(e.Cur(StyleProperty.MarginBottom), pctW);
        b.PadL = Edge(e.Cur(StyleProperty.PaddingLeft), pctW);
        b.PadT = Edge(e.Cur(StyleProperty.PaddingTop), pctW);
        b.PadR = Edge(e.Cur(StyleProperty.PaddingRight), pctW);
        b.PadB = Edge(e.Cur(StyleProperty.PaddingBottom), pctW);
        b.BorderL = e.Cur(StyleProperty.BorderLeftWidth).A;
        b.BorderT = e.Cur(StyleProperty.BorderTopWidth).A;
        b.BorderR = e.Cur(StyleProperty.BorderRightWidth).A;
        b.BorderB = e.Cur(StyleProperty.BorderBottomWidth).A;
    }

    /// <summary>
    /// The minimum is applied last and so wins over a smaller maximum: 50 with maximum 80 and
    /// minimum 100 gives 100. Limits that Def cannot resolve are skipped, and the result does not
    /// drop below 0.
    /// </summary>
    private static float ClampW(VisualElement e, float w, float pctW)
    {
        if (Def(e.Cur(StyleProperty.MaxWidth), pctW) is { } max) w = MathF.Min(w, max);
        if (Def(e.Cur(StyleProperty.MinWidth), pctW) is { } min) w = MathF.Max(w, min);
        return MathF.Max(0, w);
    }

    private static float ClampH(VisualElement e, float h, float pctH)
    {
        if (Def(e.Cur(StyleProperty.MaxHeight), pctH) is { } max) h = MathF.Min(h, max);
        if (Def(e.Cur(StyleProperty.MinHeight), pctH) is { } min) h = MathF.Max(h, min);
        return MathF.Max(0, h);
    }

    /// <summary>
    /// NaN does not equal itself, so a plain comparison would miss the cache whenever a size is
    /// unknown.
    /// </summary>
    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    // ------------------------------------------------------------------ measuring

    /// <summary>Border-box size of e inside a container (percent bases pctW/pctH, room availW/availH, NaN = unknown).</summary>
    private Vector2 Measure(VisualElement e, float pctW, float pctH, float availW, float availH, float forcedW, float forcedH)
    {
        // The last result is reused if all six inputs match and it comes from this pass, or from
        // an earlier one with the element clean since. A hit returns before ResolveBox, so callers
        // that need m_Box must have resolved it themselves.
        if ((e.m_MeasurePass == m_Pass || (!e.m_LayoutDirty && e.m_MeasurePass >= 0)) && Same(e.m_MeasureKeyW, availW) && Same(e.m_MeasureKeyH, availH)
            && Same(e.m_MeasureForcedW, forcedW) && Same(e.m_MeasureForcedH, forcedH) && Same(e.m_MeasurePctW, pctW) && Same(e.m_MeasurePctH, pctH))
            return e.m_MeasureResult;
        ResolveBox(e, pctW);
        var b = e.m_Box;
        // A forced size, set by stretching or by a finished flex size, beats the style; NaN means
        // that the content decides.
        float w = !float.IsNaN(forcedW) ? forcedW : Def(e.Cur(StyleProperty.Width), pctW) ?? float.NaN;
        float h = !float.IsNaN(forcedH) ? forcedH : Def(e.Cur(StyleProperty.Height), pctH) ?? float.NaN;
        // Clamped before the content is measured, because the content's height can depend on the
        // width it gets.
        if (!float.IsNaN(w)) w = ClampW(e, w, pctW);
        if (float.IsNaN(w) || float.IsNaN(h))
        {
            float innerW = float.IsNaN(w) ? float.NaN : MathF.Max(0, w - b.InsetH);
            float innerH = float.IsNaN(h) ? float.NaN : MathF.Max(0, h - b.InsetV);
            // Room is a limit for the content, not its size: the fixed inner width if known, else
            // the available width less the insets, else unknown.
            float roomW = !float.IsNaN(innerW) ? innerW : float.IsNaN(availW) ? float.NaN : MathF.Max(0, availW - b.InsetH);
            // A maximum width also narrows the room, so content is measured at the width it will
            // really get. With 400 available, a maximum of 200 and insets of 20, the room is
            // min(380, 180) = 180.
            if (Def(e.Cur(StyleProperty.MaxWidth), pctW) is { } maxW) roomW = float.IsNaN(roomW) ? maxW - b.InsetH : MathF.Min(roomW, maxW - b.InsetH);
            float roomH = !float.IsNaN(innerH) ? innerH : float.IsNaN(availH) ? float.NaN : MathF.Max(0, availH - b.InsetV);
            Vector2 content = e.HasIntrinsicContent
                ? e.MeasureIntrinsic(m_Fm, roomW)
                : Flex(e, innerW, innerH, roomW, roomH, apply: false);
            if (float.IsNaN(w)) w = ClampW(e, content.X + b.InsetH, pctW);
            if (float.IsNaN(h)) h = content.Y + b.InsetV;
        }
        h = ClampH(e, h, pctH);
        var r = new Vector2(w, h);
        e.m_MeasurePass = m_Pass; e.m_MeasureKeyW = availW; e.m_MeasureKeyH = availH;
        e.m_MeasureForcedW = forcedW; e.m_MeasureForcedH = forcedH; e.m_MeasureResult = r;
        e.m_MeasurePctW = pctW; e.m_MeasurePctH = pctH;
        return r;
    }

    // ------------------------------------------------------------------ arranging

    private void Arrange(VisualElement e, UIRect rect)
    {
        var b = e.m_Box;
        // Nothing beneath changed and the box is the same size: the children keep their places.
        if (!e.m_LayoutDirty && e.m_Arranged && rect.Width == e.Layout.Width && rect.Height == e.Layout.Height && SameBox(b, e.m_ArrangedBox))
        {
            // Only the position can differ here. The children's rectangles are relative to this
            // box, so they move with it untouched.
            e.Layout = rect;
            return;
        }
        e.Layout = rect;
        // Cleared before the children and the hooks below run, so a mark they set on this element
        // lasts until the next pass.
        e.m_LayoutDirty = false;
        e.m_Arranged = true;
        e.m_ArrangedBox = b;
        float iw = MathF.Max(0, rect.Width - b.InsetH), ih = MathF.Max(0, rect.Height - b.InsetV);
        if (e.HierarchyChildren.Count > 0) Flex(e, iw, ih, iw, ih, apply: true);
        if (e.HasIntrinsicContent) e.ArrangeIntrinsic(m_Fm);
        e.OnLayoutDone();
    }

    /// <summary>
    /// Margins are left out because they move the box from outside. Padding and borders count, as
    /// they shift the content even when the outer size stays the same.
    /// </summary>
    private static bool SameBox(in BoxEdges a, in BoxEdges b) =>
        a.PadL == b.PadL && a.PadT == b.PadT && a.PadR == b.PadR && a.PadB == b.PadB
        && a.BorderL == b.BorderL && a.BorderT == b.BorderT && a.BorderR == b.BorderR && a.BorderB == b.BorderB;

    private static void Hide(VisualElement e)
    {
        // Already out of the layout: nothing beneath was placed since.
        if (!e.m_Arranged && e.m_LayoutDirty && e.Layout.Width == 0 && e.Layout.Height == 0) return;
        e.Layout = new UIRect(0, 0, 0, 0);
        // Makes Arrange do its full work when the element is shown again, even at an unchanged
        // size.
        e.m_Arranged = false;
        // Stays dirty: what changed while hidden (texts, classes) must be measured again when shown.
        e.m_LayoutDirty = true;
        foreach (var c in e.HierarchyChildren) Hide(c);
    }

    /// <summary>The axes of one flex container: direction, wrapping, default alignment and the sizes along main and cross.</summary>
    private readonly struct FlexAxes
    {
        public readonly bool Row, Reverse, Wrap;
        public readonly Align AlignItems;
        /// <summary>
        /// Inner sizes are the definite content box, or NaN if the content decides; the room values
        /// limit measuring in that case. For a column of 300 by 500, MainInner is 500 and
        /// CrossInner 300.
        /// </summary>
        public readonly float InnerW, InnerH, MainInner, CrossInner, MainRoom, CrossRoom;

        public FlexAxes(VisualElement c, float innerW, float innerH, float roomW, float roomH)
        {
            var dir = (FlexDirection)c.Cur(StyleProperty.FlexDirection).Keyword;
            Row = IsRow(dir);
            Reverse = dir is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
            Wrap = c.Cur(StyleProperty.FlexWrap).Keyword == (int)Engine.UI.Wrap.Wrap;
            var alignItems = (Align)c.Cur(StyleProperty.AlignItems).Keyword;
            // A container has nothing to defer to, so Auto means Stretch here; an item's Auto
            // falls back to this value.
            AlignItems = alignItems == Align.Auto ? Align.Stretch : alignItems;
            InnerW = innerW; InnerH = innerH;
            MainInner = Row ? innerW : innerH; CrossInner = Row ? innerH : innerW;
            MainRoom = Row ? roomW : roomH; CrossRoom = Row ? roomH : roomW;
        }

        /// <summary>Room on the cross axis for an item with these cross margins (NaN = unknown).</summary>
        public float CrossAvailable(float mCross) => float.IsNaN(CrossInner)
            ? (float.IsNaN(CrossRoom) ? float.NaN : MathF.Max(0, CrossRoom - mCross))
            : MathF.Max(0, CrossInner - mCross);

        public float ClampMain(VisualElement e, float m) => Row ? ClampW(e, m, InnerW) : ClampH(e, m, InnerH);

        public float ClampCross(VisualElement e, float m) => Row ? ClampH(e, m, InnerH) : ClampW(e, m, InnerW);
    }

    /// <summary>
    /// Lays out c's in-flow children in a content box of innerW × innerH (NaN = sized by content).
    /// Returns the content size; with apply, places every child. The steps: gather the items with their flex
    /// bases, break them into lines, size each line (grow, shrink, cross sizes), then place them and the absolute
    /// children.
    /// </summary>
    private Vector2 Flex(VisualElement c, float innerW, float innerH, float roomW, float roomH, bool apply)
    {
        var axes = new FlexAxes(c, innerW, innerH, roomW, roomH);
        var items = m_ItemPool.Count > 0 ? m_ItemPool.Pop() : new List<Item>();
        items.Clear();
        GatherItems(c, axes, items, apply);
        int lineCount = BreakLines(items, axes);
        // Up to 64 lines need no heap allocation. SizeLines writes each entry before PlaceLines
        // reads it.
        Span<float> lineCross = lineCount <= 64 ? stackalloc float[lineCount] : new float[lineCount];
        var content = SizeLines(items, axes, lineCross);
        if (apply)
        {
            PlaceLines(c, items, axes, lineCross, content.X);
            PlaceAbsolute(c, innerW, innerH);
        }
        // Items go back after placing is done, since nested Flex calls would otherwise take and
        // overwrite them. Clearing E keeps the pool from holding on to elements.
        foreach (var it in items) { it.E = null!; m_Spare.Push(it); }
        items.Clear();
        m_ItemPool.Push(items);
        // The content size is (main, cross), which for a column is (height, width), so it is
        // swapped.
        return axes.Row ? content : new Vector2(content.Y, content.X);
    }

    /// <summary>The displayed in-flow children as items with margins, alignment, grow, shrink and flex basis.</summary>
    private void GatherItems(VisualElement c, in FlexAxes axes, List<Item> items, bool apply)
    {
        bool row = axes.Row;
        float innerW = axes.InnerW, innerH = axes.InnerH, mainInner = axes.MainInner, crossInner = axes.CrossInner;
        var children = c.HierarchyChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            // Hiding changes the element, so it is done only when placing; a measuring call must
            // leave the tree's layout alone.
            if (!Displayed(ch)) { if (apply) Hide(ch); continue; }
            if (IsAbsolute(ch)) continue;
            ResolveBox(ch, innerW);
            var b = ch.m_Box;
            var it = m_Spare.Count > 0 ? m_Spare.Pop() : new Item();
            // BasisCross must be reset because only the measured branch below sets it, and a
            // reused item would carry an old value.
            it.E = ch; it.Line = 0; it.BasisCross = float.NaN;
            it.MMainStart = row ? b.MarginL : b.MarginT; it.MMainEnd = row ? b.MarginR : b.MarginB;
            it.MCrossStart = row ? b.MarginT : b.MarginL; it.MCrossEnd = row ? b.MarginB : b.MarginR;
            var self = (Align)ch.Cur(StyleProperty.AlignSelf).Keyword;
            it.Align = self == Align.Auto ? axes.AlignItems : self;
            it.Grow = ch.Cur(StyleProperty.FlexGrow).A;
            it.Shrink = ch.Cur(StyleProperty.FlexShrink).A;
            it.CrossDefinite = Def(ch.Cur(row ? StyleProperty.Height : StyleProperty.Width), crossInner);
            float mCross = it.MCrossStart + it.MCrossEnd, mMain = it.MMainStart + it.MMainEnd;
            // A stretched item is measured at the cross size it will fill, so its main size fits
            // that. In a column 300 wide with side margins of 10 each, the forced width is 280.
            float forcedCross = it.Align == Align.Stretch && it.CrossDefinite == null && !float.IsNaN(crossInner)
                ? MathF.Max(0, crossInner - mCross) : float.NaN;
            // The flex basis comes first, then the width or height along the main axis. If both
            // are auto or percentages of an unknown size, the item is measured instead.
            float? basis = Def(ch.Cur(StyleProperty.FlexBasis), mainInner) ?? Def(ch.Cur(row ? StyleProperty.Width : StyleProperty.Height), mainInner);
            if (basis is { } bs)
                it.Basis = axes.ClampMain(ch, bs);
            else
            {
                float aMain = float.IsNaN(axes.MainRoom) ? float.NaN : MathF.Max(0, axes.MainRoom - mMain);
                float aCross = axes.CrossAvailable(mCross);
                // Measure takes width before height, so main and cross trade places between the
                // two calls.
                var s = row ? Measure(ch, innerW, innerH, aMain, aCross, float.NaN, forcedCross)
                            : Measure(ch, innerW, innerH, aCross, aMain, forcedCross, float.NaN);
                it.Basis = row ? s.X : s.Y;
                it.BasisCross = row ? s.Y : s.X;
            }
            items.Add(it);
        }
    }

    /// <summary>Numbers the items' lines (one line unless the container wraps and has a definite main size).</summary>
    private static int BreakLines(List<Item> items, in FlexAxes axes)
    {
        if (!axes.Wrap || float.IsNaN(axes.MainInner)) return 1;
        float used = 0; int line = 0, inLine = 0;
        foreach (var it in items)
        {
            float outer = it.Basis + it.MMainStart + it.MMainEnd;
            if (inLine > 0 && used + outer > axes.MainInner + 0.01f) { line++; used = 0; inLine = 0; }
            it.Line = line; used += outer; inLine++;
        }
        return line + 1;
    }

    /// <summary>
    /// Each line's free space shared out by grow or shrink, each item's cross size, and each line's cross extent.
    /// Returns the content size as (main, cross).
    /// </summary>
    private Vector2 SizeLines(List<Item> items, in FlexAxes axes, Span<float> lineCross)
    {
        bool row = axes.Row;
        float contentMain = 0, contentCross = 0;
        int start = 0;
        for (int line = 0; line < lineCross.Length; line++)
        {
            int end = LineEnd(items, start, line);
            float sumOuter = 0, sumGrow = 0, sumShrink = 0;
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                sumOuter += it.Basis + it.MMainStart + it.MMainEnd;
                // Shrinking is weighted by basis, so larger items give up more. With shrink 1,
                // bases of 100 and 300 and 80 too much, they lose 80 * 100 / 400 = 20 and 60.
                sumGrow += it.Grow; sumShrink += it.Shrink * it.Basis;
            }
            // With an unknown main size there is no free space, so nothing grows or shrinks.
            float free = float.IsNaN(axes.MainInner) ? 0 : axes.MainInner - sumOuter;
            float lineMain = 0, maxCross = 0;
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                float m = it.Basis;
                // Free space is split by grow factor: 90 over factors 1 and 2 adds 30 and 60.
                if (free > 0 && sumGrow > 0) m += free * it.Grow / sumGrow;
                else if (free < 0 && sumShrink > 0) m -= -free * it.Shrink * it.Basis / sumShrink;
                // The shares are worked out once per line. What a limit holds back is not shared
                // out again; PlaceLines counts it as free space when justifying.
                m = axes.ClampMain(it.E, m);
                it.Main = m;
                float mCross = it.MCrossStart + it.MCrossEnd;
                if (it.CrossDefinite is { } cd) it.Cross = axes.ClampCross(it.E, cd);
                else if (it.Align == Align.Stretch && !float.IsNaN(axes.CrossInner) && lineCross.Length == 1) it.Cross = MathF.Max(0, axes.CrossInner - mCross);
                else if (m == it.Basis && !float.IsNaN(it.BasisCross)) it.Cross = it.BasisCross;   // measured at this very size already
                else
                {
                    float aCross = axes.CrossAvailable(mCross);
                    // The main size is forced to its final value, so the cross size fits the grown
                    // or shrunk item and not its basis.
                    var s = row ? Measure(it.E, axes.InnerW, axes.InnerH, m, aCross, m, float.NaN) : Measure(it.E, axes.InnerW, axes.InnerH, aCross, m, float.NaN, m);
                    it.Cross = row ? s.Y : s.X;
                }
                lineMain += m + it.MMainStart + it.MMainEnd;
                maxCross = MathF.Max(maxCross, it.Cross + mCross);
            }
            lineCross[line] = maxCross;
            contentMain = MathF.Max(contentMain, lineMain);
            contentCross += maxCross;
            start = end;
        }
        return new Vector2(contentMain, contentCross);
    }

    /// <summary>
    /// Relies on BreakLines numbering items in list order, so that a line's items stand together.
    /// Returns start itself when the line has none.
    /// </summary>
    private static int LineEnd(List<Item> items, int start, int line)
    {
        int end = start;
        while (end < items.Count && items[end].Line == line) end++;
        return end;
    }

    /// <summary>Places the in-flow items line by line: justify along the main axis, align across, relative offsets last.</summary>
    private void PlaceLines(VisualElement c, List<Item> items, in FlexAxes axes, Span<float> lineCross, float contentMain)
    {
        bool row = axes.Row;
        float innerW = axes.InnerW, innerH = axes.InnerH;
        var cb = c.m_Box;
        // Flex positions start at the content box, while Layout counts from the border box's
        // corner, so border and padding are added.
        float ox = cb.BorderL + cb.PadL, oy = cb.BorderT + cb.PadT;
        float containerMain = float.IsNaN(axes.MainInner) ? contentMain : axes.MainInner;
        // A single line takes the container's whole cross size, so items align against the
        // container and not against the tallest item.
        if (lineCross.Length == 1 && !float.IsNaN(axes.CrossInner)) lineCross[0] = axes.CrossInner;
        var justify = (Justify)c.Cur(StyleProperty.JustifyContent).Keyword;
        float crossPos = 0;
        int start = 0;
        for (int line = 0; line < lineCross.Length; line++)
        {
            int end = LineEnd(items, start, line);
            int n = end - start;
            float used = 0;
            for (int i = start; i < end; i++) used += items[i].Main + items[i].MMainStart + items[i].MMainEnd;
            // Can be negative on overflow: FlexEnd then pushes items out past the start and Center
            // past both ends, while the spacing modes fall back to the start.
            float free = containerMain - used, off = 0, gap = 0;
            switch (justify)
            {
                case Justify.FlexEnd: off = free; break;
                case Justify.Center: off = free / 2; break;
                // With 60 free and three items, SpaceBetween leaves gaps of 30, SpaceAround gaps
                // of 20 with 10 at the ends, and SpaceEvenly 15 throughout.
                case Justify.SpaceBetween: if (free > 0 && n > 1) gap = free / (n - 1); break;
                case Justify.SpaceAround: if (free > 0 && n > 0) { gap = free / n; off = gap / 2; } break;
                case Justify.SpaceEvenly: if (free > 0) { gap = free / (n + 1); off = gap; } break;
            }
            float pos = off;
            for (int i = start; i < end; i++)
            {
                var it = items[i];
                float lc = lineCross[line];
                float mCross = it.MCrossStart + it.MCrossEnd;
                float cross = it.Cross;
                // Computed again here because the line's extent is known only now; with several
                // lines SizeLines stored the item's own measured size.
                if (it.Align == Align.Stretch && it.CrossDefinite == null) cross = axes.ClampCross(it.E, MathF.Max(0, lc - mCross));
                float crossOff = it.Align switch
                {
                    Align.FlexEnd => lc - cross - it.MCrossEnd,
                    Align.Center => (lc - cross - mCross) / 2 + it.MCrossStart,
                    _ => it.MCrossStart,
                };
                float mainStart = pos + it.MMainStart;
                // Mirrors the position within the container: a 50 wide first item in 300 goes from
                // 0 to 300 - 0 - 50 = 250.
                if (axes.Reverse) mainStart = containerMain - mainStart - it.Main;
                float x = row ? mainStart : crossPos + crossOff;
                float y = row ? crossPos + crossOff : mainStart;
                float w = row ? it.Main : cross, h = row ? cross : it.Main;
                // Relative offsets shift the box after flex placement.
                var e = it.E;
                // Left wins over right, and top over bottom. The running position is not changed,
                // so siblings stay where they were.
                if (Def(e.Cur(StyleProperty.Left), innerW) is { } lft) x += lft;
                else if (Def(e.Cur(StyleProperty.Right), innerW) is { } rgt) x -= rgt;
                if (Def(e.Cur(StyleProperty.Top), innerH) is { } tp) y += tp;
                else if (Def(e.Cur(StyleProperty.Bottom), innerH) is { } bt) y -= bt;
                Arrange(e, new UIRect(ox + x, oy + y, w, h));
                pos += it.Main + it.MMainStart + it.MMainEnd + gap;
            }
            crossPos += lineCross[line];
            start = end;
        }
    }

    /// <summary>Absolute children: placed against the padding box, by anchors or by left/top/right/bottom.</summary>
    private void PlaceAbsolute(VisualElement c, float innerW, float innerH)
    {
        var cb = c.m_Box;
        // The inner sizes are numbers here, because placing is started by Arrange, which knows the
        // box.
        float pbW = innerW + cb.PadL + cb.PadR, pbH = innerH + cb.PadT + cb.PadB;
        var children = c.HierarchyChildren;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var ch = children[ci];
            if (!IsAbsolute(ch) || !Displayed(ch)) continue;
            ResolveBox(ch, pbW);
            var b = ch.m_Box;
            if (ch.Anchors is { } anchors)
            {
                // Anchors decide the whole rectangle, so the offset and size styles are not read
                // on this path.
                var ar = anchors.Resolve(new Vector2(pbW, pbH));
                Arrange(ch, new UIRect(cb.BorderL + ar.X, cb.BorderT + ar.Y, ar.Width, ar.Height));
                continue;
            }
            float? l = Def(ch.Cur(StyleProperty.Left), pbW), r = Def(ch.Cur(StyleProperty.Right), pbW);
            float? t = Def(ch.Cur(StyleProperty.Top), pbH), bo = Def(ch.Cur(StyleProperty.Bottom), pbH);
            // Without a width, left and right together fix it: in a padding box of 400, left 10
            // and right 30 give 360 with no margins. With one of them missing, NaN lets Measure
            // use the content.
            float fw = Def(ch.Cur(StyleProperty.Width), pbW) ?? (l != null && r != null ? MathF.Max(0, pbW - l.Value - r.Value - b.MarginL - b.MarginR) : float.NaN);
            float fh = Def(ch.Cur(StyleProperty.Height), pbH) ?? (t != null && bo != null ? MathF.Max(0, pbH - t.Value - bo.Value - b.MarginT - b.MarginB) : float.NaN);
            var s = Measure(ch, pbW, pbH, pbW - b.MarginL - b.MarginR, pbH - b.MarginT - b.MarginB, fw, fh);
            // Left wins over right. Right alone counts back from the far edge: 400 - 30 - 100 =
            // 270 for a 100 wide element without margins. With neither, the element sits at the
            // start of the content box.
            float x = l != null ? l.Value + b.MarginL : r != null ? pbW - r.Value - b.MarginR - s.X : cb.PadL + b.MarginL;
            float y = t != null ? t.Value + b.MarginT : bo != null ? pbH - bo.Value - b.MarginB - s.Y : cb.PadT + b.MarginT;
            Arrange(ch, new UIRect(cb.BorderL + x, cb.BorderT + y, s.X, s.Y));
        }
    }
}
