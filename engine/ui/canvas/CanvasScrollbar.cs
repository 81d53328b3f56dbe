/*
 * Turns a pointer position into a 0..1 value and lays out a handle to match. Press and drag go
 * through FromPointer to Value, which notifies listeners on a change; SyncVisuals later writes
 * value and size into the handle's anchors. An owner mirroring its own position uses
 * SetValueWithoutNotify, which raises no event.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A scroll bar: value 0..1 along it, a handle whose size (0..1) shows how much of the content is in view.</summary>
public sealed class CanvasScrollbar : Selectable
{
    private float m_Value, m_Size = 0.2f;

    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    private protected override void OwnListeners() => OnValueChanged = new();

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
        // A non-finite size becomes 1, a handle filling the whole track.
        set => m_Size = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    /// <summary>
    /// Capturing the pointer keeps the drag coming here after it leaves the rect, until pointer-up
    /// releases it.
    /// </summary>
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
        // Centres the handle on the pointer: with size 0.2, fraction 0.3 gives (0.3 - 0.1) / 0.8 =
        // 0.25. A full-length handle has no room to move, so the value is 0.
        Value = room <= 0 ? 0 : Math.Clamp((f - m_Size / 2) / room, 0, 1);
    }

    protected override void SyncVisuals(Vector2 size)
    {
        if (HandleRect == null) return;
        // The handle travels over what its size leaves free: value 1 at size 0.2 spans 0.8 to 1.
        float start = m_Value * (1 - m_Size);
        bool v = Direction == SliderDirection.BottomToTop;
        HandleRect.AnchorMin = v ? new Vector2(0, start) : new Vector2(start, 0);
        HandleRect.AnchorMax = v ? new Vector2(1, start + m_Size) : new Vector2(start + m_Size, 1);
    }
}
