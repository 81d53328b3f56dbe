/*
 * Keeps a clamped number and an inner slider in step. A drag arrives as the slider's change event
 * and goes into Value; a Value set from code is pushed back to the slider silently, and either way
 * ValueChanged fires once.
 */
namespace Engine.UI;

/// <summary>A clamped value between low and high with a change notice; scroll views have one per axis.</summary>
public class Scroller : VisualElement
{
    private float m_Value, m_Low, m_High;

    public Scroller(bool vertical)
    {
        IsVertical = vertical;
        AddToClassList(vertical ? "scroller-vertical" : "scroller-horizontal");
        Slider = new Slider(0, 0, !vertical) { Name = "slider" };
        Slider.Style.FlexGrow = 1;
        // Change events can come up from descendants, so only the slider's own are accepted.
        Slider.RegisterValueChangedCallback<float>(e => { if (e.Target == Slider) Value = e.NewValue; });
        HierarchyInsert(0, Slider);
    }

    public bool IsVertical { get; }
    public Slider Slider { get; }

    /// <summary>Raised with the new value on every change.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>
    /// Reassigning Value clamps it to the new bound, raising ValueChanged if it moves.
    /// </summary>
    public float LowValue { get => m_Low; set { m_Low = value; Slider.LowValue = value; Value = m_Value; } }
    public float HighValue { get => m_High; set { m_High = value; Slider.HighValue = value; Value = m_Value; } }

    public float Value
    {
        get => m_Value;
        set
        {
            // Both bounds start at 0, so a Value set before them becomes 0.
            float v = float.IsFinite(value) ? Math.Clamp(value, MathF.Min(m_Low, m_High), MathF.Max(m_Low, m_High)) : m_Low;
            if (v == m_Value) return;
            m_Value = v;
            Slider.SetValueWithoutNotify(v);
            ValueChanged?.Invoke(v);
        }
    }
}
