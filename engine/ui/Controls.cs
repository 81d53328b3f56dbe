/*
 * Builds the basic controls on VisualElement: text, buttons, value fields, progress bars, images
 * and layout roots. Text is measured and then arranged during layout, and both steps share a small
 * cache of line breaks. In value fields, a set value is coerced, stored and shown through
 * OnValueSet before a change event goes out. Pointer and submit input ends in the same Press
 * method or Value setter that code uses, so handlers see both alike.
 */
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
            // Setting an equal text stops here, so it costs no new layout or drawing.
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

        /// <summary>
        /// The first test needs the same text, font settings and metrics object; the rest decides
        /// whether a different width still gives the same lines. A one-line text 80 wide, broken
        /// for a limit of 100, is reused for 90 because it still fits. For 60 it is reused only if
        /// it has no space to break at.
        /// </summary>
        public bool Hit(string text, float size, FontStyle style, string? font, bool wrap, float max, IFontMetrics fm)
        {
            if (!ReferenceEquals(Fm, fm) || Text != text || Size != size || Style != style || Font != font) return false;
            // NaN never equals itself, so two NaN limits need their own test or they would miss
            // each time.
            if (Wrap == wrap && (!wrap || Max == max || (float.IsNaN(Max) && float.IsNaN(max)))) return true;
            // Mirrors the single-line shortcut of TextLayout.Break.
            return OneLine && (!wrap || float.IsNaN(max) || Width <= max + 0.01f || text.IndexOf(' ') < 0);
        }
    }

    /// <summary>
    /// m_Break0 is the newest entry and m_Break1 the one before. Two are kept because measuring and
    /// arranging may ask with different widths, and a single entry would then be replaced on each
    /// call.
    /// </summary>
    private BreakEntry? m_Break0, m_Break1;

    private BreakEntry Break(IFontMetrics fm, float maxWidth)
    {
        var rs = ResolvedStyle;
        string text = DisplayText;
        float size = rs.FontSize; var style = rs.FontStyle; var font = rs.Font; bool wrap = rs.WhiteSpace == WhiteSpace.Normal;
        if (m_Break0 != null && m_Break0.Hit(text, size, style, font, wrap, maxWidth, fm)) return m_Break0;
        if (m_Break1 != null && m_Break1.Hit(text, size, style, font, wrap, maxWidth, fm)) return m_Break1;
        // On a miss the older entry object is refilled and becomes the newest, so after the first
        // two misses no more entries are allocated. Lines gets a new list instead of being
        // cleared, so a list already handed out keeps its content.
        var entry = m_Break1 ?? new BreakEntry();
        entry.Lines = TextLayout.Break(text, fm, size, style, font, wrap, maxWidth);
        entry.Width = 0;
        foreach (var l in entry.Lines) entry.Width = MathF.Max(entry.Width, l.Item2);
        // The length check makes sure that the single line holds the whole text; a shortened line
        // could not be reused for another width.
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
        // The alignment number is read as a cell in a grid of three columns: 5 gives column 2 and
        // row 1, so right-aligned and vertically centred.
        int a = (int)rs.TextAlign;
        int col = a % 3, rowIdx = a / 3;
        // The offset may be negative: 140 of text in a height of 100, centred, starts 20 above the
        // content box and overflows equally at both ends.
        float y0 = content.Y + rowIdx switch { 1 => (content.Height - total) / 2, 2 => content.Height - total, _ => 0 };
        // The lines are rebuilt from the content box on each arrange, so an earlier ShiftLines is
        // lost and must be applied again afterwards.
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
        // Outside a panel there are no panel metrics, so fixed-width ones stand in and the result
        // may differ from the width once attached.
        var fm = Panel?.FontMetrics ?? FixedWidthFontMetrics.Instance;
        var rs = ResolvedStyle;
        var t = DisplayText;
        // Lengths outside the text are clamped: -1 measures nothing, and a too large length
        // measures the whole text.
        return fm.MeasureWidth(t.AsSpan(0, Math.Clamp(length, 0, t.Length)), rs.FontSize, rs.FontStyle, rs.Font);
    }
}

