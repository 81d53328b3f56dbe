using System.Numerics;
using Engine.UI;
using Protocol.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using FontStyle = Engine.UI.FontStyle;

namespace Engine.Raylib.UI;

/// <summary>
/// The game's faces (Noto Sans for text, Font Awesome solid for icons) loaded through Raylib: one glyph atlas per
/// face and pixel size drawn, plus a measuring atlas per face. Sizes are em sizes, as the style system uses them.
/// </summary>
internal sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    private static readonly int[] s_Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122 };

    /// <summary>Noto Sans ascent plus descent per em: the line box Raylib's pixel height stands for.</summary>
    public const float LineFactor = 1.362f;
    private const int MeasureSize = 64;

    private readonly Dictionary<(string Face, int Px), Font> m_Atlases = new();
    private readonly Dictionary<string, Font> m_Measure = new();
    private readonly Dictionary<string, bool> m_Missing = new();
    private static readonly int[] s_TextCodepoints = BuildTextCodepoints();
    private static readonly int[] s_IconCodepoints = Icons.All.Select(c => (int)c).ToArray();

    private static int[] BuildTextCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(s_Punctuation);
        return list.ToArray();
    }

    public static string FaceFile(FontStyle style, string? font, char c) =>
        Icons.IsIcon(c) || font == Icons.FontName ? "fa-solid-900.ttf" : style switch
        {
            FontStyle.Bold => "NotoSans-Bold.ttf",
            FontStyle.Italic => "NotoSans-Italic.ttf",
            FontStyle.BoldAndItalic => "NotoSans-BoldItalic.ttf",
            _ => "NotoSans-Regular.ttf",
        };

    private Font? Load(string face, int px)
    {
        bool icons = face.StartsWith("fa-", StringComparison.Ordinal);
        // A missing text face gives way to the built-in one: plainer, but every label still reads.
        if (m_Missing.ContainsKey(face)) return icons ? null : GetFontDefault();
        string? path = ContentDirectory.Resolve(Path.Combine("fonts", face));
        if (path == null || !File.Exists(path))
        {
            m_Missing[face] = true;
            Engine.Runtime.Log.Warning(icons
                ? $"Font file {face} was not found in content/fonts; the icons drawn with it are left out."
                : $"Font file {face} was not found in content/fonts; its text is drawn with the built-in font.");
            return icons ? null : GetFontDefault();
        }
        var cps = icons ? s_IconCodepoints : s_TextCodepoints;
        // Raylib sizes its atlas from the glyph count; a few wide icons at large sizes do not fit in it.
        var font = icons ? LoadRowAtlas(path, px, cps) : LoadFontEx(path, px, cps, cps.Length);
        if (font.Texture.Id == 0) { m_Missing[face] = true; return icons ? null : GetFontDefault(); }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Loads the glyphs and packs them side by side in one row: room for every glyph at every size.</summary>
    private static Font LoadRowAtlas(string path, int px, int[] cps)
    {
        const int pad = 4;
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = LoadFontData(data, bytes.Length, px, cp, cps.Length, FontType.Default);
        if (glyphs == null) return default;
        int w = 0, h = 1;
        for (int i = 0; i < cps.Length; i++)
        {
            w += glyphs[i].Image.Width + 2 * pad;
            h = Math.Max(h, glyphs[i].Image.Height + 2 * pad);
        }
        w = Math.Max(w, 1);
        // Grey and alpha, as Raylib's own atlases are: white everywhere, the glyph's coverage as alpha.
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        var recs = (Rectangle*)MemAlloc((uint)(sizeof(Rectangle) * cps.Length));
        int x = 0;
        for (int i = 0; i < cps.Length; i++)
        {
            var img = glyphs[i].Image;
            recs[i] = new Rectangle(x + pad, pad, img.Width, img.Height);
            var src = (byte*)img.Data;
            if (src != null)
                for (int y = 0; y < img.Height; y++)
                    for (int gx = 0; gx < img.Width; gx++)
                        pixels[((pad + y) * w + x + pad + gx) * 2 + 1] = src[y * img.Width + gx];
            x += img.Width + 2 * pad;
        }
        Raylib_cs.Texture2D texture;
        fixed (byte* p = pixels)
        {
            var atlas = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = LoadTextureFromImage(atlas);
        }
        return new Font { BaseSize = px, GlyphCount = cps.Length, GlyphPadding = pad, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    public Font? Atlas(string face, float emSize)
    {
        int px = Math.Clamp((int)MathF.Round(emSize * LineFactor), 4, 400);
        if (m_Atlases.TryGetValue((face, px), out var f)) return f;
        var loaded = Load(face, px);
        if (loaded is { } l) m_Atlases[(face, px)] = l;
        return loaded;
    }

    private Font? MeasureFont(string face)
    {
        if (m_Measure.TryGetValue(face, out var f)) return f;
        var loaded = Load(face, MeasureSize);
        if (loaded is { } l) m_Measure[face] = l;
        return loaded;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font)
    {
        float total = 0;
        foreach (char c in text)
        {
            if (char.IsLowSurrogate(c)) continue;
            var f = MeasureFont(FaceFile(style, font, c));
            if (f is not { } mf) { total += fontSize * 0.5f; continue; }
            int i = GetGlyphIndex(mf, c);
            float adv = mf.Glyphs[i].AdvanceX;
            // The built-in font has no advances: its glyph width and the library's own spacing of a tenth.
            if (adv == 0) adv = mf.Recs[i].Width + mf.BaseSize / 10f;
            total += adv * (fontSize * LineFactor) / mf.BaseSize;
        }
        return total;
    }

    public float LineHeight(float fontSize, FontStyle style, string? font) => fontSize * LineFactor;

    /// <summary>
    /// Draws one character with its line box's top left at <paramref name="topLeft"/>: four vertex colours, then
    /// scale and rotation (degrees) about the cell's centre.
    /// </summary>
    public void DrawGlyph(char c, Vector2 topLeft, float emSize, FontStyle style, string? fontName, ReadOnlySpan<Color> colors,
        float rotation = 0, float scale = 1, float cellWidth = 0)
    {
        var atlas = Atlas(FaceFile(style, fontName, c), emSize);
        if (atlas is not { } font) return;
        int i = GetGlyphIndex(font, c);
        float k = emSize * LineFactor / font.BaseSize;
        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        float pad = font.GlyphPadding;
        float x = topLeft.X + (glyph.OffsetX - pad) * k, y = topLeft.Y + (glyph.OffsetY - pad) * k;
        float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
        var centre = new Vector2(topLeft.X + (cellWidth > 0 ? cellWidth : glyph.AdvanceX * k) / 2, topLeft.Y + emSize * LineFactor / 2);
        Span<Vector2> corners = stackalloc Vector2[4] { new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h) };
        if (rotation != 0 || scale != 1)
        {
            float rad = rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            for (int v = 0; v < 4; v++)
            {
                var d = (corners[v] - centre) * scale;
                corners[v] = centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            }
        }
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        // Counter-clockwise as Raylib draws its own quads: top left, bottom left, bottom right, top right.
        Vertex(corners[0], u0, v0, colors[0]);
        Vertex(corners[3], u0, v1, colors[3]);
        Vertex(corners[2], u1, v1, colors[2]);
        Vertex(corners[1], u1, v0, colors[1]);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose()
    {
        // The built-in font is the library's own: it goes with the window.
        uint builtIn = GetFontDefault().Texture.Id;
        foreach (var f in m_Atlases.Values) if (f.Texture.Id != builtIn) UnloadFont(f);
        foreach (var f in m_Measure.Values) if (f.Texture.Id != builtIn) UnloadFont(f);
        m_Atlases.Clear();
        m_Measure.Clear();
    }
}
