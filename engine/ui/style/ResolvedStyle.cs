/*
 * Offers a typed, read-only view of one element's current style and keeps no values of its own.
 * Most properties fetch a StyleValue through V and pick the component that fits their type:
 * Keyword, A, Length, Color, Vec2 or Ref. Size and position come from the element's Layout, and
 * margins and paddings from its box edges, so those are numbers rather than declared lengths.
 * Because each read goes to the element, a kept instance follows later changes.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The style in force on an element: the cascade result animated by running transitions; sizes and
/// offsets come from the last layout pass. This is what a renderer draws from.
/// </summary>
public sealed class ResolvedStyle
{
    private readonly VisualElement m_E;
    internal ResolvedStyle(VisualElement e) { m_E = e; }

    /// <summary>
    /// Returns a read-only reference into the element, which avoids copying a StyleValue on each
    /// property read.
    /// </summary>
    private ref readonly StyleValue V(StyleProperty p) => ref m_E.Cur(p);
    /// <summary>
    /// Serves callers that know the enum only as a type parameter; the properties below can cast
    /// the number directly.
    /// </summary>
    private T Kw<T>(StyleProperty p) where T : struct, Enum => (T)Enum.ToObject(typeof(T), V(p).Keyword);

    public DisplayStyle Display => (DisplayStyle)V(StyleProperty.Display).Keyword;
    public Visibility Visibility => (Visibility)V(StyleProperty.Visibility).Keyword;
    public Position Position => (Position)V(StyleProperty.Position).Keyword;
    public FlexDirection FlexDirection => (FlexDirection)V(StyleProperty.FlexDirection).Keyword;
    public Wrap FlexWrap => (Wrap)V(StyleProperty.FlexWrap).Keyword;
    public Justify JustifyContent => (Justify)V(StyleProperty.JustifyContent).Keyword;
    public Align AlignItems => (Align)V(StyleProperty.AlignItems).Keyword;
    public Align AlignSelf => (Align)V(StyleProperty.AlignSelf).Keyword;
    public float FlexGrow => V(StyleProperty.FlexGrow).A;
    public float FlexShrink => V(StyleProperty.FlexShrink).A;
    public Overflow Overflow => (Overflow)V(StyleProperty.Overflow).Keyword;

    /// <summary>Laid-out size and position relative to the parent.</summary>
    public float Width => m_E.Layout.Width;
    public float Height => m_E.Layout.Height;
    /// <summary>
    /// Left and Top report the laid-out position, not the declared Left and Top offsets.
    /// </summary>
    public float Left => m_E.Layout.X;
    public float Top => m_E.Layout.Y;

    /// <summary>
    /// The declared width, which may still be a percentage or auto; Width above is the laid-out
    /// result.
    /// </summary>
    public Length StyleWidth => V(StyleProperty.Width).Length;
    public Length StyleHeight => V(StyleProperty.Height).Length;

    /// <summary>
    /// Margins and paddings are read as floats from the box edges, so no unit is left to interpret.
    /// </summary>
    public float MarginLeft => m_E.m_Box.MarginL;
    public float MarginTop => m_E.m_Box.MarginT;
    public float MarginRight => m_E.m_Box.MarginR;
    public float MarginBottom => m_E.m_Box.MarginB;
    public float PaddingLeft => m_E.m_Box.PadL;
    public float PaddingTop => m_E.m_Box.PadT;
    public float PaddingRight => m_E.m_Box.PadR;
    public float PaddingBottom => m_E.m_Box.PadB;

    /// <summary>
    /// Border widths come straight from the style value, as they are plain numbers with nothing to
    /// resolve.
    /// </summary>
    public float BorderLeftWidth => V(StyleProperty.BorderLeftWidth).A;
    public float BorderTopWidth => V(StyleProperty.BorderTopWidth).A;
    public float BorderRightWidth => V(StyleProperty.BorderRightWidth).A;
    public float BorderBottomWidth => V(StyleProperty.BorderBottomWidth).A;
    public UIColor BorderLeftColor => V(StyleProperty.BorderLeftColor).Color;
    public UIColor BorderTopColor => V(StyleProperty.BorderTopColor).Color;
    public UIColor BorderRightColor => V(StyleProperty.BorderRightColor).Color;
    public UIColor BorderBottomColor => V(StyleProperty.BorderBottomColor).Color;

    /// <summary>Corner radii in pixels (percent of the element's width).</summary>
    public float BorderTopLeftRadius => Radius(StyleProperty.BorderTopLeftRadius);
    public float BorderTopRightRadius => Radius(StyleProperty.BorderTopRightRadius);
    public float BorderBottomRightRadius => Radius(StyleProperty.BorderBottomRightRadius);
    public float BorderBottomLeftRadius => Radius(StyleProperty.BorderBottomLeftRadius);

    /// <summary>
    /// Percentages use the width for every corner: 50% on an element 80 wide and 20 high gives 40.
    /// Auto counts as 0, and pixels pass through unchanged.
    /// </summary>
    private float Radius(StyleProperty p)
    {
        var l = V(p).Length;
        return l.Unit switch { LengthUnit.Percent => m_E.Layout.Width * l.Value / 100f, LengthUnit.Auto => 0, _ => l.Value };
    }

    public float Opacity => V(StyleProperty.Opacity).A;
    public UIColor BackgroundColor => V(StyleProperty.BackgroundColor).Color;
    /// <summary>
    /// Null when the value holds no image reference, so callers must check before drawing.
    /// </summary>
    public BackgroundImage? BackgroundImage => (BackgroundImage?)V(StyleProperty.BackgroundImage).Ref;
    public UIColor BackgroundImageTintColor => V(StyleProperty.BackgroundImageTintColor).Color;
    public UIColor Color => V(StyleProperty.Color).Color;
    public float FontSize => V(StyleProperty.FontSize).A;
    public FontStyle FontStyle => (FontStyle)V(StyleProperty.FontStyle).Keyword;
    public string? Font => (string?)V(StyleProperty.Font).Ref;
    public TextAnchor TextAlign => (TextAnchor)V(StyleProperty.TextAlign).Keyword;
    public WhiteSpace WhiteSpace => (WhiteSpace)V(StyleProperty.WhiteSpace).Keyword;
    public Vector2 Translate => V(StyleProperty.Translate).Vec2;
    public Vector2 Scale => V(StyleProperty.Scale).Vec2;
    public float Rotate => V(StyleProperty.Rotate).A;

    /// <summary>Transition lists as written; durations and delays in seconds (a single 0 when none is set).</summary>
    public IReadOnlyList<string> TransitionProperty => (string[])V(StyleProperty.TransitionProperty).Ref!;
    /// <summary>
    /// The cast exposes the stored array itself as a read-only list, so it must not be cast back
    /// and modified.
    /// </summary>
    public IReadOnlyList<float> TransitionDuration => (float[])V(StyleProperty.TransitionDuration).Ref!;
    public IReadOnlyList<float> TransitionDelay => (float[])V(StyleProperty.TransitionDelay).Ref!;
    public IReadOnlyList<EasingMode> TransitionTimingFunction => (EasingMode[])V(StyleProperty.TransitionTimingFunction).Ref!;

    /// <summary>
    /// Lets other engine code read a keyword when the property is chosen at run time; T must be the
    /// enum that belongs to that property.
    /// </summary>
    internal T Keyword<T>(StyleProperty p) where T : struct, Enum => Kw<T>(p);
}
