using Engine.Input;

namespace Nimbrel.Input;

public static class NimbrelComposites
{
    /// <summary>Registers the chords; runs before any input asset is read.</summary>
    public static void Register()
    {
        InputRegistry.RegisterBindingComposite<BindingWithThreeModifiersComposite>("BindingWithThreeModifiers");
        InputRegistry.RegisterBindingComposite<BindingWithFourModifiersComposite>("BindingWithFourModifiers");
    }
}
