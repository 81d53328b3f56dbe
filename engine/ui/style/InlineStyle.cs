/*
 * Gives typed access to the inline values of one element, which owns the storage. Each property
 * pairs a StyleProperty id with a helper that packs the C# value into a StyleValue or unpacks it
 * again. All writes, including those from text and from the shorthand methods, end in the owner's
 * SetInline, where null removes the entry. Reads go through TryGetInline, so they show only what
 * was set inline, not the cascaded or animated result that ResolvedStyle reports.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Inline style of one element. Each property reads back the inline value (null when unset); writing null
/// clears it so the sheets apply again.
/// </summary>
public sealed class InlineStyle
{
    /// <summary>
    /// The element that holds the values; this object keeps no copy, so a read reflects the latest
    /// write.
    /// </summary>
    private readonly VisualElement m_Owner;
    internal InlineStyle(VisualElement owner) { m_Owner = owner; }

    /// <summary>
    /// Keywords are stored as plain numbers and turned back into the enum here. Enum.ToObject does
    /// not check that the number is a declared member, so T must be the enum the property was
    /// written with.
    /// </summary>
    private T? GetKw<T>(StyleProperty p) where T : struct, Enum =>
        m_Owner.TryGetInline(p, out var v) ? (T)Enum.ToObject(typeof(T), v.Keyword) : null;
    /// <summary>
    /// Stores the member's number, so Align.Center is kept as 2. The conversion goes through
    /// Convert because a generic T cannot be cast to int directly.
    /// </summary>
    private void SetKw<T>(StyleProperty p, T? value) where T : struct, Enum =>
        m_Owner.SetInline(p, value is { } x ? StyleValue.FromKeyword(Convert.ToInt32(x, System.Globalization.CultureInfo.InvariantCulture)) : null);
    /// <summary>
    /// Null means that no inline value exists; Length.Auto is different, being a stored value with
    /// its own unit.
    /// </summary>
    private Length? GetLen(StyleProperty p) => m_Owner.TryGetInline(p, out var v) ? v.Length : null;
    private void SetLen(StyleProperty p, Length? value) => m_Owner.SetInline(p, value is { } x ? StyleValue.FromLength(x) : null);
    /// <summary>
    /// Plain numbers live in the A component of the value. Zero is a real setting here and does not
    /// clear the property; only null does.
    /// </summary>
    private float? GetNum(StyleProperty p) => m_Owner.TryGetInline(p, out var v) ? v.A : null;
    private void SetNum(StyleProperty p, float? value) => m_Owner.SetInline(p, value is { } x ? StyleValue.FromNumber(x) : null);
    /// <summary>
    /// Colours follow the same pattern: a fully transparent colour is still a set value, while null
    /// means unset.
    /// </summary>
    private UIColor? GetCol(StyleProperty p) => m_Owner.TryGetInline(p, out var v) ? v.Color : null;
    private void SetCol(StyleProperty p, UIColor? value) => m_Owner.SetInline(p, value is { } x ? StyleValue.FromColor(x) : null);

    /// <summary>Writes one property from its style-sheet text ("width", "50%"); throws on a bad name or value.</summary>
    public void SetFromText(string property, string value)
    {
        // One declaration may produce several property values, so they are collected in a list
        // first.
        var list = new List<(StyleProperty, StyleValue)>();
        var err = StyleProperties.ParseDeclaration(property, value, list);
        // The error check comes before the first SetInline, so a rejected declaration leaves the
        // element's inline values as they were.
        if (err != null) throw new ArgumentException(err);
        foreach (var (id, v) in list) m_Owner.SetInline(id, v);
    }

    /// <summary>Clears one inline property (back to the sheets).</summary>
    public void Clear(StyleProperty property) => m_Owner.SetInline(property, null);

    /// <summary>
    /// The enum given to GetKw must match the one the property is written with, as the stored
    /// number carries no type.
    /// </summary>
    public DisplayStyle? Display { get => GetKw<DisplayStyle>(StyleProperty.Display); set => SetKw(StyleProperty.Display, value); }
    public Visibility? Visibility { get => GetKw<Visibility>(StyleProperty.Visibility); set => SetKw(StyleProperty.Visibility, value); }
    public Position? Position { get => GetKw<Position>(StyleProperty.Position); set => SetKw(StyleProperty.Position, value); }
    /// <summary>
    /// Offsets and sizes are Length values, so pixels, percent and auto are all possible, and a
    /// bare float such as 20f converts to pixels.
    /// </summary>
    public Length? Left { get => GetLen(StyleProperty.Left); set => SetLen(StyleProperty.Left, value); }
    public Length? Top { get => GetLen(StyleProperty.Top); set => SetLen(StyleProperty.Top, value); }
    public Length? Right { get => GetLen(StyleProperty.Right); set => SetLen(StyleProperty.Right, value); }
    public Length? Bottom { get => GetLen(StyleProperty.Bottom); set => SetLen(StyleProperty.Bottom, value); }
    public Length? Width { get => GetLen(StyleProperty.Width); set => SetLen(StyleProperty.Width, value); }
    public Length? Height { get => GetLen(StyleProperty.Height); set => SetLen(StyleProperty.Height, value); }
    public Length? MinWidth { get => GetLen(StyleProperty.MinWidth); set => SetLen(StyleProperty.MinWidth, value); }
    public Length? MinHeight { get => GetLen(StyleProperty.MinHeight); set => SetLen(StyleProperty.MinHeight, value); }
    public Length? MaxWidth { get => GetLen(StyleProperty.MaxWidth); set => SetLen(StyleProperty.MaxWidth, value); }
    public Length? MaxHeight { get => GetLen(StyleProperty.MaxHeight); set => SetLen(StyleProperty.MaxHeight, value); }
    public FlexDirection? FlexDirection { get => GetKw<FlexDirection>(StyleProperty.FlexDirection); set => SetKw(StyleProperty.FlexDirection, value); }
    /// <summary>
    /// The flex factors are unitless numbers, unlike FlexBasis below, which is a Length.
    /// </summary>
    public float? FlexGrow { get => GetNum(StyleProperty.FlexGrow); set => SetNum(StyleProperty.FlexGrow, value); }
    public float? FlexShrink { get => GetNum(StyleProperty.FlexShrink); set => SetNum(StyleProperty.FlexShrink, value); }
    public Length? FlexBasis { get => GetLen(StyleProperty.FlexBasis); set => SetLen(StyleProperty.FlexBasis, value); }
    public Wrap? FlexWrap { get => GetKw<Wrap>(StyleProperty.FlexWrap); set => SetKw(StyleProperty.FlexWrap, value); }
    public Justify? JustifyContent { get => GetKw<Justify>(StyleProperty.JustifyContent); set => SetKw(StyleProperty.JustifyContent, value); }
    public Align? AlignItems { get => GetKw<Align>(StyleProperty.AlignItems); set => SetKw(StyleProperty.AlignItems, value); }
    public Align? AlignSelf { get => GetKw<Align>(StyleProperty.AlignSelf); set => SetKw(StyleProperty.AlignSelf, value); }
    /// <summary>
    /// Margins and paddings are set per side; SetMargin and SetPadding write all four at once.
    /// </summary>
    public Length? MarginLeft { get => GetLen(StyleProperty.MarginLeft); set => SetLen(StyleProperty.MarginLeft, value); }
    public Length? MarginTop { get => GetLen(StyleProperty.MarginTop); set => SetLen(StyleProperty.MarginTop, value); }
    public Length? MarginRight { get => GetLen(StyleProperty.MarginRight); set => SetLen(StyleProperty.MarginRight, value); }
    public Length? MarginBottom { get => GetLen(StyleProperty.MarginBottom); set => SetLen(StyleProperty.MarginBottom, value); }
    public Length? PaddingLeft { get => GetLen(StyleProperty.PaddingLeft); set => SetLen(StyleProperty.PaddingLeft, value); }
    public Length? PaddingTop { get => GetLen(StyleProperty.PaddingTop); set => SetLen(StyleProperty.PaddingTop, value); }
    public Length? PaddingRight { get => GetLen(StyleProperty.PaddingRight); set => SetLen(StyleProperty.PaddingRight, value); }
    public Length? PaddingBottom { get => GetLen(StyleProperty.PaddingBottom); set => SetLen(StyleProperty.PaddingBottom, value); }
    /// <summary>
    /// Border widths are plain floats, so they cannot hold percent or auto as margins and paddings
    /// can.
    /// </summary>
    public float? BorderLeftWidth { get => GetNum(StyleProperty.BorderLeftWidth); set => SetNum(StyleProperty.BorderLeftWidth, value); }
    public float? BorderTopWidth { get => GetNum(StyleProperty.BorderTopWidth); set => SetNum(StyleProperty.BorderTopWidth, value); }
    public float? BorderRightWidth { get => GetNum(StyleProperty.BorderRightWidth); set => SetNum(StyleProperty.BorderRightWidth, value); }
    public float? BorderBottomWidth { get => GetNum(StyleProperty.BorderBottomWidth); set => SetNum(StyleProperty.BorderBottomWidth, value); }
    public UIColor? BorderLeftColor { get => GetCol(StyleProperty.BorderLeftColor); set => SetCol(StyleProperty.BorderLeftColor, value); }
    public UIColor? BorderTopColor { get => GetCol(StyleProperty.BorderTopColor); set => SetCol(StyleProperty.BorderTopColor, value); }
    public UIColor? BorderRightColor { get => GetCol(StyleProperty.BorderRightColor); set => SetCol(StyleProperty.BorderRightColor, value); }
    public UIColor? BorderBottomColor { get => GetCol(StyleProperty.BorderBottomColor); set => SetCol(StyleProperty.BorderBottomColor, value); }
    /// <summary>
    /// Radii are Length values; ResolvedStyle turns a percentage into pixels using the element's
    /// laid-out width.
    /// </summary>
    public Length? BorderTopLeftRadius { get => GetLen(StyleProperty.BorderTopLeftRadius); set => SetLen(StyleProperty.BorderTopLeftRadius, value); }
    public Length? BorderTopRightRadius { get => GetLen(StyleProperty.BorderTopRightRadius); set => SetLen(StyleProperty.BorderTopRightRadius, value); }
    public Length? BorderBottomRightRadius { get => GetLen(StyleProperty.BorderBottomRightRadius); set => SetLen(StyleProperty.BorderBottomRightRadius, value); }
    public Length? BorderBottomLeftRadius { get => GetLen(StyleProperty.BorderBottomLeftRadius); set => SetLen(StyleProperty.BorderBottomLeftRadius, value); }
    public Overflow? Overflow { get => GetKw<Overflow>(StyleProperty.Overflow); set => SetKw(StyleProperty.Overflow, value); }
    public float? Opacity { get => GetNum(StyleProperty.Opacity); set => SetNum(StyleProperty.Opacity, value); }
    public UIColor? BackgroundColor { get => GetCol(StyleProperty.BackgroundColor); set => SetCol(StyleProperty.BackgroundColor, value); }
    public UIColor? BackgroundImageTintColor { get => GetCol(StyleProperty.BackgroundImageTintColor); set => SetCol(StyleProperty.BackgroundImageTintColor, value); }
    public UIColor? Color { get => GetCol(StyleProperty.Color); set => SetCol(StyleProperty.Color, value); }
    public float? FontSize { get => GetNum(StyleProperty.FontSize); set => SetNum(StyleProperty.FontSize, value); }
    public FontStyle? FontStyle { get => GetKw<FontStyle>(StyleProperty.FontStyle); set => SetKw(StyleProperty.FontStyle, value); }
    public TextAnchor? TextAlign { get => GetKw<TextAnchor>(StyleProperty.TextAlign); set => SetKw(StyleProperty.TextAlign, value); }
    public WhiteSpace? WhiteSpace { get => GetKw<WhiteSpace>(StyleProperty.WhiteSpace); set => SetKw(StyleProperty.WhiteSpace, value); }
    /// <summary>
    /// Written through FromAngle instead of SetNum, yet read back from the A component, which is
    /// also where ResolvedStyle.Rotate looks.
    /// </summary>
    public float? Rotate { get => GetNum(StyleProperty.Rotate); set => m_Owner.SetInline(StyleProperty.Rotate, value is { } x ? StyleValue.FromAngle(x) : null); }

    /// <summary>
    /// The text is kept in the value's object reference, so the getter casts it back. Null clears
    /// the property, while an empty string is stored as a value.
    /// </summary>
    public string? Font
    {
        get => m_Owner.TryGetInline(StyleProperty.Font, out var v) ? (string?)v.Ref : null;
        set => m_Owner.SetInline(StyleProperty.Font, value != null ? StyleValue.FromText(value) : null);
    }

    /// <summary>
    /// Also kept as an object reference; the cast throws InvalidCastException if this property ever
    /// holds another kind of object.
    /// </summary>
    public BackgroundImage? BackgroundImage
    {
        get => m_Owner.TryGetInline(StyleProperty.BackgroundImage, out var v) ? (BackgroundImage?)v.Ref : null;
        set => m_Owner.SetInline(StyleProperty.BackgroundImage, value != null ? StyleValue.FromImage(value) : null);
    }

    /// <summary>
    /// Both axes are stored together as one value. To change only X, read the vector, alter it and
    /// assign it back.
    /// </summary>
    public Vector2? Translate
    {
        get => m_Owner.TryGetInline(StyleProperty.Translate, out var v) ? v.Vec2 : null;
        set => m_Owner.SetInline(StyleProperty.Translate, value is { } x ? StyleValue.FromVec2(x) : null);
    }

    /// <summary>
    /// As with Translate, a write replaces both axes, and null removes the inline value instead of
    /// setting a scale of zero.
    /// </summary>
    public Vector2? Scale
    {
        get => m_Owner.TryGetInline(StyleProperty.Scale, out var v) ? v.Vec2 : null;
        set => m_Owner.SetInline(StyleProperty.Scale, value is { } x ? StyleValue.FromVec2(x) : null);
    }

    /// <summary>Sets all four border widths.</summary>
    public void SetBorderWidth(float w) { BorderLeftWidth = w; BorderTopWidth = w; BorderRightWidth = w; BorderBottomWidth = w; }
    /// <summary>
    /// Writes four separate properties, so a side assigned afterwards replaces just its own colour.
    /// </summary>
    public void SetBorderColor(UIColor c) { BorderLeftColor = c; BorderTopColor = c; BorderRightColor = c; BorderBottomColor = c; }
    /// <summary>
    /// Takes a Length, so SetBorderRadius(8f) means 8 pixels on each corner and Length.Percent(50)
    /// is allowed too.
    /// </summary>
    public void SetBorderRadius(Length r) { BorderTopLeftRadius = r; BorderTopRightRadius = r; BorderBottomRightRadius = r; BorderBottomLeftRadius = r; }
    public void SetMargin(Length m) { MarginLeft = m; MarginTop = m; MarginRight = m; MarginBottom = m; }
    /// <summary>
    /// The argument cannot be null, so this shorthand cannot clear anything; to go back to the
    /// sheets, set each side to null or call Clear for it.
    /// </summary>
    public void SetPadding(Length p) { PaddingLeft = p; PaddingTop = p; PaddingRight = p; PaddingBottom = p; }

    /// <summary>
    /// Shared by all calls that omit delays, so its contents must not be changed.
    /// </summary>
    private static readonly float[] s_NoDelay = { 0f };
    /// <summary>
    /// Shared in the same way for calls that omit easings.
    /// </summary>
    private static readonly EasingMode[] s_DefaultEasing = { EasingMode.Ease };

    /// <summary>
    /// Sets the whole transition as four inline properties. Omitted delays and easings are written
    /// as 0 and Ease rather than skipped, so values from an earlier call do not linger. Removing
    /// the transition therefore takes a Clear for each of the four properties. Durations and delays
    /// are in seconds: 0.2f is 200 milliseconds.
    /// </summary>
    public void SetTransition(string[] properties, float[] durationsSeconds, float[]? delaysSeconds = null, EasingMode[]? easings = null)
    {
        m_Owner.SetInline(StyleProperty.TransitionProperty, StyleValue.FromNames(properties));
        m_Owner.SetInline(StyleProperty.TransitionDuration, StyleValue.FromTimes(durationsSeconds));
        m_Owner.SetInline(StyleProperty.TransitionDelay, StyleValue.FromTimes(delaysSeconds ?? s_NoDelay));
        m_Owner.SetInline(StyleProperty.TransitionTimingFunction, StyleValue.FromEasings(easings ?? s_DefaultEasing));
    }
}
