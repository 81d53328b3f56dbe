/*
 * Holds a typed value beside a caption label for derived controls. Value coerces and compares,
 * stores through SetValueWithoutNotify, then sends the event, so handlers already see the new
 * value.
 */
namespace Engine.UI;

/// <summary>An element with a value: setting Value raises a change event, SetValueWithoutNotify does not.</summary>
public abstract class BaseField<T> : VisualElement
{
    private T m_Value;
    private readonly Label m_Label;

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
            // Coerced before comparing, so input that coerces to the current value raises no
            // event.
            var v = Coerce(value);
            if (EqualityComparer<T>.Default.Equals(m_Value, v)) return;
            var old = m_Value;
            SetValueWithoutNotify(v);
            SendEvent(new ChangeEvent<T>(old, v));
        }
    }

    public virtual void SetValueWithoutNotify(T value)
    {
        // Coerced again because callers can come here directly; Coerce should therefore leave its
        // own results unchanged.
        m_Value = Coerce(value);
        OnValueSet();
        Panel?.MarkRenderDirty();
    }

    protected virtual T Coerce(T value) => value;
    protected virtual void OnValueSet() { }
}
