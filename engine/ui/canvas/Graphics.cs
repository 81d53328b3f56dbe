using System.Numerics;
using Engine.Mathematics;
using PImage = Engine.Platform.Image;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>A picture for canvas images: a CPU image or a render target, and the pixel rectangle used of it.</summary>
public sealed class Sprite
{
    public Sprite(object texture, UIRect? rect = null, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        var size = TextureSize(texture);
        Rect = rect ?? new UIRect(0, 0, size.X, size.Y);
        Name = name ?? "";
    }

    public static Sprite Create(PImage image, string name = "") => new(image, null, name);

    /// <summary>An image, a texture or a render target.</summary>
    public object Texture { get; }
    public UIRect Rect { get; }
    public string Name { get; }

    public static Vector2 TextureSize(object? texture) => texture switch
    {
        PImage i => new Vector2(i.Width, i.Height),
        Engine.Platform.Texture2D t => new Vector2(t.Width, t.Height),
        RenderTexture r => new Vector2(r.Width, r.Height),
        _ => Vector2.Zero,
    };
}

/// <summary>The element a graphic draws through: it fills its rect and carries the graphic for the renderer.</summary>
public sealed class GraphicElement : VisualElement
{
    internal GraphicElement(Graphic g)
    {
        Graphic = g;
        UserData = g;
        Style.Position = Position.Absolute;
        Style.Left = 0; Style.Top = 0; Style.Right = 0; Style.Bottom = 0;
    }

    public Graphic Graphic { get; }

    public override string TypeName => "GraphicElement";
}

/// <summary>Something drawn in a rect: a colour, whether it catches the pointer, and a material.</summary>
public abstract class Graphic : Component
{
    private VisualElement? m_Element;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied into the colour by selectables (hover, press, disabled tints).</summary>
    public Color StateTint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    internal virtual VisualElement CreateElement() => new GraphicElement(this);

    public VisualElement Element => m_Element ??= CreateElement();

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn.</summary>
    public Color DrawColor => new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A);

    internal virtual void Sync(bool blocks)
    {
        var e = Element;
        e.Style.Display = Enabled ? DisplayStyle.Flex : DisplayStyle.None;
        e.PickingMode = Enabled && RaycastTarget && blocks ? PickingMode.Position : PickingMode.Ignore;
    }

    protected override void OnCreated() => _ = RectTransform;

    protected override void OnDestroyed() => Element.RemoveFromHierarchy();
}

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>
/// Shows a sprite (or a plain colour without one) in its rect: tint, override sprite, material, a UV rectangle
/// and a horizontal or vertical fill. A render target can be shown through <see cref="Texture"/>.
/// </summary>
public sealed class CanvasImage : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>A whole texture to show (an image or a render target), used when no sprite is set.</summary>
    public object? Texture { get; set; }

    /// <summary>The part of the picture shown, in 0..1 of its size (origin top left).</summary>
    public UIRect UVRect { get; set; } = new(0, 0, 1, 1);

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1 of the rect shown when filled.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>For horizontal fills 0 fills from the left, 1 from the right; vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    public bool PreserveAspect { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>The texture drawn (the active sprite's, else <see cref="Texture"/>).</summary>
    public object? ActiveTexture => ActiveSprite?.Texture ?? Texture;
}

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

    internal override void Sync(bool blocks)
    {
        base.Sync(blocks);
        var c = DrawColor;
        Label.Style.Color = new UIColor(c.R, c.G, c.B, c.A);
    }
}

/// <summary>Alpha, interactable and raycast blocking for a rect and everything beneath it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