public class Label : TextElement
{
    public Label() { }
    public Label(string text) { Text = text; }
}

/// <summary>A pressable element. <see cref="Clicked"/> handlers run in the order they were added.</summary>
public class Button : TextElement
{
    public Button() { Focusable = true; }
    public Button(Action clicked) : this() { Clicked += clicked; }

    public event Action? Clicked;

    /// <summary>Presses the button from code, as a click or a submit does.</summary>
    public void Press()
    {
        // A disabled button, or one under a disabled parent, ignores presses from code as well as
        // from input.
        if (!EnabledInHierarchy) return;
        Clicked?.Invoke();
    }

    protected internal override void ExecuteDefaultAction(EventBase evt)
    {
        if ((evt is ClickEvent { Button: 0 } || evt is NavigationSubmitEvent) && !evt.IsHandled)
        {
            // Marked before the handlers run, so they already see the event as handled. A disabled
            // button also marks it, although Press then does nothing.
            evt.IsHandled = true;
            Press();
        }
    }
}

/// <summary>An element with a value: setting Value raises a change event, SetValueWithoutNotify does not.</summary>
public abstract class BaseField<T> : VisualElement
{
    private T m_Value;
    private readonly Label m_Label;

    /// <summary>
    /// Stores the initial value without Coerce or OnValueSet, since those overrides may need fields
    /// that the derived constructor has not set yet. A derived class calls OnValueSet itself once
    /// its parts exist.
    /// </summary>
    protected BaseField(T initial)
    {
        m_Value = initial;
        m_Label = new Label { Name = "label" };
        m_Label.AddToClassList("field-label");
        m_Label.Style.Display = DisplayStyle.None;
        HierarchyInsert(0, m_Label);
        Focusable = true;
    }

    /// <summary>The caption shown before the control (hidden while empty).</summary>
    public string Label
    {
        get => m_Label.Text;
        set { m_Label.Text = value ?? ""; m_Label.Style.Display = string.IsNullOrEmpty(value) ? DisplayStyle.None : DisplayStyle.Flex; }
    }

    public Label LabelElement => m_Label;

    public virtual T Value
    {
        get => m_Value;
        set
        {
            // Coercing before comparing means that a value clamped back to the current one raises
            // no event: a 0..10 slider at 10 that is set to 15 stays silent.
            var v = Coerce(value);
            if (EqualityComparer<T>.Default.Equals(m_Value, v)) return;
            var old = m_Value;
            // The value is stored and shown before the event is sent, so handlers read the new
            // state. Coerce runs a second time in here, so an override must leave an already
            // coerced value unchanged.
            SetValueWithoutNotify(v);
            SendEvent(new ChangeEvent<T>(old, v));
        }
    }

    public virtual void SetValueWithoutNotify(T value)
    {
        m_Value = Coerce(value);
        OnValueSet();
        Panel?.MarkRenderDirty();
    }

    protected virtual T Coerce(T value) => value;
    protected virtual void OnValueSet() { }
}

public class Toggle : BaseField<bool>
{
    private readonly VisualElement m_Check;

    public Toggle() : base(false)
    {
        m_Check = new VisualElement { Name = "checkmark" };
        m_Check.AddToClassList("toggle-checkmark");
        HierarchyInsert(HierarchyChildren.Count, m_Check);
        Style.FlexDirection = Engine.UI.FlexDirection.Row;
        OnValueSet();
    }

    public VisualElement Checkmark => m_Check;

    /// <summary>
    /// The check element is null until the constructor body has made it, so an earlier call changes
    /// nothing.
    /// </summary>
    protected override void OnValueSet() => m_Check?.EnableInClassList("checked", Value);

    protected internal override void ExecuteDefaultAction(EventBase evt)
    {
        // Unlike Button, a disabled toggle leaves the event unhandled.
        if ((evt is ClickEvent { Button: 0 } || evt is NavigationSubmitEvent) && !evt.IsHandled && EnabledInHierarchy)
        {
            evt.IsHandled = true;
            Value = !Value;
        }
    }
}

