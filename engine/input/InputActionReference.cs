namespace Engine.Input;

/// <summary>A reference to one action, as scene data holds it.</summary>
public sealed class InputActionReference
{
    public InputActionReference(InputAction action) { Action = action ?? throw new ArgumentNullException(nameof(action)); }

    public InputAction Action { get; }

    public static implicit operator InputAction(InputActionReference reference) => reference.Action;

    public override string ToString() => Action.ToString();
}
