/*
 * Stores either kind of value in one Vector2 plus a flag, with a float kept in X and Y at 0.
 * Equality and hashing therefore cover both kinds with the same two fields, and a default value
 * equals a float 0.
 */
using System.Numerics;

namespace Engine.Input;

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
    /// <summary>
    /// Does not check the kind: on a vector it gives X alone.
    /// </summary>
    public float Float => Vector.X;

    /// <summary>
    /// Never negative, so an axis at -0.5 passes a 0.5 press threshold just as 0.5 does; the vector
    /// (3, 4) gives 5.
    /// </summary>
    public float Magnitude => IsVector ? Vector.Length() : MathF.Abs(Vector.X);

    public static InputValue FromFloat(float f) => new(false, new Vector2(f, 0));
    public static InputValue FromVector2(Vector2 v) => new(true, v);

    public Type ValueType => IsVector ? typeof(Vector2) : typeof(float);

    public object Boxed => IsVector ? Vector : Float;

    /// <summary>
    /// Only a float widens, to double; any other mismatch throws, with the caller's text in the
    /// message.
    /// </summary>
    public T As<T>(string what) where T : struct
    {
        if (typeof(T) == typeof(float) && !IsVector) return (T)(object)Float;
        if (typeof(T) == typeof(Vector2) && IsVector) return (T)(object)Vector;
        // Unboxing needs the exact type, so the float becomes a double before it is boxed.
        if (typeof(T) == typeof(double) && !IsVector) return (T)(object)(double)Float;
        throw new InvalidOperationException($"Cannot read {what} as {typeof(T).Name}: its value is a {ValueType.Name}.");
    }

    /// <summary>
    /// The kind counts too: float 1 differs from the vector (1, 0).
    /// </summary>
    public bool Equals(InputValue other) => IsVector == other.IsVector && Vector == other.Vector;
    public override bool Equals(object? obj) => obj is InputValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(IsVector, Vector);
    public static bool operator ==(InputValue a, InputValue b) => a.Equals(b);
    public static bool operator !=(InputValue a, InputValue b) => !a.Equals(b);
    public override string ToString() => IsVector ? Vector.ToString() : Float.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
