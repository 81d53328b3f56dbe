using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A canvas text label. It draws through a rich-text label, so tags are read when <see cref="RichText"/> is on,
/// and its glyphs, links and visible-character limit are those of <see cref="Label"/>.
/// </summary>
public sealed class CanvasText : Graphic
{
    private RichTextLabel? m_Label;

    internal override VisualElement CreateElement()
    {
        var l = new RichTextLabel { UserData = this };
        l.Style.Position = Position.Absolute;
        l.Style.Left = 0; l.Style.Top = 0; l.Style.Right = 0; l.Style.Bottom = 0;
        l.Style.FontSize = m_FontSize;
        l.Style.TextAlign = TextAnchor.UpperLeft;
        m_Label = l;
        return l;
    }

    public RichTextLabel Label => m_Label ?? (RichTextLabel)Element;

    public string Text { get => Label.Text; set => Label.Text = value ?? ""; }

    public bool RichText { get => Label.RichText; set => Label.RichText = value; }

    private float m_FontSize = 30;
    public float FontSize { get => m_FontSize; set { m_FontSize = value; Label.Style.FontSize = value; } }

    public FontStyle FontStyle { get => Label.Style.FontStyle ?? FontStyle.Normal; set => Label.Style.FontStyle = value; }

    /// <summary>The font's catalog key; none for the UI's default font.</summary>
    public string? Font { get => Label.Style.Font; set => Label.Style.Font = value; }

    public TextAnchor Alignment { get => Label.Style.TextAlign ?? TextAnchor.UpperLeft; set => Label.Style.TextAlign = value; }

    public bool Wrap { get => Label.Style.WhiteSpace != WhiteSpace.NoWrap; set => Label.Style.WhiteSpace = value ? WhiteSpace.Normal : WhiteSpace.NoWrap; }

    public int MaxVisibleCharacters { get => Label.MaxVisibleCharacters; set => Label.MaxVisibleCharacters = value; }

    public IReadOnlyList<Sprite>? Sprites { get => Label.Sprites; set => Label.Sprites = value; }

    public RichTextLayoutResult TextInfo => Label.TextInfo;

    public bool HavePropertiesChanged => Label.HavePropertiesChanged;

    /// <summary>The link under a screen point (pixels, origin bottom left), or −1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint)
    {
        return Label.FindIntersectingLink(UIScreen.ScreenToPanel(screenPoint, Label.Panel ?? UIPanel.Instance));
    }

    public void ForceMeshUpdate() => Label.ForceMeshUpdate();

    public void UpdateVertexData() => Label.UpdateVertexData();

    internal override void CopyElementState(VisualElement source, VisualElement own)
    {
        if (source is not RichTextLabel from || own is not RichTextLabel to) return;
        to.Text = from.Text;
        to.RichText = from.RichText;
        to.MaxVisibleCharacters = from.MaxVisibleCharacters;
        to.Sprites = from.Sprites;
    }

    internal override void Sync(bool blocks)
    {
        base.Sync(blocks);
        var c = DrawColor;
        Label.Style.Color = new UIColor(c.R, c.G, c.B, c.A);
    }
}
