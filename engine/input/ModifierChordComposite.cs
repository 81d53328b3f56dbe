namespace Engine.Input;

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