/// <summary>A float value between low and high (always clamped); dragging along its track sets it.</summary>
public class Slider : BaseField<float>
{
    private float m_Low, m_High = 10;
    private readonly VisualElement m_Track, m_Dragger;

    public Slider() : this(0, 10) { }

    public Slider(float low, float high, bool horizontal = true) : base(low)
    {
        // The limits must be set before OnValueSet below, which places the dragger from them.
        m_Low = low; m_High = high;
        IsHorizontal = horizontal;
        Style.FlexDirection = horizontal ? Engine.UI.FlexDirection.Row : Engine.UI.FlexDirection.Column;
        m_Track = new VisualElement { Name = "track" };
        m_Track.AddToClassList("slider-track");
        m_Track.Style.FlexGrow = 1;
        m_Dragger = new VisualElement { Name = "dragger" };
        m_Dragger.AddToClassList("slider-dragger");
        // Absolute placement lets the percentage offset move the dragger along the track without
        // taking part in the flow.
        m_Dragger.Style.Position = Engine.UI.Position.Absolute;
        // Pointer events pass through the dragger to the track, where the callbacks are
        // registered.
        m_Dragger.PickingMode = PickingMode.Ignore;
        m_Track.HierarchyInsert(0, m_Dragger);
        HierarchyInsert(HierarchyChildren.Count, m_Track);
        m_Track.RegisterCallback<PointerDownEvent>(OnTrackDown);
        m_Track.RegisterCallback<PointerMoveEvent>(OnTrackMove);
        m_Track.RegisterCallback<PointerUpEvent>(OnTrackUp);
        OnValueSet();
    }

    public bool IsHorizontal { get; }
    public VisualElement Track => m_Track;
    public VisualElement Dragger => m_Dragger;

    /// <summary>
    /// Setting the current value again clamps it to the new limits and moves the dragger, without a
    /// change event: at value 8, lowering the high limit from 10 to 5 silently gives 5.
    /// </summary>
    public float LowValue { get => m_Low; set { m_Low = value; SetValueWithoutNotify(Value); } }
    public float HighValue { get => m_High; set { m_High = value; SetValueWithoutNotify(Value); } }

    /// <summary>high − low.</summary>
    public float Range => m_High - m_Low;

    protected override float Coerce(float value)
    {
        // Math.Clamp would let NaN through, so non-finite input becomes the low value first.
        if (!float.IsFinite(value)) value = m_Low;
        // Low may be greater than high for a reversed slider; Math.Clamp throws if its minimum
        // exceeds its maximum, so the limits are sorted.
        float lo = MathF.Min(m_Low, m_High), hi = MathF.Max(m_Low, m_High);
        return Math.Clamp(value, lo, hi);
    }

    /// <summary>0..1 position of the value between low and high.</summary>
    public float NormalizedValue => Range == 0 ? 0 : (Value - m_Low) / Range;

    protected override void OnValueSet()
    {
        if (m_Dragger == null) return;
        float t = NormalizedValue * 100f;
        if (IsHorizontal) m_Dragger.Style.Left = Length.Percent(t); else m_Dragger.Style.Top = Length.Percent(t);
    }

    private void SetFromPointer(Vector2 world)
    {
        var wb = m_Track.WorldBound;
        // Turns the pointer position into a fraction of the track. With the track at X 100 and 200
        // wide, a pointer at 150 gives 0.25, which is 2.5 on a 0..10 slider. A track without size
        // gives 0, the low value.
        float t = IsHorizontal ? (wb.Width <= 0 ? 0 : (world.X - wb.X) / wb.Width) : (wb.Height <= 0 ? 0 : (world.Y - wb.Y) / wb.Height);
        Value = m_Low + Math.Clamp(t, 0, 1) * Range;
    }

