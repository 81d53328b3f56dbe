using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// A label that reads rich-text tags (plain labels never do). It lays its text out glyph by glyph, can show only
/// the first characters, reports its links and finds the link under a point; callers may rewrite each glyph's
/// vertex colours and transform between layouts and call <see cref="UpdateVertexData"/>.
/// </summary>
public class RichTextLabel : Label
{
    private bool m_RichText = true;
    private int m_MaxVisible = int.MaxValue;
    private RichTextLayoutResult? m_Info;
    private (string Text, float Size, FontStyle Style, string? Font, UIColor Color, bool Wrap, TextAnchor Align, UIRect Box, bool Rich) m_Key;

    public RichTextLabel() { }
    public RichTextLabel(string text) { Text = text; }

    public override string TypeName => "RichTextLabel";

    public override string Text
    {
        get => base.Text;
        set
        {
            if (base.Text == (value ?? "")) return;
            base.Text = value!;
            HavePropertiesChanged = true;
        }
    }

    /// <summary>With this off the label shows its text as written, tags and all.</summary>
    public bool RichText
    {
        get => m_RichText;
        set
        {
            if (m_RichText == value) return;
            m_RichText = value;
            HavePropertiesChanged = true;
            Panel?.MarkLayoutDirty();
        }
    }

    /// <summary>How many visible characters are drawn (tags are not characters; a sprite is one).</summary>
    public int MaxVisibleCharacters
    {
        get => m_MaxVisible;
        set { m_MaxVisible = Math.Max(0, value); Panel?.MarkRenderDirty(); }
    }

    /// <summary>The pictures of sprite tags, by index or by name (the draw list's shared ones when none).</summary>
    public IReadOnlyList<Sprite>? Sprites { get; set; }

    /// <summary>Set whenever the text or a setting changed since the glyphs were last built.</summary>
    public bool HavePropertiesChanged { get; set; } = true;

    /// <summary>The glyphs, lines and links of the last layout (laid out now when there is none yet).</summary>
    public RichTextLayoutResult TextInfo => m_Info ?? ForceMeshUpdate();

    /// <summary>Number of visible characters of the text.</summary>
    public int CharacterCount => TextInfo.CharacterCount;

    public IReadOnlyList<RichTextLink> Links => TextInfo.Links;

    /// <summary>The link under a panel point, or −1.</summary>
    public int FindIntersectingLink(Vector2 panelPoint) => TextInfo.FindLinkAt(WorldToLocal(panelPoint));

    /// <summary>Tells the renderer that glyph colours or transforms were rewritten.</summary>
    public void UpdateVertexData() => Panel?.MarkRenderDirty();

    /// <summary>Lays the text out now in the current content box (glyph rewrites are dropped).</summary>
    public RichTextLayoutResult ForceMeshUpdate()
    {
        m_Key = default;
        Build(Panel?.FontMetrics ?? FixedWidthFontMetrics.Instance, ContentRect);
        return m_Info!;
    }

    private RichTextLayout.Settings Settings()
    {
        var rs = ResolvedStyle;
        return new RichTextLayout.Settings(rs.FontSize, rs.FontStyle, rs.Font, rs.Color, rs.WhiteSpace == WhiteSpace.Normal, rs.TextAlign);
    }

    private RichTextDocument Document() => m_RichText ? RichTextParser.Parse(Text) : PlainDocument(Text);

    private static RichTextDocument PlainDocument(string text)
    {
        var chars = new List<RichTextChar>(text.Length);
        foreach (var c in text) chars.Add(new RichTextChar(c, RichTextFormat.Plain));
        return new RichTextDocument(chars, new List<RichTextLink>());
    }

    internal override Vector2 MeasureIntrinsic(IFontMetrics fm, float maxContentWidth)
    {
        var s = Settings();
        var box = new UIRect(0, 0, s.Wrap ? maxContentWidth : float.NaN, float.NaN);
        return RichTextLayout.Layout(Document(), fm, s, box).Size;
    }

    internal override void ArrangeIntrinsic(IFontMetrics fm)
    {
        base.ArrangeIntrinsic(fm);
        Build(fm, ContentRect);
    }

    private void Build(IFontMetrics fm, UIRect box)
    {
        var s = Settings();
        var key = (Text, s.FontSize, s.Style, s.Font, s.Color, s.Wrap, s.Align, box, m_RichText);
        // Same text in the same box: keep the glyphs, so rewrites made by callers survive a layout pass.
        if (m_Info != null && key.Equals(m_Key)) return;
        m_Key = key;
        m_Info = RichTextLayout.Layout(Document(), fm, s, box);
        HavePropertiesChanged = false;
        Panel?.MarkRenderDirty();
    }

    // Layout files may name the kind before any code has touched the type.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterKind()
    {
        ElementKinds.Register<RichTextLabel>("RichTextLabel", () => new RichTextLabel(),
            UIAttribute.Bool<RichTextLabel>("rich-text", (e, b) => e.RichText = b),
            UIAttribute.Int<RichTextLabel>("max-visible-characters", (e, n) => e.MaxVisibleCharacters = n));
    }
}
