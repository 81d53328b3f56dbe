using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A binding made of named parts, registered by name. Parts are the public <c>int</c> fields of the composite;
/// each is filled with its part number (from 1) when the composite is built, and parts are read through the context.
/// </summary>
public abstract class InputBindingComposite
{
    public abstract Type ValueType { get; }

    internal abstract InputValue Read(ref InputBindingCompositeContext context);

    public virtual float EvaluateMagnitude(ref InputBindingCompositeContext context) => Read(ref context).Magnitude;
}

public abstract class InputBindingComposite<TValue> : InputBindingComposite where TValue : struct
{
    public override Type ValueType => typeof(TValue);

    public abstract TValue ReadValue(ref InputBindingCompositeContext context);

    internal override InputValue Read(ref InputBindingCompositeContext context)
    {
        var v = ReadValue(ref context);
        return v is Vector2 vec ? InputValue.FromVector2(vec) : InputValue.FromFloat(System.Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture));
    }
}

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

/// <summary>"2DVector": four buttons to a direction, normalised (a diagonal has length 1).</summary>
public sealed class Vector2Composite : InputBindingComposite<Vector2>
{
#pragma warning disable IDE1006 // part names as bindings spell them
    public int up;
    public int down;
    public int left;
    public int right;
#pragma warning restore IDE1006

    public override Vector2 ReadValue(ref InputBindingCompositeContext context)
    {
        float x = (context.ReadValueAsButton(right) ? 1f : 0f) - (context.ReadValueAsButton(left) ? 1f : 0f);
        float y = (context.ReadValueAsButton(up) ? 1f : 0f) - (context.ReadValueAsButton(down) ? 1f : 0f);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}

/// <summary>
/// Base of chords: held modifier keys guarding one button. A modifier counts only when it went down before the
/// button or in the same frame. While a chord's modifiers are held its button press is taken from plain bindings.
/// </summary>
public abstract class ModifierChordComposite : InputBindingComposite<float>
{
    /// <summary>The part number of the guarded button.</summary>
    public abstract int ButtonPart { get; }

    /// <summary>True when every modifier part is held and none went down after the button.</summary>
    protected static bool ModifiersHeld(ref InputBindingCompositeContext context, int button, params ReadOnlySpan<int> modifiers)
    {
        long buttonDown = context.PressedUpdate(button);
        foreach (int m in modifiers)
        {
            if (!context.ReadValueAsButton(m)) return false;
            if (buttonDown != long.MaxValue && context.PressedUpdate(m) > buttonDown) return false;
        }
        return true;
    }

    /// <summary>Whether the modifiers are held so that a press of the button belongs to this chord.</summary>
    public abstract bool ModifiersHeld(ref InputBindingCompositeContext context);

    public override float ReadValue(ref InputBindingCompositeContext context) =>
        ModifiersHeld(ref context) ? context.ReadValue(ButtonPart) : 0f;
}

/// <summary>"OneModifier": the binding's value while the modifier is held, else 0.</summary>
public sealed class OneModifierComposite : ModifierChordComposite
{
#pragma warning disable IDE1006 // part names as bindings spell them
    public int modifier;
    public int binding;
#pragma warning restore IDE1006

    public override int ButtonPart => binding;

    public override bool ModifiersHeld(ref InputBindingCompositeContext context) => ModifiersHeld(ref context, binding, modifier);
}
