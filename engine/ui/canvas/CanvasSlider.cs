/*
 * Keeps a number within a range and shows it through the anchors of a fill and a handle. Press and
 * drag set NormalizedValue, which maps the pointer's fraction onto the range and passes it to
 * Value, where clamping, rounding and notification happen. SyncVisuals reads the normalized value
 * back to place the visuals.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A value between min and max set by pressing or dragging along the rect; fill and handle follow it.</summary>
public sealed class CanvasSlider : Selectable
{
    private float m_Value, m_Min, m_Max = 1;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    private protected override void OwnListeners() => OnValueChanged = new();

    /// <summary>
    /// Moving either bound re-clamps the current value without raising OnValueChanged.
    /// </summary>
    public float MinValue { get => m_Min; set { m_Min = value; SetValueWithoutNotify(m_Value); } }
    public float MaxValue { get => m_Max; set { m_Max = value; SetValueWithoutNotify(m_Value); } }

    public float Value
    {
        get => m_Value;
        set
        {
            float v = Clamp(value);
            // Compared after clamping and rounding, so dragging within one whole-number step
            // raises nothing.
            if (v == m_Value) return;
            m_Value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => m_Max == m_Min ? 0 : (m_Value - m_Min) / (m_Max - m_Min);
        // Reversed bounds work too: from 10 to 0, a fraction of 0.25 gives 7.5.
        set => Value = m_Min + Math.Clamp(value, 0, 1) * (m_Max - m_Min);
    }

    public void SetValueWithoutNotify(float value) => m_Value = Clamp(value);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = m_Min;
        // Ordering the bounds first matters because Math.Clamp throws when min exceeds max, which
        // can happen while the two are being set one after the other.
        v = Math.Clamp(v, MathF.Min(m_Min, m_Max), MathF.Max(m_Min, m_Max));
        // Halves round to the even neighbour, so 2.5 becomes 2.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected override void HandlePress(PointerDownEvent e)
    {
        // Capture keeps drag moves arriving once the pointer leaves the rect; the pointer-up
        // callback releases it.
        RectTransform.Element.Panel?.CapturePointer(RectTransform.Element);
        NormalizedValue = Fraction(RectTransform.Element, e.Position, Direction == SliderDirection.BottomToTop);
    }

    protected override void HandleDrag(PointerMoveEvent e) =>
        NormalizedValue = Fraction(RectTransform.Element, e.Position, Direction == SliderDirection.BottomToTop);

    protected override void OnCreated()
    {
        base.OnCreated();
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
            // Both anchors sit at t along the slider, so the handle's length there comes from its
            // own SizeDelta, while it stretches across the other axis.
            HandleRect.AnchorMin = v ? new Vector2(0, t) : new Vector2(t, 0);
            HandleRect.AnchorMax = v ? new Vector2(1, t) : new Vector2(t, 1);
        }
    }
}
