namespace Engine.Input;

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
