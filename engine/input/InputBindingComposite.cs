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
