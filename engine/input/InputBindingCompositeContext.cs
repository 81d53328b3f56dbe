namespace Engine.Input;

/// <summary>Reads the parts of one composite binding.</summary>
public ref struct InputBindingCompositeContext
{
    private readonly BindingState m_Binding;
    private readonly bool m_SeeConsumed;

    internal InputBindingCompositeContext(BindingState binding, bool seeConsumedPresses)
    {
        m_Binding = binding;
        m_SeeConsumed = seeConsumedPresses;
    }

    /// <summary>The largest value of the controls bound to the part (0 when none).</summary>
    public float ReadValue(int part)
    {
        float best = 0f;
        foreach (var c in m_Binding.PartControls(part))
        {
            float v = c is ButtonControl b ? (b.Consumed && !m_SeeConsumed ? 0f : b.Value) : c.Magnitude;
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    public bool ReadValueAsButton(int part) => ReadValue(part) >= ButtonControl.DefaultPressPoint;

    /// <summary>The input update in which the part's held control went down; <see cref="long.MaxValue"/> when none is held.</summary>
    public long PressedUpdate(int part)
    {
        long first = long.MaxValue;
        foreach (var c in m_Binding.PartControls(part))
            if (c is ButtonControl { IsPressed: true } b && (m_SeeConsumed || !b.Consumed) && b.PressedUpdate < first) first = b.PressedUpdate;
        return first;
    }
}
