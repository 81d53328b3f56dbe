using Engine.Input;

namespace Nimbrel.Input;

/// <summary>A chord of four held keys and a button: the button's value while all four are held, else 0.</summary>
public sealed class BindingWithFourModifiersComposite : ModifierChordComposite
{
#pragma warning disable IDE1006 // part names as the asset spells them
    public int modifier1;
    public int modifier2;
    public int modifier3;
    public int modifier4;
    public int button;
#pragma warning restore IDE1006

    public override int ButtonPart => button;

    public override bool ModifiersHeld(ref InputBindingCompositeContext context) =>
        ModifiersHeld(ref context, button, modifier1, modifier2, modifier3, modifier4);
}
