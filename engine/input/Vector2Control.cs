/*
 * Holds a two-axis value that only Set changes, and exposes it directly or wrapped as an
 * InputValue.
 */
using System.Numerics;

namespace Engine.Input;

public sealed class Vector2Control : InputControl
{
    internal Vector2Control(InputDevice device, string name) : base(device, name) { }

    public Vector2 Value { get; private set; }

    public Vector2 ReadValue() => Value;

    internal override InputValue ReadRaw() => InputValue.FromVector2(Value);

    /// <summary>
    /// Returns whether the value changed; setting an equal value reports false.
    /// </summary>
    internal bool Set(Vector2 value)
    {
        if (value == Value) return false;
        Value = value;
        return true;
    }
}
