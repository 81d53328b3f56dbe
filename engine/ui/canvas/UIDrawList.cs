/*
 * Flattens a panel's element tree into one ordered list of draw commands, in which later commands
 * belong on top of earlier ones. Build empties the list, notes the focused element and starts Walk
 * on each child of the root; Walk carries opacity and clip down the tree, calls DrawSelf for
 * elements in view, then recurses. DrawSelf picks a content method by element type, and everything
 * ends in Add. Bounds, text lines and glyphs are read as they stand, so layout has to be done
 * before Build runs.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns a panel's element tree into draw commands: documents and canvases in sort order, each element's
/// background, border and content (text, glyphs, images, caret), then its children, clipped by overflow.
/// </summary>
public sealed class UIDrawList
{
    /// <summary>
    /// Reused between builds: Clear keeps the capacity, so later builds seldom have to grow it.
    /// </summary>
    private readonly List<UIDrawCommand> m_Commands = new(256);

    /// <summary>
    /// Hands out the live list, not a copy; the next Build empties and refills it, so finish
    /// reading before then.
    /// </summary>
    public IReadOnlyList<UIDrawCommand> Commands => m_Commands;

    /// <summary>Sprites of rich-text sprite tags by index (and by name).</summary>
    public IReadOnlyList<Sprite>? RichTextSprites { get; set; }

    /// <summary>When the caret is shown (blinking is the caller's business).</summary>
    public bool ShowCaret { get; set; } = true;

    public UIColor CaretColor { get; set; } = new(0.13f, 0.15f, 0.18f);
    public UIColor SelectionColor { get; set; } = new(0.34f, 0.71f, 0.91f, 0.45f);

    /// <summary>The colour of an empty field's hint (stone).</summary>
    public UIColor HintColor { get; set; } = new(0x7A / 255f, 0x84 / 255f, 0x99 / 255f);

    /// <summary>The ring drawn just outside the focused element (sky, 6 units), so focus never moves the layout.</summary>
    public UIColor FocusRingColor { get; set; } = new(0x56 / 255f, 0xB4 / 255f, 0xE9 / 255f);
    public float FocusRingWidth { get; set; } = 6f;

    /// <summary>
    /// Taken once per Build, so the whole walk compares against the same element even though
    /// DrawSelf has no access to the panel.
    /// </summary>
    private VisualElement? m_Focused;

    public void Build(UIPanel panel)
    {
        m_Commands.Clear();
        m_Focused = panel.FocusedElement;
        var children = panel.Root.HierarchyChildren;
        // The root itself adds no commands; its children start at full opacity with an unlimited
        // clip.
        for (int i = 0; i < children.Count; i++) Walk(children[i], 1f, UIRect.Infinite);
    }

    private void Add(in UIDrawCommand c) => m_Commands.Add(c);

    // Reading only the properties an element has set or animates (the rest are the shared defaults) keeps a large
    // page from missing the cache on every property.
    private static ulong Live(VisualElement e)
    {
        // One bit per StyleProperty, at the position of its enum value. Running transitions are
        // added because a property may be animating without being set, and Get would otherwise
        // return its default.
        ulong live = e.m_SetMask;
        if (e.m_Transitions is { Count: > 0 } running)
            foreach (var t in running) live |= 1UL << (int)t.Property;
        return live;
    }

    /// <summary>
    /// Returns a reference, so no StyleValue is copied. This needs enum values below 64: a ulong
    /// shift uses the low six bits of its count, so property 64 would share bit 0.
    /// </summary>
    private static ref readonly StyleValue Get(VisualElement e, ulong live, StyleProperty p) =>
        ref (live & (1UL << (int)p)) != 0 ? ref e.Cur(p) : ref StyleProperties.Defaults[(int)p];

    /// <summary>
    /// Lets DrawSelf rule out four corner reads with a single test.
    /// </summary>
    private const ulong RadiusBits = (1UL << (int)StyleProperty.BorderTopLeftRadius) | (1UL << (int)StyleProperty.BorderTopRightRadius)
        | (1UL << (int)StyleProperty.BorderBottomRightRadius) | (1UL << (int)StyleProperty.BorderBottomLeftRadius);
    private const ulong BorderBits = (1UL << (int)StyleProperty.BorderLeftWidth) | (1UL << (int)StyleProperty.BorderTopWidth)
        | (1UL << (int)StyleProperty.BorderRightWidth) | (1UL << (int)StyleProperty.BorderBottomWidth);

    /// <summary>
    /// Depth-first and parent before children, which puts children on top. The clip is a by-value
    /// parameter, so narrowing it here leaves the siblings' clip alone.
    /// </summary>
    private void Walk(VisualElement e, float parentOpacity, UIRect clip)
    {
        ulong live = Live(e);
        if (Get(e, live, StyleProperty.Display).Keyword == (int)DisplayStyle.None) return;
        // Opacity multiplies down the tree: 0.5 inside a parent at 0.5 gives 0.25.
        float opacity = parentOpacity * Math.Clamp(Get(e, live, StyleProperty.Opacity).A, 0f, 1f);
        // A product of zero stays zero for all descendants, so the subtree can be dropped.
        if (opacity <= 0f) return;
        // Nothing beneath reaches into the clip (cards scrolled out of a view): the whole subtree is skipped.
        if (e.HierarchyChildren.Count > 0 && !Overlaps(e.m_SubtreeBound, clip)) return;
        var wb = e.WorldBound;
        // Failing this test skips the element's own drawing but not its children: a child has its
        // own Visibility value and may extend beyond its parent's bounds.
        bool visible = Get(e, live, StyleProperty.Visibility).Keyword == (int)Visibility.Visible && wb.Width > 0 && wb.Height > 0 && Overlaps(wb, clip);
        if (visible) DrawSelf(e, live, wb, opacity);
        var children = e.HierarchyChildren;
        if (children.Count == 0) return;
        bool clips = Get(e, live, StyleProperty.Overflow).Keyword == (int)Overflow.Hidden;
        if (clips)
        {
            // An empty intersection returns before PushClip is added, so each push that is added
            // gets its matching pop below. Keep any new early return out of the stretch between
            // the two.
            clip = clip.Intersect(wb);
            if (clip.Width <= 0 || clip.Height <= 0) return;
            Add(new UIDrawCommand { Kind = UIDrawKind.PushClip, Rect = clip });
        }
        for (int i = 0; i < children.Count; i++) Walk(children[i], opacity, clip);
        if (clips) Add(new UIDrawCommand { Kind = UIDrawKind.PopClip });
    }

    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(UIRect a, UIRect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;

    private static UIColor Fade(UIColor c, float opacity) => new(c.R, c.G, c.B, c.A * opacity);

    /// <summary>
    /// Gives an unscaled radius; the caller applies the world scale. Percentages refer to the
    /// layout width for all corners, so 10% of an element 200 wide is 20.
    /// </summary>
    private static float Radius(VisualElement e, ulong live, StyleProperty p)
    {
        ref readonly var v = ref Get(e, live, p);
        return v.Unit switch { LengthUnit.Percent => e.Layout.Width * v.A / 100f, LengthUnit.Auto => 0, _ => v.A };
    }

    /// <summary>
    /// The order of the Add calls is the paint order: background colour, background image, content,
    /// focus ring, border.
    /// </summary>
    private void DrawSelf(VisualElement e, ulong live, UIRect wb, float opacity)
    {
        var scale = e.m_WorldScale;
        // Elements with no radius set or animating take zero at once, without four lookups.
        var radii = (live & RadiusBits) == 0 ? Vector4.Zero : new Vector4(
            Radius(e, live, StyleProperty.BorderTopLeftRadius), Radius(e, live, StyleProperty.BorderTopRightRadius),
            Radius(e, live, StyleProperty.BorderBottomRightRadius), Radius(e, live, StyleProperty.BorderBottomLeftRadius)) * scale.Y;
        var bg = Get(e, live, StyleProperty.BackgroundColor).Color;
        if (bg.A > 0) Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = wb, Color = Fade(bg, opacity), Radii = radii, Opacity = opacity,
            Rotation = (live & RotateBit) != 0 ? Get(e, live, StyleProperty.Rotate).A : 0f });
        if (Get(e, live, StyleProperty.BackgroundImage).Ref is BackgroundImage bgi && (bgi.Asset ?? bgi.Key) is { } tex)
            AddImage(wb, tex, new UIRect(0, 0, 1, 1), Fade(Get(e, live, StyleProperty.BackgroundImageTintColor).Color, opacity), radii, opacity);

        switch (e)
        {
            case GraphicElement { Graphic: CanvasImage img }:
                DrawCanvasImage(img, wb, opacity);
                break;
            case Image image when image.Source != null:
                AddImage(wb, image.Source, image.UV, Fade(image.Tint, opacity), radii, opacity);
                break;
            case RichTextLabel rich:
                DrawRich(rich, wb, scale, opacity);
                break;
            case TextElement text:
                DrawText(text, e.ResolvedStyle, wb, scale, opacity);
                break;
        }

        // Must come before the border checks, whose early returns would otherwise drop the ring of
        // a focused element that has no border.
        if (ReferenceEquals(e, m_Focused) && FocusRingWidth > 0) DrawFocusRing(wb, radii, scale, opacity);
        if ((live & BorderBits) == 0) return;
        var bw = new Vector4(Get(e, live, StyleProperty.BorderLeftWidth).A, Get(e, live, StyleProperty.BorderTopWidth).A,
            Get(e, live, StyleProperty.BorderRightWidth).A, Get(e, live, StyleProperty.BorderBottomWidth).A) * scale.Y;
        if (bw == Vector4.Zero) return;
        float rotation = (live & RotateBit) != 0 ? Get(e, live, StyleProperty.Rotate).A : 0f;
        var left = Get(e, live, StyleProperty.BorderLeftColor).Color;
        var top = Get(e, live, StyleProperty.BorderTopColor).Color;
        var right = Get(e, live, StyleProperty.BorderRightColor).Color;
        var bottom = Get(e, live, StyleProperty.BorderBottomColor).Color;
        // Exact equality of the four widths and four colours lets a single command stand for the
        // whole border.
        bool uniform = bw.X == bw.Y && bw.Y == bw.Z && bw.Z == bw.W && left == top && top == right && right == bottom;
        if (uniform)
        {
            if (top.A > 0) Add(new UIDrawCommand { Kind = UIDrawKind.Border, Rect = wb, Color = Fade(top, opacity), Radii = radii, BorderWidths = bw, Opacity = opacity, Rotation = rotation });
            return;
        }
        // Sides that differ are drawn one by one, each with its own colour (a spinner's ring shows its gap).
        Side(new Vector4(bw.X, 0, 0, 0), left);
        Side(new Vector4(0, bw.Y, 0, 0), top);
        Side(new Vector4(0, 0, bw.Z, 0), right);
        Side(new Vector4(0, 0, 0, bw.W), bottom);

        // Passes the full rectangle and radii with just one width non-zero, so each side keeps the
        // shape it has as part of the whole border.
        void Side(Vector4 width, UIColor color)
        {
            if (width == Vector4.Zero || color.A <= 0) return;
            Add(new UIDrawCommand { Kind = UIDrawKind.Border, Rect = wb, Color = Fade(color, opacity), Radii = radii, BorderWidths = width, Opacity = opacity, Rotation = rotation });
        }
    }

    /// <summary>
    /// Tested before reading Rotate, so elements that neither set nor animate it use 0 degrees.
    /// </summary>
    private const ulong RotateBit = 1UL << (int)StyleProperty.Rotate;

    /// <summary>
    /// The rectangle grows by the ring's width on each side, which puts the ring's inner edge on
    /// the element's bounds. Width 6 at scale 2 gives w = 12, so 100 x 40 becomes 124 x 64. Radii
    /// grow by w too, to keep the curves parallel; an element with four square corners keeps a
    /// square ring.
    /// </summary>
    private void DrawFocusRing(UIRect wb, Vector4 radii, Vector2 scale, float opacity)
    {
        float w = FocusRingWidth * scale.Y;
        var ring = new UIRect(wb.X - w, wb.Y - w, wb.Width + 2 * w, wb.Height + 2 * w);
        var r = radii == Vector4.Zero ? Vector4.Zero : radii + new Vector4(w);
        Add(new UIDrawCommand { Kind = UIDrawKind.Border, Rect = ring, Color = Fade(FocusRingColor, opacity), Radii = r, BorderWidths = new Vector4(w), Opacity = opacity });
    }

    private void AddImage(UIRect rect, object texture, UIRect uv, UIColor tint, Vector4 radii, float opacity)
    {
        if (texture is Sprite sp)
        {
            // Maps UV from the sprite's rectangle to the whole texture. For a sprite at X 64, 64
            // wide, in a texture 256 wide, a UV of X 0.5 and width 0.5 becomes X (64 + 32) / 256 =
            // 0.375 and width 0.125. If the texture size is unknown, UV stays as given, which
            // avoids dividing by zero.
            var size = Sprite.TextureSize(sp.Texture);
            if (size.X > 0 && size.Y > 0)
                uv = new UIRect((sp.Rect.X + uv.X * sp.Rect.Width) / size.X, (sp.Rect.Y + uv.Y * sp.Rect.Height) / size.Y,
                    uv.Width * sp.Rect.Width / size.X, uv.Height * sp.Rect.Height / size.Y);
            // Unwrapped so the command carries the texture itself rather than the Sprite.
            texture = sp.Texture;
        }
        Add(new UIDrawCommand { Kind = UIDrawKind.Image, Rect = rect, Texture = texture, UV = uv, Color = tint, Radii = radii, Opacity = opacity });
    }

    private void DrawCanvasImage(CanvasImage img, UIRect wb, float opacity)
    {
        var c = img.DrawColor;
        var color = Fade(new UIColor(c.R, c.G, c.B, c.A), opacity);
        var rect = wb;
        var uv = img.UVRect;
        float f = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.FillMethod == FillMethod.Horizontal)
        {
            // The rectangle and the UV are cut by the same fraction, so the picture is revealed
            // rather than squashed. With X 100, width 200, fill 0.25 and origin 1, the part drawn
            // starts at 300 - 50 = 250 and its UV at 0.75.
            float w = rect.Width * f;
            bool fromRight = img.FillOrigin == 1;
            rect = new UIRect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            uv = new UIRect(fromRight ? uv.X + uv.Width * (1 - f) : uv.X, uv.Y, uv.Width * f, uv.Height);
        }
        else if (img.FillMethod == FillMethod.Vertical)
        {
            // Fills from the bottom unless the origin is 1. Since Y runs downwards, a quarter fill
            // starts at YMax - h and, for a full UV, at V 0.75.
            float h = rect.Height * f;
            bool fromTop = img.FillOrigin == 1;
            rect = new UIRect(rect.X, fromTop ? rect.Y : rect.YMax - h, rect.Width, h);
            uv = new UIRect(uv.X, fromTop ? uv.Y : uv.Y + uv.Height * (1 - f), uv.Width, uv.Height * f);
        }
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        // The active sprite wins over the plain texture; with neither, the image is a solid
        // rectangle in its own colour.
        var tex = img.ActiveSprite ?? img.Texture;
        if (tex == null)
        {
            Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = rect, Color = color, Opacity = opacity });
            return;
        }
        if (img.PreserveAspect)
        {
            var size = img.ActiveSprite?.Rect.Size ?? Sprite.TextureSize(img.Texture);
            if (size.X > 0 && size.Y > 0)
            {
                // The smaller ratio makes the whole picture fit: 100 x 50 in a 200 x 200 rectangle
                // gives k = 2, so 200 x 100, centred 50 down.
                float k = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
                var s = size * k;
                rect = new UIRect(rect.X + (rect.Width - s.X) / 2, rect.Y + (rect.Height - s.Y) / 2, s.X, s.Y);
            }
        }
        AddImage(rect, tex, uv, color, Vector4.Zero, opacity);
    }

    private void DrawText(TextElement text, ResolvedStyle rs, UIRect wb, Vector2 scale, float opacity)
    {
        var color = Fade(rs.Color, opacity);
        float size = rs.FontSize * scale.Y;
        var field = text.Parent as TextField;
        // A text child of a field that is not its input element is drawn as ordinary text, without
        // hint, selection or caret.
        if (field != null && field.TextInputElement != text) field = null;
        if (field is { ShowsHint: true }) color = Fade(HintColor, opacity);
        if (field != null && field.IsFocused && field.HasSelection && text.TextLines.Count > 0)
        {
            var l0 = text.TextLines[0];
            // The cursor may stand on either side of the selection's other end, so Min and Max put
            // the left edge first. Added before the text so the highlight lies beneath it.
            float a = text.MeasurePrefix(field.ToDisplayIndex(Math.Min(field.CursorIndex, field.SelectIndex)));
            float b = text.MeasurePrefix(field.ToDisplayIndex(Math.Max(field.CursorIndex, field.SelectIndex)));
            Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new UIRect(wb.X + (l0.X + a) * scale.X, wb.Y + l0.Y * scale.Y, (b - a) * scale.X, l0.Height * scale.Y), Color = Fade(SelectionColor, opacity), Opacity = opacity });
        }
        if (color.A > 0)
        {
            // By index: the lines are a read-only list, whose enumerator would be a new object per label per build.
            var lines = text.TextLines;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (line.Text.Length == 0) continue;
                Add(new UIDrawCommand
                {
                    Kind = UIDrawKind.Text, Rect = new UIRect(wb.X + line.X * scale.X, wb.Y + line.Y * scale.Y, line.Width * scale.X, line.Height * scale.Y),
                    Text = line.Text, FontSize = size, Style = rs.FontStyle, Font = rs.Font, Color = color, Opacity = opacity,
                });
            }
        }
        if (field != null && field.IsFocused && ShowCaret)
        {
            // With no text lines to measure from, the caret falls back to the content box and a
            // height of 1.2 times the font size, so 24 for size 20.
            var content = text.ContentRect;
            float x0 = text.TextLines.Count > 0 ? text.TextLines[0].X : content.X;
            float y0 = text.TextLines.Count > 0 ? text.TextLines[0].Y : content.Y;
            float lh = text.TextLines.Count > 0 ? text.TextLines[0].Height : rs.FontSize * 1.2f;
            float x = x0 + text.MeasurePrefix(field.ToDisplayIndex(field.CursorIndex));
            // Two units wide but at least one pixel, so it does not vanish at small scales.
            Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new UIRect(wb.X + x * scale.X, wb.Y + y0 * scale.Y, MathF.Max(1, 2 * scale.X), lh * scale.Y), Color = Fade(CaretColor, opacity), Opacity = opacity });
        }
    }

    private void DrawRich(RichTextLabel label, UIRect wb, Vector2 scale, float opacity)
    {
        var info = label.TextInfo;
        int max = label.MaxVisibleCharacters;
        var glyphs = info.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // Stopping here relies on glyphs being in rising CharacterIndex order; otherwise later
            // visible glyphs would be lost.
            if (g.CharacterIndex >= max) break;
            var rect = new UIRect(wb.X + g.Rect.X * scale.X, wb.Y + g.Rect.Y * scale.Y, g.Rect.Width * scale.X, g.Rect.Height * scale.Y);
            float a = opacity * Math.Clamp(g.Alpha, 0f, 1f);
            // Comes before the IsVisible test, so an underlined glyph that is not itself visible
            // still gets its piece of the line.
            if (g.Underline && a > 0)
            {
                float thick = MathF.Max(1, g.FontSize * scale.Y / 16f);
                Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new UIRect(rect.X + g.Offset.X * scale.X, rect.YMax - thick * 2.5f + g.Offset.Y * scale.Y, rect.Width, thick), Color = Fade(g.VertexColors[3], a), Opacity = a });
            }
            if (!g.IsVisible || a <= 0) continue;
            if (g.IsSprite)
            {
                // The label's own sprites replace the shared list instead of adding to it. A
                // sprite that is not found draws nothing.
                var sprite = FindSprite(label.Sprites ?? RichTextSprites, g);
                if (sprite != null)
                    AddImage(new UIRect(rect.X + g.Offset.X * scale.X, rect.YMax - g.FontSize * scale.Y + g.Offset.Y * scale.Y, g.FontSize * scale.Y * g.Scale, g.FontSize * scale.Y * g.Scale),
                        sprite, new UIRect(0, 0, 1, 1), Fade(g.VertexColors[0], a), Vector4.Zero, a);
                continue;
            }
            // Rect leaves out the glyph's Offset, unlike the underline and sprite above; the glyph
            // object travels with the command for its transform.
            Add(new UIDrawCommand { Kind = UIDrawKind.Glyph, Rect = rect, Glyph = g, FontSize = g.FontSize * scale.Y, Style = g.Style, Font = g.Font, Color = Fade(g.VertexColors[0], a), Opacity = a });
        }
    }

    private static Sprite? FindSprite(IReadOnlyList<Sprite>? list, RichTextGlyph g)
    {
        if (list == null) return null;
        // A non-negative index decides alone: out of range gives null without trying the name.
        // Names match exactly, and the first match wins.
        if (g.SpriteIndex >= 0) return g.SpriteIndex < list.Count ? list[g.SpriteIndex] : null;
        foreach (var s in list) if (s.Name == g.SpriteName) return s;
        return null;
    }
}
