/*
 * Turns the panel into a list of draw commands and replays them in order through Raylib, so later
 * commands cover earlier ones. The parameterless Draw runs layout first, since the list is built
 * from its result, then passes the commands to the other overload. That one scales each command
 * from panel units to window pixels by UIScreen.Scale, keeps the clip stack and hands each kind to
 * its own method. Textures are uploaded on first use and kept by image instance until Refresh or
 * Dispose; text goes through the shared RaylibFonts.
 */
using System.Numerics;
using Engine.Platform;
using Engine.UI;
using Protocol.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ERenderTexture = Engine.Rendering.RenderTexture;
using PImage = Engine.Platform.Image;
using PTexture = Engine.Platform.Texture2D;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib.UI;

/// <summary>Draws the world's panel (documents and canvases in sort order) over the 3D scene.</summary>
internal sealed unsafe class RaylibUIRenderer : IDisposable
{
    private readonly RaylibFonts m_Fonts;
    private readonly UIDrawList m_List = new();
    /// <summary>
    /// Keyed by instance, not content: this is the owner of the uploaded textures, and Refresh must
    /// find exactly the image that changed.
    /// </summary>
    private readonly Dictionary<PImage, Texture2D> m_Textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a failed lookup, so a missing picture does not cost a disk search on
    /// every frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> m_Keyed = new(StringComparer.Ordinal);
    /// <summary>
    /// Only the top rectangle sets the scissor; a pushed one replaces the one beneath until it is
    /// popped.
    /// </summary>
    private readonly Stack<UIRect> m_Clips = new();

    /// <summary>
    /// The fonts are borrowed: Dispose leaves them to their owner.
    /// </summary>
    public RaylibUIRenderer(RaylibFonts fonts) { m_Fonts = fonts; }

    public UIDrawList DrawList => m_List;

    public void Draw()
    {
        var panel = UIPanel.Instance;
        panel.Layout();
        // The caret changes state every half second: at 0.7 s the product truncates to 1 and hides
        // it, at 1.2 s to 2 and shows it.
        m_List.ShowCaret = (int)(GetTime() * 2) % 2 == 0;
        m_List.Build(panel);
        Draw(m_List.Commands);
    }

