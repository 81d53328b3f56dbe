using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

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

    internal override void OwnClonedState()
    {
        var shared = m_Element;
        if (shared == null) return;
        m_Element = null;
        var own = CreateElement();
        own.CopyLookFrom(shared);
        CopyElementState(shared, own);
        m_Element = own;
    }

    /// <summary>What a clone's element takes from the source's beyond its look (a label's text).</summary>
    internal virtual void CopyElementState(VisualElement source, VisualElement own) { }

    protected override void OnCreated() => _ = RectTransform;

    protected override void OnDestroyed() => Element.RemoveFromHierarchy();
}
