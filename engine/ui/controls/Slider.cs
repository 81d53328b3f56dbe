/*
 * Turns pointer positions on a track into a float and places a dragger to match. Press and
 * captured moves go through SetFromPointer to Value; Coerce limits values to the bounds, and
 * OnValueSet moves the dragger. The bounds may be reversed: the code orders them for clamping but
 * keeps Range signed, so the low end stays at the track's start.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A float value between low and high (always clamped); dragging along its track sets it.</summary>
public class Slider : BaseField<float>
{
    private float m_Low, m_High = 10;
    private readonly VisualElement m_Track, m_Dragger;

    public Slider() : this(0, 10) { }

    public Slider(float low, float high, bool horizontal = true) : base(low)
    {
        m_Low = low; m_High = high;
        IsHorizontal = horizontal;
        Style.FlexDirection = horizontal ? Engine.UI.FlexDirection.Row : Engine.UI.FlexDirection.Column;
        m_Track = new VisualElement { Name = "track" };
        m_Track.AddToClassList("slider-track");
        m_Track.Style.FlexGrow = 1;
        m_Dragger = new VisualElement { Name = "dragger" };
        m_Dragger.AddToClassList("slider-dragger");
        m_Dragger.Style.Position = Engine.UI.Position.Absolute;
        // Lets presses on the dragger reach the track, which holds the pointer callbacks.
        m_Dragger.PickingMode = PickingMode.Ignore;
        m_Track.HierarchyInsert(0, m_Dragger);
        HierarchyInsert(HierarchyChildren.Count, m_Track);
        m_Track.RegisterCallback<PointerDownEvent>(OnTrackDown);
        m_Track.RegisterCallback<PointerMoveEvent>(OnTrackMove);
        m_Track.RegisterCallback<PointerUpEvent>(OnTrackUp);
        // Places the dragger now that it exists; any earlier call from the base constructor
        // returned early.
        OnValueSet();
    }

    public bool IsHorizontal { get; }
    public VisualElement Track => m_Track;
    public VisualElement Dragger => m_Dragger;

    /// <summary>
    /// Puts the current value through again so that it follows the new bound, without a change
    /// notice.
    /// </summary>
    public float LowValue { get => m_Low; set { m_Low = value; SetValueWithoutNotify(Value); } }
    public float HighValue { get => m_High; set { m_High = value; SetValueWithoutNotify(Value); } }

    /// <summary>high − low.</summary>
    public float Range => m_High - m_Low;

    protected override float Coerce(float value)
    {
        // NaN and infinities become the low bound, since Math.Clamp would let NaN through.
        if (!float.IsFinite(value)) value = m_Low;
        float lo = MathF.Min(m_Low, m_High), hi = MathF.Max(m_Low, m_High);
        return Math.Clamp(value, lo, hi);
    }

    /// <summary>0..1 position of the value between low and high.</summary>
    public float NormalizedValue => Range == 0 ? 0 : (Value - m_Low) / Range;

    protected override void OnValueSet()
    {
        // The dragger is still null while the base constructor runs.
        if (m_Dragger == null) return;
        float t = NormalizedValue * 100f;
        if (IsHorizontal) m_Dragger.Style.Left = Length.Percent(t); else m_Dragger.Style.Top = Length.Percent(t);
    }

    private void SetFromPointer(Vector2 world)
    {
        var wb = m_Track.WorldBound;
        float t = IsHorizontal ? (wb.Width <= 0 ? 0 : (world.X - wb.X) / wb.Width) : (wb.Height <= 0 ? 0 : (world.Y - wb.Y) / wb.Height);
        // With low 0 and high 10, a pointer 50 units along a 200-unit track gives t = 0.25 and
        // value 2.5; past either end t stops at 0 or 1, and a track with no size gives low.
        Value = m_Low + Math.Clamp(t, 0, 1) * Range;
    }

    private void OnTrackDown(PointerDownEvent e)
    {
        if (!EnabledInHierarchy || e.Button != 0) return;
        // Capture comes first because OnTrackMove ignores moves unless the track holds the
        // pointer.
        Panel?.CapturePointer(m_Track);
        SetFromPointer(e.Position);
    }

    private void OnTrackMove(PointerMoveEvent e)
    {
        // Bit 0 is the left button, so a move without it held changes nothing.
        if (Panel?.PointerCapture == m_Track && (e.PressedButtons & 1) != 0) SetFromPointer(e.Position);
    }

    private void OnTrackUp(PointerUpEvent e) => Panel?.ReleasePointer(m_Track);
}