    public void Draw(IReadOnlyList<UIDrawCommand> commands)
    {
        m_Clips.Clear();
        float k = UIScreen.Scale > 0 ? UIScreen.Scale : 1f;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (k != 1f) c = Scaled(c, k);
            switch (c.Kind)
            {
                // Raylib places the origin point at the rectangle's position, so passing the
                // centre and half the size turns it about its centre: a 40 by 10 box at (10, 20)
                // gets position (30, 25) and origin (20, 5).
                case UIDrawKind.Rect when c.Rotation != 0 && Radius(c.Radii) <= 0.5f:
                    DrawRectanglePro(new Rectangle(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2, c.Rect.Width, c.Rect.Height),
                        new Vector2(c.Rect.Width / 2, c.Rect.Height / 2), c.Rotation, ToColor(c.Color));
                    break;
                case UIDrawKind.Rect: FillRect(c.Rect, c.Radii, c.Color); break;
                case UIDrawKind.Border: DrawBorder(c); break;
                case UIDrawKind.Image: DrawImage(c); break;
                case UIDrawKind.Text: DrawText(c); break;
                case UIDrawKind.Glyph: DrawGlyph(c); break;
                case UIDrawKind.PushClip: m_Clips.Push(c.Rect); ApplyClip(); break;
                case UIDrawKind.PopClip: if (m_Clips.Count > 0) m_Clips.Pop(); ApplyClip(); break;
            }
        }
        // Pushes left without a pop would otherwise keep clipping whatever is drawn after the
        // panel.
        if (m_Clips.Count > 0) { m_Clips.Clear(); EndScissorMode(); }
    }

    /// <summary>A command in screen pixels: panel units times the window's scale.</summary>
    private static UIDrawCommand Scaled(UIDrawCommand c, float k)
    {
        // Lengths scale; rotation, UV and colour do not depend on the window size.
        c.Rect = new UIRect(c.Rect.X * k, c.Rect.Y * k, c.Rect.Width * k, c.Rect.Height * k);
        c.Radii *= k;
        c.BorderWidths *= k;
        c.FontSize *= k;
        return c;
    }

    private void ApplyClip()
    {
        if (m_Clips.Count == 0) { EndScissorMode(); return; }
        var r = m_Clips.Peek();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        // Rounding outwards keeps partly covered edge pixels: 10.4 to 20.2 becomes x 10 and width
        // 11. An inverted rectangle gives size 0.
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    internal static RColor ToColor(UIColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static Rectangle R(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Raylib's rounded rectangles take one roundness for all corners, so the largest radius stands
    /// for the four.
    /// </summary>
    private static float Radius(Vector4 radii) => MathF.Max(MathF.Max(radii.X, radii.Y), MathF.Max(radii.Z, radii.W));

    private static void FillRect(UIRect rect, Vector4 radii, UIColor color)
    {
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        float radius = Radius(radii);
        float m = MathF.Min(rect.Width, rect.Height);
        // Roundness is the radius as a share of half the shorter side: radius 10 on a 100 by 40
        // box gives 0.5, and radius 30 is capped at 1, a pill.
        if (radius <= 0.5f || m <= 0) DrawRectangleRec(R(rect), ToColor(color));
        else DrawRectangleRounded(R(rect), Math.Min(1f, 2 * radius / m), 12, ToColor(color));
    }

    private static void DrawBorder(in UIDrawCommand c)
    {
        // X, Y, Z and W are the left, top, right and bottom widths, as DrawSide reads them.
        var w = c.BorderWidths;
        float t = MathF.Max(MathF.Max(w.X, w.Y), MathF.Max(w.Z, w.W));
        if (t <= 0) return;
        var rect = c.Rect;
        float radius = Radius(c.Radii);
        int sides = (w.X > 0 ? 1 : 0) + (w.Y > 0 ? 1 : 0) + (w.Z > 0 ? 1 : 0) + (w.W > 0 ? 1 : 0);
        if (sides == 1) { DrawSide(c, t, radius); return; }
        // Raylib strokes outside the rectangle; keep the border inside the element's box.
        var inner = new UIRect(rect.X + t, rect.Y + t, rect.Width - 2 * t, rect.Height - 2 * t);
        // A border too thick to leave a hole becomes a solid fill, as with 5 on a 10 by 10 box.
        if (inner.Width <= 0 || inner.Height <= 0) { FillRect(rect, c.Radii, c.Color); return; }
        // The rounded stroke grows outwards from the inner box, so its radius loses the thickness:
        // 12 with a border of 2 gives 10 inside and 12 at the outer edge. The square variant
        // strokes inwards and takes the full box.
        float ir = MathF.Max(0, radius - t), m = MathF.Min(inner.Width, inner.Height);
        if (radius <= 0.5f) DrawRectangleLinesEx(R(rect), t, ToColor(c.Color));
        else DrawRectangleRoundedLinesEx(R(inner), Math.Min(1f, 2 * ir / m), 12, t, ToColor(c.Color));
    }

    /// <summary>One side of a border: a quarter of the ring on a circle (turned with the element), else a strip.</summary>
    private static void DrawSide(in UIDrawCommand c, float t, float radius)
    {
        var w = c.BorderWidths;
        var rect = c.Rect;
        var color = ToColor(c.Color);
        float m = MathF.Min(rect.Width, rect.Height);
        // Raylib's angles run clockwise from the right on the screen: left 135-225, top 225-315, right 315-405, bottom 45-135.
        float start = w.X > 0 ? 135 : w.Y > 0 ? 225 : w.Z > 0 ? 315 : 45;
        // The half pixel of slack lets rounding errors still count as a circle: a 40 by 40 box
        // needs a radius of 19.5 or more.
        if (radius >= m / 2 - 0.5f && m > 0)
        {
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            DrawRing(centre, MathF.Max(0, m / 2 - t), m / 2, start + c.Rotation, start + 90 + c.Rotation, 24, color);
            return;
        }
        if (w.X > 0) DrawRectangleRec(new Rectangle(rect.X, rect.Y, w.X, rect.Height), color);
        else if (w.Y > 0) DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, w.Y), color);
        else if (w.Z > 0) DrawRectangleRec(new Rectangle(rect.XMax - w.Z, rect.Y, w.Z, rect.Height), color);
        else DrawRectangleRec(new Rectangle(rect.X, rect.YMax - w.W, rect.Width, w.W), color);
    }

    private void DrawImage(in UIDrawCommand c)
    {
        Texture2D tex;
        bool flip = false;
        // A render target without a native texture and a key that finds no picture both reach the
        // default, which fills the box with the command's colour.
        switch (c.Texture)
        {
            case PImage img: tex = TextureOf(img); break;
            case PTexture pt: tex = TextureOf(pt); break;
            case ERenderTexture rt when rt.NativeHandle is RenderTexture2D native: tex = native.Texture; flip = true; break;
            case string key when Keyed(key) is { } k: tex = k; break;
            default: FillRect(c.Rect, c.Radii, c.Color); return;
        }
        if (tex.Id == 0) return;
        var uv = c.UV;
        // UV values are fractions of the texture, while Raylib's source rectangle is in texels.
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        // Render targets are stored bottom up.
        if (flip) src = new Rectangle(src.X, tex.Height - src.Y, src.Width, -src.Height);
        DrawTexturePro(tex, src, R(c.Rect), Vector2.Zero, 0, ToColor(c.Color));
    }

    private Texture2D TextureOf(PImage img)
    {
        if (m_Textures.TryGetValue(img, out var t)) return t;
        // The pixels stay pinned only for the upload, which copies them to the GPU. The temporary
        // Raylib image must not be unloaded, because its memory belongs to the managed array.
        fixed (byte* p = img.Pixels)
        {
            var rimg = new Raylib_cs.Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(rimg);
        }
        SetTextureFilter(t, TextureFilter.Bilinear);
        m_Textures[img] = t;
        return t;
    }

    /// <summary>
    /// Drawing calls TextureOf repeatedly; this set keeps the Changed handler from being attached
    /// more than once per texture.
    /// </summary>
    private readonly HashSet<PTexture> m_Watched = new(ReferenceEqualityComparer.Instance);

    private Texture2D TextureOf(PTexture t)
    {
        // A texture whose pixels are replaced drops the uploaded copy of its old image.
        if (m_Watched.Add(t)) t.Changed += changed => Refresh(m_Uploaded.TryGetValue(changed, out var old) ? old : changed.Image);
        m_Uploaded[t] = t.Image;
        return TextureOf(t.Image);
    }

    /// <summary>
    /// The image last drawn for each texture. When Changed fires, the texture may already hold its
    /// new image, so the old upload has to be found through this record.
    /// </summary>
    private readonly Dictionary<PTexture, PImage> m_Uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets the GPU copy of an image whose pixels changed.</summary>
    public void Refresh(PImage img)
    {
        // Once the entry is gone, the next draw of the image uploads it again; an image never
        // uploaded is ignored.
        if (m_Textures.Remove(img, out var t)) UnloadTexture(t);
    }

    private Texture2D? Keyed(string key)
    {
        if (m_Keyed.TryGetValue(key, out var t)) return t;
        Texture2D? result = null;
        string? path = ContentDirectory.Resolve(key.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? key : key + ".png");
        if (path != null && File.Exists(path) && Png.TryDecode(File.ReadAllBytes(path), out var img, out _) && img != null)
            result = TextureOf(img);
        // Failures are stored as well, so a file added later is not picked up while this entry
        // lasts.
        m_Keyed[key] = result;
        return result;
    }

    private void DrawText(in UIDrawCommand c)
    {
        Span<RColor> colors = stackalloc RColor[4];
        colors.Fill(ToColor(c.Color));
        float x = c.Rect.X;
        var text = c.Text!;
        Span<char> one = stackalloc char[1];
        foreach (char ch in text)
        {
            one[0] = ch;
            float w = m_Fonts.MeasureWidth(one, c.FontSize, c.Style, c.Font);
            // Whitespace moves the pen by its width but draws nothing.
            if (!char.IsWhiteSpace(ch)) m_Fonts.DrawGlyph(ch, new Vector2(x, c.Rect.Y), c.FontSize, c.Style, c.Font, colors, cellWidth: w);
            x += w;
        }
    }

    private void DrawGlyph(in UIDrawCommand c)
    {
        var g = c.Glyph!;
        Span<RColor> colors = stackalloc RColor[4];
        for (int v = 0; v < 4; v++)
        {
            var vc = g.VertexColors[v];
            // The command's opacity multiplies each corner's alpha: 0.8 at opacity 0.5 draws at
            // 0.4.
            colors[v] = ToColor(new UIColor(vc.R, vc.G, vc.B, vc.A * c.Opacity));
        }
        // Offsets are in the glyph's own units, so they grow by the ratio of drawn to laid-out
        // height: 30 over 20 turns an offset of 4 into 6. The lower bound prevents division by
        // zero.
        float k = c.Rect.Height / MathF.Max(1e-3f, g.Rect.Height);
        var pos = new Vector2(c.Rect.X + g.Offset.X * k, c.Rect.Y + g.Offset.Y * k);
        m_Fonts.DrawGlyph(g.Character, pos, c.FontSize, c.Style, c.Font, colors, g.Rotation, g.Scale, c.Rect.Width);
    }

    public void Dispose()
    {
        foreach (var t in m_Textures.Values) UnloadTexture(t);
        m_Textures.Clear();
        // Keyed textures were uploaded through TextureOf and are already freed above, so this
        // cache is only emptied; unloading here would free them twice.
        m_Keyed.Clear();
    }
}
