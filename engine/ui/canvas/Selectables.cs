/*
 * Implements the interactive canvas controls and the listener lists through which they report
 * changes. Pointer and submit events arrive through callbacks that Selectable registers on the
 * rect's element, and are passed to virtual handlers that the controls override. Those handlers
 * mostly assign a value whose setter ignores a repeat and otherwise notifies listeners. Visuals
 * follow separately: BeforeChildren tints the target graphic, then SyncVisuals copies the current
 * state into graphics, anchors and scroll bars. An OnCreated override has to call the base method,
 * or none of the shared input callbacks are registered.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>A listener list: listeners run in the order they were added; one that throws is logged and the rest run.</summary>
public class UIEvent
{
    private readonly List<Action> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;
    /// <summary>
    /// Adding the same delegate twice makes it run twice, and one RemoveListener call then drops
    /// only the later entry. Null is refused here, so it can't surface later during Invoke.
    /// </summary>
    public void AddListener(Action listener) => m_Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    /// <summary>Removes the last occurrence.</summary>
    public void RemoveListener(Action listener) { int i = m_Listeners.LastIndexOf(listener); if (i >= 0) m_Listeners.RemoveAt(i); }
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        // Runs over a copy because a listener may edit the list: one added during the call waits
        // for the next Invoke, and one removed during the call still runs this time.
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception("UI listener", ex); }
        }
    }
}

/// <summary>A listener list with one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;
    public void AddListener(Action<T> listener) => m_Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) { int i = m_Listeners.LastIndexOf(listener); if (i >= 0) m_Listeners.RemoveAt(i); }
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        // The copy keeps a listener that adds or removes entries from breaking the enumeration.
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception("UI listener", ex); }
        }
    }
}

/// <summary>
/// Base of the canvas controls: interactable state, a target graphic tinted for normal, hover, pressed and
/// disabled, and pointer handling on the rect's element (events from child graphics bubble up to it).
/// </summary>
public abstract class Selectable : Component, ICanvasElementSync
{
    /// <summary>
    /// Raw pointer state, kept even while the control is not interactable; the tint and the
    /// handlers check IsInteractable separately. m_Hooked guards against registering the callbacks
    /// twice.
    /// </summary>
    private bool m_Hover, m_Pressed, m_Hooked;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Reading this can change the object: a missing RectTransform is added, so callers never get
    /// null.
    /// </summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        // Walks from this object up to the root, so one enabled CanvasGroup with Interactable off
        // blocks every control beneath it. A disabled group is ignored, and an inner group can't
        // lift an outer group's block.
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    protected override void OnCreated()
    {
        // A graphic assigned earlier is kept; otherwise the one on the same object is used, if
        // there is one.
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        Hook();
    }

    private void Hook()
    {
        if (m_Hooked) return;
        m_Hooked = true;
        var el = RectTransform.Element;
        el.Focusable = true;
        el.RegisterCallback<PointerEnterEvent>(_ => m_Hover = true);
        el.RegisterCallback<PointerLeaveEvent>(_ => { m_Hover = false; });
        // The press is recorded before the interactable check, so a control that becomes
        // interactable while held shows its pressed colour and can take drags without a new press.
        el.RegisterCallback<PointerDownEvent>(e => { if (e.Button == 0) { m_Pressed = true; if (IsInteractable()) HandlePress(e); } });
        el.RegisterCallback<PointerUpEvent>(e => { if (e.Button == 0) m_Pressed = false; });
        // Needs both a press that began here and the left button still down in the event, so a
        // move with the button already released does not drag even if no pointer-up reached this
        // element.
        el.RegisterCallback<PointerMoveEvent>(e => { if (m_Pressed && (e.PressedButtons & 1) != 0 && IsInteractable()) HandleDrag(e); });
        el.RegisterCallback<ClickEvent>(e => { if (e.Button == 0 && IsInteractable()) HandleClick(); });
        el.RegisterCallback<NavigationSubmitEvent>(_ => { if (IsInteractable()) HandleClick(); });
        // Registered without an interactable check, unlike the press, drag and click handlers; an
        // override that needs one has to make it itself.
        el.RegisterCallback<WheelEvent>(HandleWheel);
    }

    protected virtual void HandlePress(PointerDownEvent e) { }
    protected virtual void HandleDrag(PointerMoveEvent e) { }
    protected virtual void HandleClick() { }
    protected virtual void HandleWheel(WheelEvent e) { }

    /// <summary>Makes this the event system's selected object and gives its element the keyboard focus.</summary>
    public void Select()
    {
        UIEventSystem.Current?.SetSelectedGameObject(GameObject);
        RectTransform.Element.Focus();
    }

    void ICanvasElementSync.BeforeChildren(RectTransform rect, Vector2 size)
    {
        if (TargetGraphic == null) return;
        // The first match wins: disabled, pressed, hover, normal. A control held down while the
        // pointer is off it therefore keeps the pressed colour.
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : m_Pressed ? PressedColor : m_Hover ? HighlightedColor : NormalColor;
        SyncVisuals(size);
    }

    void ICanvasElementSync.AfterChildren(RectTransform rect, Vector2 size) { }

    /// <summary>
    /// Forwards to the protected property, so a control can supply an element by overriding it
    /// without making it public.
    /// </summary>
    VisualElement? ICanvasElementSync.ExtraElement => ExtraElement;

    /// <summary>An element of the control's own, kept after the graphics in the rect's element.</summary>
    protected virtual VisualElement? ExtraElement => null;

    /// <summary>
    /// Runs on each sync that has a target graphic, so setters only need to store state and leave
    /// the drawing to this method.
    /// </summary>
    protected virtual void SyncVisuals(Vector2 size) { }

    /// <summary>0..1 along a rect's element for a panel point.</summary>
    protected static float Fraction(VisualElement el, Vector2 p, bool vertical)
    {
        var wb = el.WorldBound;
        // Panel y grows downwards, so the vertical fraction is measured from the bottom edge: with
        // YMax 200, height 100 and a point at y 130 it is 70 / 100 = 0.7. A rect with no extent
        // gives 0 instead of dividing by zero.
        float t = vertical ? (wb.Height <= 0 ? 0 : (wb.YMax - p.Y) / wb.Height) : (wb.Width <= 0 ? 0 : (p.X - wb.X) / wb.Width);
        return Math.Clamp(t, 0f, 1f);
    }
}

/// <summary>A canvas button: a click (or a submit while selected) runs the <see cref="OnClick"/> listeners.</summary>
public sealed class CanvasButton : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>
    /// Needs no interactable check because the click and submit callbacks make it before calling;
    /// Press bypasses them and so checks for itself.
    /// </summary>
    protected override void HandleClick() => OnClick.Invoke();

    /// <summary>Presses the button from code, as a click does (nothing while not interactable).</summary>
    public void Press() { if (IsInteractable()) OnClick.Invoke(); }
}

/// <summary>An on/off control whose graphic shows while on; in a group, switching it on switches the others off first.</summary>
public sealed class CanvasToggle : Selectable
{
    private bool m_IsOn;
    private CanvasToggleGroup? m_Group;

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public CanvasToggleGroup? Group
    {
        get => m_Group;
        set
        {
            // Leaves the old group before joining the new one, so a toggle is never listed in two
            // groups through this property. Null just leaves.
            m_Group?.Unregister(this);
            m_Group = value;
            m_Group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => m_IsOn;
        set
        {
            if (m_IsOn == value) return;
            // The group may refuse to leave none on.
            if (!value && m_Group != null && !m_Group.AllowSwitchOff && m_Group.OthersOff(this)) return;
            // Set before the others are switched off, so their listeners already see this toggle
            // as on. With A on and B being switched on, A's false notice comes first, then B's
            // true notice.
            m_IsOn = value;
            if (value) m_Group?.SwitchOthersOff(this);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Writes the state alone: it runs no listeners, skips the group's refusal and leaves the other
    /// toggles as they are.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => m_IsOn = value;

    /// <summary>Off with its notice, whatever the group allows (the group's own switch).</summary>
    internal void ForceOff()
    {
        if (!m_IsOn) return;
        m_IsOn = false;
        OnValueChanged.Invoke(false);
    }

    protected override void HandleClick() => IsOn = !IsOn;

    protected override void SyncVisuals(Vector2 size)
    {
        if (Graphic != null) Graphic.Enabled = m_IsOn;
    }

    /// <summary>
    /// Unregisters through the setter, so the group doesn't keep a reference to a destroyed toggle.
    /// </summary>
    protected override void OnDestroyed() => Group = null;
}

/// <summary>
/// Toggles of which at most one is on: switching one on switches the one that was on off (with its notice) before
/// the new one's own notice. With <see cref="AllowSwitchOff"/> the last one may be switched off too.
/// </summary>
public sealed class CanvasToggleGroup : Component
{
    private readonly List<CanvasToggle> m_Toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<CanvasToggle> Toggles => m_Toggles;

    internal void Register(CanvasToggle toggle) { if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle); }

    internal void Unregister(CanvasToggle toggle) => m_Toggles.Remove(toggle);

    /// <summary>
    /// Also true when the toggle is alone in the group, so a single toggle can't be switched off by
    /// a click unless AllowSwitchOff is set.
    /// </summary>
    internal bool OthersOff(CanvasToggle toggle) => m_Toggles.TrueForAll(t => ReferenceEquals(t, toggle) || !t.IsOn);

    internal void SwitchOthersOff(CanvasToggle toggle)
    {
        // ForceOff runs listeners, which may change the group's membership, hence the copy. IsOn
        // is read afresh for each toggle because an earlier listener may already have switched it
        // off.
        foreach (var t in m_Toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || !t.IsOn) continue;
            t.ForceOff();
        }
    }

    public bool AnyTogglesOn() => m_Toggles.Exists(t => t.IsOn);
}

public enum SliderDirection { LeftToRight, BottomToTop }

/// <summary>A value between min and max set by pressing or dragging along the rect; fill and handle follow it.</summary>
public sealed class CanvasSlider : Selectable
{
    private float m_Value, m_Min, m_Max = 1;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Moving a bound pulls the value back into range without telling listeners. With a range of 0
    /// to 1 and value 0, setting MinValue to 0.5 makes the value 0.5 silently.
    /// </summary>
    public float MinValue { get => m_Min; set { m_Min = value; SetValueWithoutNotify(m_Value); } }
    public float MaxValue { get => m_Max; set { m_Max = value; SetValueWithoutNotify(m_Value); } }

    public float Value
    {
        get => m_Value;
        set
        {
            float v = Clamp(value);
            if (v == m_Value) return;
            m_Value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 rather than a division by zero. Reversed bounds work too: with min
        // 10, max 0 and value 4, the result is -6 / -10 = 0.6.
        get => m_Max == m_Min ? 0 : (m_Value - m_Min) / (m_Max - m_Min);
        set => Value = m_Min + Math.Clamp(value, 0, 1) * (m_Max - m_Min);
    }

    public void SetValueWithoutNotify(float value) => m_Value = Clamp(value);

    private float Clamp(float v)
    {
        // NaN and infinities fall back to the minimum. The bounds are sorted next because
        // Math.Clamp throws when its minimum exceeds its maximum.
        if (!float.IsFinite(v)) v = m_Min;
        v = Math.Clamp(v, MathF.Min(m_Min, m_Max), MathF.Max(m_Min, m_Max));
        // MathF.Round takes halves to the even number: pressing at 0.25 on a 10 to 20 slider gives
        // 12.5, which is stored as 12, so the handle settles at 0.2.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected override void HandlePress(PointerDownEvent e)
    {
        // Capturing keeps moves coming to this element when the pointer leaves the rect, so a drag
        // can go on past the ends. The value then jumps to the pressed point at once.
        RectTransform.Element.Panel?.CapturePointer(RectTransform.Element);
        NormalizedValue = Fraction(RectTransform.Element, e.Position, Direction == SliderDirection.BottomToTop);
    }

    protected override void HandleDrag(PointerMoveEvent e) =>
        NormalizedValue = Fraction(RectTransform.Element, e.Position, Direction == SliderDirection.BottomToTop);

    protected override void OnCreated()
    {
        base.OnCreated();
        // Ends the capture taken in HandlePress; without this, pointer events would stay directed
        // at the slider after the button is let go.
        RectTransform.Element.RegisterCallback<PointerUpEvent>(_ => RectTransform.Element.Panel?.ReleasePointer(RectTransform.Element));
    }

    protected override void SyncVisuals(Vector2 size)
    {
        float t = NormalizedValue;
        bool v = Direction == SliderDirection.BottomToTop;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = v ? new Vector2(1, t) : new Vector2(t, 1);
        }
        if (HandleRect != null)
        {
            // Both handle anchors share t along the sliding axis, so the handle is pinned at that
            // point, while the fill spans from 0 to t. At t 0.25 left to right, the fill anchors
            // run (0, 0) to (0.25, 1) and the handle's (0.25, 0) to (0.25, 1).
            HandleRect.AnchorMin = v ? new Vector2(0, t) : new Vector2(t, 0);
            HandleRect.AnchorMax = v ? new Vector2(1, t) : new Vector2(t, 1);
        }
    }
}

/// <summary>A scroll bar: value 0..1 along it, a handle whose size (0..1) shows how much of the content is in view.</summary>
public sealed class CanvasScrollbar : Selectable
{
    private float m_Value, m_Size = 0.2f;

    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => m_Value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            if (v == m_Value) return;
            m_Value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value) => m_Value = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;

    public float Size
    {
        get => m_Size;
        // A size that isn't finite becomes 1, a handle filling the bar, whereas such a Value
        // becomes 0.
        set => m_Size = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    protected override void HandlePress(PointerDownEvent e) { RectTransform.Element.Panel?.CapturePointer(RectTransform.Element); FromPointer(e.Position); }
    protected override void HandleDrag(PointerMoveEvent e) => FromPointer(e.Position);

    protected override void OnCreated()
    {
        base.OnCreated();
        RectTransform.Element.RegisterCallback<PointerUpEvent>(_ => RectTransform.Element.Panel?.ReleasePointer(RectTransform.Element));
    }

    private void FromPointer(Vector2 p)
    {
        float f = Fraction(RectTransform.Element, p, Direction == SliderDirection.BottomToTop);
        float room = 1 - m_Size;
        // Centres the handle on the pointer. With size 0.2 and the pointer at 0.3, the value is
        // (0.3 - 0.1) / 0.8 = 0.25; SyncVisuals then places the handle from 0.2 to 0.4, with its
        // middle back at 0.3. A full-size handle has no room to move, so the value is 0.
        Value = room <= 0 ? 0 : Math.Clamp((f - m_Size / 2) / room, 0, 1);
    }

    protected override void SyncVisuals(Vector2 size)
    {
        if (HandleRect == null) return;
        float start = m_Value * (1 - m_Size);
        bool v = Direction == SliderDirection.BottomToTop;
        HandleRect.AnchorMin = v ? new Vector2(0, start) : new Vector2(start, 0);
        HandleRect.AnchorMax = v ? new Vector2(1, start + m_Size) : new Vector2(start + m_Size, 1);
    }
}

/// <summary>
/// Scrolls a content rect inside a viewport rect (whose element clips) by the wheel and by dragging;
/// the position is clamped to the content and mirrored by optional scroll bars.
/// </summary>
public sealed class CanvasScrollRect : Selectable
{
    /// <summary>
    /// Content and pointer positions at the start of a drag; each drag event is measured from
    /// these, so clamping at an edge doesn't build up an offset between pointer and content.
    /// </summary>
    private Vector2 m_DragStartContent;
    private Vector2 m_DragStartPointer;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public float ScrollSensitivity { get; set; } = 40f;
    public CanvasScrollbar? VerticalScrollbar { get; set; }
    public CanvasScrollbar? HorizontalScrollbar { get; set; }
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>How far the content can move on each axis (canvas units).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.Size; var v = ViewRect.Size;
            return new Vector2(MathF.Max(0, c.X - v.X), MathF.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>(0, 1) at the top left, (1, 0) at the bottom right.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return new Vector2(0, 1);
            var r = ScrollRange; var p = Content.AnchoredPosition;
            // Anchored x runs from 0 to -range and y from 0 to +range. With a vertical range of
            // 200 and the content moved up by 50, Y is 1 - 50 / 200 = 0.75. An axis with nothing
            // to scroll reads as its start, 0 or 1.
            return new Vector2(r.X <= 0 ? 0 : -p.X / r.X, r.Y <= 0 ? 1 : 1 - p.Y / r.Y);
        }
        set
        {
            if (Content == null) return;
            var r = ScrollRange;
            SetContent(new Vector2(-Math.Clamp(value.X, 0, 1) * r.X, (1 - Math.Clamp(value.Y, 0, 1)) * r.Y));
        }
    }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }

    private void SetContent(Vector2 pos)
    {
        if (Content == null) return;
        var r = ScrollRange;
        // An axis that is switched off keeps its current position, whatever was asked for by
        // wheel, drag, scroll bar or code.
        pos = new Vector2(Horizontal ? Math.Clamp(pos.X, -r.X, 0) : Content.AnchoredPosition.X,
                          Vertical ? Math.Clamp(pos.Y, 0, r.Y) : Content.AnchoredPosition.Y);
        // Stops here when clamping leaves nothing to change, so pushing against an edge, or the
        // re-clamp in each sync, doesn't notify listeners.
        if (pos == Content.AnchoredPosition) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var el = RectTransform.Element;
        // Subtracting the delta gives the pointer position before the move that started the drag,
        // so that first movement also counts.
        el.RegisterCallback<DragStartEvent>(e => { if (Content != null) { m_DragStartContent = Content.AnchoredPosition; m_DragStartPointer = e.Position - e.DeltaPosition; } });
        el.RegisterCallback<DragEvent>(e =>
        {
            if (Content == null) return;
            float scale = ViewRect.Canvas?.ScaleFactor ?? 1f;
            // Converts panel distance to canvas units, and the next line flips y because panel y
            // grows downwards. Dragging up 60 at scale 2 gives d.Y = -30, which raises the content
            // by 30.
            var d = (e.Position - m_DragStartPointer) / scale;
            SetContent(m_DragStartContent + new Vector2(d.X, -d.Y));
        });
    }

    protected override void HandleWheel(WheelEvent e)
    {
        if (Content == null) return;
        // Wheel y positive scrolls down: the content moves up.
        SetContent(Content.AnchoredPosition + new Vector2(-e.Delta.X, e.Delta.Y) * ScrollSensitivity);
        // Keeps a scroll view further up from scrolling on the same wheel event; with no content
        // the event is left to go on.
        e.StopPropagation();
    }

    protected override void SyncVisuals(Vector2 size)
    {
        if (Viewport != null) Viewport.Element.Style.Overflow = Overflow.Hidden;
        if (Content == null) return;
        SetContent(Content.AnchoredPosition); // re-clamp when the content shrank
        var r = ScrollRange; var v = ViewRect.Size; var c = Content.Size;
        if (VerticalScrollbar != null)
        {
            // The handle covers the visible share: a 100 high view over 400 high content gives
            // 0.25. Empty content counts as fully in view.
            VerticalScrollbar.Size = c.Y <= 0 ? 1 : Math.Clamp(v.Y / c.Y, 0, 1);
            // Set without notice because a hooked bar's listener would write the position straight
            // back into this scroll view.
            VerticalScrollbar.SetValueWithoutNotify(NormalizedPosition.Y);
        }
        if (HorizontalScrollbar != null)
        {
            HorizontalScrollbar.Size = c.X <= 0 ? 1 : Math.Clamp(v.X / c.X, 0, 1);
            HorizontalScrollbar.SetValueWithoutNotify(NormalizedPosition.X);
        }
        _ = r;
    }

    /// <summary>
    /// Makes bar movements scroll the content; the sync covers only the other direction. Call it
    /// once the bars are assigned, since it hooks just those present at the time. Each listener
    /// keeps the other axis where it is.
    /// </summary>
    public void HookScrollbars()
    {
        VerticalScrollbar?.OnValueChanged.AddListener(v => NormalizedPosition = new Vector2(NormalizedPosition.X, v));
        HorizontalScrollbar?.OnValueChanged.AddListener(h => NormalizedPosition = new Vector2(h, NormalizedPosition.Y));
    }
}

public enum InputContentType { Standard, Password, IntegerNumber, Alphanumeric }

/// <summary>
/// A canvas text input over the toolkit's text field: value-changed and end-of-edit listeners, a character
/// limit (0 = none), content types and an optional validator that may replace or refuse (return '\0') each typed character.
/// </summary>
public sealed class CanvasInputField : Selectable
{
    private TextField? m_Field;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>(text so far, insert index, typed character) → character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    /// <summary>
    /// Builds the field on first use, so text, limit and content type can be set before the control
    /// is ever synced. Later reads return the same field, stretched over the whole rect.
    /// </summary>
    public TextField Field
    {
        get
        {
            if (m_Field != null) return m_Field;
            var f = new TextField { SelectAllOnFocus = false };
            f.Style.Position = Position.Absolute;
            f.Style.Left = 0; f.Style.Top = 0; f.Style.Right = 0; f.Style.Bottom = 0;
            // The target check lets through only the field's own events and drops those that
            // bubble up from elements inside it.
            f.RegisterValueChangedCallback<string>(e => { if (e.Target == f) OnValueChanged.Invoke(e.NewValue); });
            f.RegisterCallback<FocusOutEvent>(e => { if (e.Target == f) OnEndEdit.Invoke(f.Value); });
            // Registered for the trickle-down phase so the check sees a key before the field's
            // bubble-phase handling, in time to mark it as handled.
            f.RegisterCallback<KeyDownEvent>(Validate, TrickleDown.TrickleDown);
            m_Field = f;
            return f;
        }
    }

    public string Text { get => Field.Value; set => Field.Value = value ?? ""; }

    public void SetTextWithoutNotify(string text) => Field.SetValueWithoutNotify(text ?? "");

    private int m_Limit;
    /// <summary>
    /// Negative limits count as 0, and 0 is passed to the field as -1, its value for no limit.
    /// </summary>
    public int CharacterLimit { get => m_Limit; set { m_Limit = Math.Max(0, value); Field.MaxLength = m_Limit == 0 ? -1 : m_Limit; } }

    private InputContentType m_ContentType;
    public InputContentType ContentType { get => m_ContentType; set { m_ContentType = value; Field.IsPasswordField = value == InputContentType.Password; } }

    public float FontSize { get => Field.Style.FontSize ?? 30; set => Field.Style.FontSize = value; }

    public bool IsFocused => Field.IsFocused;

    public void ActivateInputField() => Field.Focus();

    public void DeactivateInputField() => Field.Blur();

    private void Validate(KeyDownEvent e)
    {
        char c = e.Character;
        // Keys without a printable character, and Ctrl combinations, pass through untouched so
        // that editing keys and shortcuts keep working.
        if (c == '\0' || char.IsControl(c) || e.Ctrl) return;
        char result = m_ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && Field.CursorIndex == 0 && !Field.Value.StartsWith('-')) ? c : '\0',
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
            _ => c,
        };
        // The validator sees only characters the content type let through, and its replacement is
        // not checked against that type again.
        if (result != '\0' && OnValidateInput != null) result = OnValidateInput(Field.Value, Field.CursorIndex, result);
        // An unchanged character is left for the field to insert. Otherwise the key is marked
        // handled and any replacement pasted: a validator that turns 'a' into 'A' suppresses the
        // key and pastes "A", while '\0' inserts nothing.
        if (result == c) return;
        e.IsHandled = true;
        if (result != '\0') Field.Paste(result.ToString());
    }

    protected override VisualElement? ExtraElement => Field;

    protected override void HandleClick() => Field.Focus();
}
