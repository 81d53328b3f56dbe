namespace Engine.Runtime;

/// <summary>A mutable holder for a per-world reference (a <see cref="WorldLocal{T}"/> of one value).</summary>
public sealed class Box<T> where T : class
{
    public T? Value;
}
