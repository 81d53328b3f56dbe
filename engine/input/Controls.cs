using System.Numerics;

namespace Engine.Input;

/// <summary>One readable part of a device (a key, a button, a position).</summary>
public abstract class InputControl
{
    protected InputControl(InputDevice device, string name)
    {
        Device = device;
        Name = name;
    }

    public InputDevice Device { get; }
    public string Name { get; }
    public string Path => "/" + Device.Name + "/" + Name;

    internal abstract InputValue ReadRaw();

    /// <summary>How far the control is actuated: 0..1 for buttons, the length for vectors.</summary>
    public float Magnitude => ReadRaw().Magnitude;

    public override string ToString() => Path;
}

/// <summary>A pressable control; pressed at or above the default press point.</summary>
public class ButtonControl : InputControl
{
    public const float DefaultPressPoint = 0.5f;

    internal ButtonControl(InputDevice device, string name) : base(device, name) { }

    public float Value { get; private set; }
    public bool IsPressed => Value >= DefaultPressPoint;

    /// <summary>Input update in which the control last went down (-1 never).</summary>
    internal long PressedUpdate { get; set; } = -1;
    internal long ReleasedUpdate { get; set; } = -1;

    /// <summary>Set when a chord took this press; plain bindings read it as released until it is let go.</summary>
    internal bool Consumed { get; set; }

    public bool WasPressedThisFrame => PressedUpdate >= 0 && PressedUpdate == Device.System.UpdateIndex;
    public bool WasReleasedThisFrame => ReleasedUpdate >= 0 && ReleasedUpdate == Device.System.UpdateIndex;

    public float ReadValue() => Value;

    internal override InputValue ReadRaw() => InputValue.FromFloat(Value);

    /// <summary>Sets the value; returns true when the pressed state changed.</summary>
    internal bool Set(float value, long update)
    {
        bool was = IsPressed;
        Value = value;
        if (IsPressed == was) return false;
        if (IsPressed) PressedUpdate = update;
        else
        {
            ReleasedUpdate = update;
            Consumed = false;
        }
        return true;
    }

    internal void ResetState()
    {
        Value = 0;
        PressedUpdate = -1;
        ReleasedUpdate = -1;
        Consumed = false;
    }
}

public sealed class KeyControl : ButtonControl
{
    internal KeyControl(InputDevice device, string name, Key key) : base(device, name) { KeyCode = key; }

    /// <summary>The physical key, or <see cref="Key.None"/> for the either-side and any-key controls.</summary>
    public Key KeyCode { get; }
}

public sealed class Vector2Control : InputControl
{
    internal Vector2Control(InputDevice device, string name) : base(device, name) { }

    public Vector2 Value { get; private set; }

    public Vector2 ReadValue() => Value;

    internal override InputValue ReadRaw() => InputValue.FromVector2(Value);

    internal bool Set(Vector2 value)
    {
        if (value == Value) return false;
        Value = value;
        return true;
    }
}

/// <summary>A value read from a control or an action: a float or a 2D vector.</summary>
public readonly struct InputValue : IEquatable<InputValue>
{
    private InputValue(bool isVector, Vector2 v)
    {
        IsVector = isVector;
        Vector = v;
    }

    public bool IsVector { get; }
    public Vector2 Vector { get; }
    public float Float => Vector.X;

    public float Magnitude => IsVector ? Vector.Length() : MathF.Abs(Vector.X);

    public static InputValue FromFloat(float f) => new(false, new Vector2(f, 0));
    public static InputValue FromVector2(Vector2 v) => new(true, v);

    public Type ValueType => IsVector ? typeof(Vector2) : typeof(float);

    public object Boxed => IsVector ? Vector : Float;

    public T As<T>(string what) where T : struct
    {
        if (typeof(T) == typeof(float) && !IsVector) return (T)(object)Float;
        if (typeof(T) == typeof(Vector2) && IsVector) return (T)(object)Vector;
        if (typeof(T) == typeof(double) && !IsVector) return (T)(object)(double)Float;
        throw new InvalidOperationException($"Cannot read {what} as {typeof(T).Name}: its value is a {ValueType.Name}.");
    }

    public bool Equals(InputValue other) => IsVector == other.IsVector && Vector == other.Vector;
    public override bool Equals(object? obj) => obj is InputValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(IsVector, Vector);
    public static bool operator ==(InputValue a, InputValue b) => a.Equals(b);
    public static bool operator !=(InputValue a, InputValue b) => !a.Equals(b);
    public override string ToString() => IsVector ? Vector.ToString() : Float.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
