using System.Numerics;

namespace Engine.Input;

/// <summary>Changes a binding's or an action's value after it is read.</summary>
public abstract class InputProcessor
{
    /// <summary>The value type the processor works on.</summary>
    public abstract Type ValueType { get; }

    internal abstract InputValue Process(InputValue value);
}

public abstract class InputProcessor<TValue> : InputProcessor where TValue : struct
{
    public override Type ValueType => typeof(TValue);

    public abstract TValue Process(TValue value);

    internal override InputValue Process(InputValue value)
    {
        if (value.ValueType != typeof(TValue)) return value;
        var result = Process(value.As<TValue>("a processor input"));
        return result is Vector2 v ? InputValue.FromVector2(v) : InputValue.FromFloat((float)(object)result);
    }
}