    private void OnTrackDown(PointerDownEvent e)
    {
        if (!EnabledInHierarchy || e.Button != 0) return;
        // Capturing the pointer marks the drag as ours; OnTrackMove checks for it, so merely
        // hovering over the track never changes the value.
        Panel?.CapturePointer(m_Track);
        SetFromPointer(e.Position);
    }

    private void OnTrackMove(PointerMoveEvent e)
    {
        if (Panel?.PointerCapture == m_Track && (e.PressedButtons & 1) != 0) SetFromPointer(e.Position);
    }

    private void OnTrackUp(PointerUpEvent e) => Panel?.ReleasePointer(m_Track);
}

/// <summary>A bar filled by value between low and high, with a title.</summary>
public class ProgressBar : VisualElement
{
    private float m_Value, m_Low, m_High = 100;
    private readonly VisualElement m_Progress;
    private readonly Label m_Title;

    public ProgressBar()
    {
        m_Progress = new VisualElement { Name = "progress", PickingMode = PickingMode.Ignore };
        m_Progress.AddToClassList("progress-bar-progress");
        m_Progress.Style.Position = Engine.UI.Position.Absolute;
        // Three edges are pinned, so Update only has to change the width.
        m_Progress.Style.Left = 0; m_Progress.Style.Top = 0; m_Progress.Style.Bottom = 0;
        m_Title = new Label { Name = "title", PickingMode = PickingMode.Ignore };
        m_Title.AddToClassList("progress-bar-title");
        HierarchyInsert(0, m_Progress);
        HierarchyInsert(1, m_Title);
        Update();
    }

    public VisualElement ProgressElement => m_Progress;
    public float LowValue { get => m_Low; set { m_Low = value; Update(); } }
    public float HighValue { get => m_High; set { m_High = value; Update(); } }
    /// <summary>
    /// The value is kept unclamped and only the fill is limited: 150 with a high of 100 shows full,
    /// and raising high to 200 then shows 75%.
    /// </summary>
    public float Value { get => m_Value; set { m_Value = float.IsFinite(value) ? value : m_Low; Update(); } }
    public string Title { get => m_Title.Text; set => m_Title.Text = value; }

    private void Update()
    {
        float range = m_High - m_Low;
        // Equal limits show an empty bar instead of dividing by zero.
        float t = range == 0 ? 0 : Math.Clamp((m_Value - m_Low) / range, 0, 1);
        m_Progress.Style.Width = Length.Percent(t * 100f);
    }
}

/// <summary>Shows a picture (sprite, texture or render target) with a tint and a UV rectangle.</summary>
public class Image : VisualElement
{
    private object? m_Image;
    /// <summary>
    /// A new picture only asks for a redraw; the auto size follows SourceSize, which is set
    /// separately.
    /// </summary>
    public object? Source { get => m_Image; set { m_Image = value; Panel?.MarkRenderDirty(); } }
    public UIColor Tint { get; set; } = UIColor.White;
    public UIRect UV { get; set; } = new(0, 0, 1, 1);
    /// <summary>The picture's own size, used for auto sizes (0 × 0 when unknown).</summary>
    public Vector2 SourceSize { get => m_SourceSize; set { m_SourceSize = value; MarkLayoutDirty(); } }
    private Vector2 m_SourceSize;

    /// <summary>
    /// With children or an unknown size the picture does not count as content for auto sizing.
    /// </summary>
    internal override bool HasIntrinsicContent => SourceSize != Vector2.Zero && HierarchyChildren.Count == 0;
    internal override Vector2 MeasureIntrinsic(IFontMetrics fm, float maxContentWidth) => SourceSize;
}

/// <summary>The root of one layout instance; a page is the instance named after its layout.</summary>
public class TemplateContainer : VisualElement
{
    /// <summary>
    /// The container itself is not picked by the pointer, as it only groups the layout's elements.
    /// </summary>
    public TemplateContainer() { PickingMode = PickingMode.Ignore; }
    public TemplateContainer(string templateId) : this() { TemplateId = templateId; }

    /// <summary>Name of the layout this was instantiated from.</summary>
    public string TemplateId { get; internal set; } = "";
}
