using System.Numerics;

namespace Engine.UI;

/// <summary>An element that shows text, sized by the font metrics when its size is auto.</summary>
public class TextElement : VisualElement
{
    private string m_Text = "";
    private readonly List<TextLine> m_Lines = new();

    public virtual string Text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            MarkLayoutDirty();
            Panel?.MarkRenderDirty();
        }
    }

    /// <summary>The text as drawn (masked for password fields).</summary>
    public virtual string DisplayText => m_Text;

    /// <summary>Lines as laid out in the last pass, positioned in the content box by the text alignment.</summary>
    public IReadOnlyList<TextLine> TextLines => m_Lines;

    internal override bool HasIntrinsicContent => true;

    // The last two line breaks, keyed by everything they depend on (layout asks several times a pass).
    private sealed class BreakEntry
    {
        public string Text = ""; public float Size; public FontStyle Style; public string? Font; public bool Wrap; public float Max;
        public IFontMetrics? Fm; public List<(string, float)> Lines = new(); public float Width;
        public bool OneLine;   // text without newlines kept whole: the same for any width it fits in

        public bool Hit(string text, float size, FontStyle style, string? font, bool wrap, float max, IFontMetrics fm)
        {
            if (!ReferenceEquals(Fm, fm) || Text != text || Size != size || Style != style || Font != font) return false;
            if (Wrap == wrap && (!wrap || Max == max || (float.IsNaN(Max) && float.IsNaN(max)))) return true;
            // Mirrors the single-line shortcut of TextLayout.Break.
            return OneLine && (!wrap || float.IsNaN(max) || Width <= max + 0.01f || text.IndexOf(' ') < 0);
        }
    }

    private BreakEntry? m_Break0, m_Break1;

    private BreakEntry Break(IFontMetrics fm, float maxWidth)
    {
        var rs = ResolvedStyle;
        string text = DisplayText;
        float size = rs.FontSize; var style = rs.FontStyle; var font = rs.Font; bool wrap = rs.WhiteSpace == WhiteSpace.Normal;
        if (m_Break0 != null && m_Break0.Hit(text, size, style, font, wrap, maxWidth, fm)) return m_Break0;
        if (m_Break1 != null && m_Break1.Hit(text, size, style, font, wrap, maxWidth, fm)) return m_Break1;
        var entry = m_Break1 ?? new BreakEntry();
        entry.Lines = TextLayout.Break(text, fm, size, style, font, wrap, maxWidth);
        entry.Width = 0;
        foreach (var l in entry.Lines) entry.Width = MathF.Max(entry.Width, l.Item2);
        entry.OneLine = entry.Lines.Count == 1 && text.IndexOf('\n') < 0 && entry.Lines[0].Item1.Length == text.Length;
        entry.Text = text; entry.Size = size; entry.Style = style; entry.Font = font; entry.Wrap = wrap; entry.Max = maxWidth; entry.Fm = fm;
        m_Break1 = m_Break0;
        m_Break0 = entry;
        return entry;
    }

    internal override Vector2 MeasureIntrinsic(IFontMetrics fm, float maxContentWidth)
    {
        var rs = ResolvedStyle;
        var b = Break(fm, maxContentWidth);
        return new Vector2(b.Width, b.Lines.Count * fm.LineHeight(rs.FontSize, rs.FontStyle, rs.Font));
    }

    internal override void ArrangeIntrinsic(IFontMetrics fm)
    {
        var rs = ResolvedStyle;
        var content = ContentRect;
        var broken = Break(fm, content.Width).Lines;
        float lh = fm.LineHeight(rs.FontSize, rs.FontStyle, rs.Font);
        float total = broken.Count * lh;
        int a = (int)rs.TextAlign;
        int col = a % 3, rowIdx = a / 3;
        float y0 = content.Y + rowIdx switch { 1 => (content.Height - total) / 2, 2 => content.Height - total, _ => 0 };
        m_Lines.Clear();
        for (int i = 0; i < broken.Count; i++)
        {
            var (text, w) = broken[i];
            float x = content.X + col switch { 1 => (content.Width - w) / 2, 2 => content.Width - w, _ => 0 };
            m_Lines.Add(new TextLine(text, x, y0 + i * lh, w, lh));
        }
    }

    /// <summary>Moves every laid-out line sideways (a one-line field scrolled to its caret).</summary>
    private protected void ShiftLines(float dx)
    {
        for (int i = 0; i < m_Lines.Count; i++) m_Lines[i] = m_Lines[i] with { X = m_Lines[i].X + dx };
    }

    /// <summary>Width of the first <paramref name="length"/> characters of the display text (caret placement).</summary>
    public float MeasurePrefix(int length)
    {
        var fm = Panel?.FontMetrics ?? FixedWidthFontMetrics.Instance;
        var rs = ResolvedStyle;
        var t = DisplayText;
        return fm.MeasureWidth(t.AsSpan(0, Math.Clamp(length, 0, t.Length)), rs.FontSize, rs.FontStyle, rs.Font);
    }
}
