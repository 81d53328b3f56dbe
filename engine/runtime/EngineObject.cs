namespace Engine.Runtime;

/// <summary>
/// Base of everything the engine can destroy (objects and components). A destroyed
/// instance compares equal to null through the overloaded operators and reads as not alive;
/// <c>is null</c>, <c>?.</c> and <c>??</c> bypass the overload, so engine code tests <see cref="IsAlive(object?)"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_NextId;
    // Scratch of the hierarchy cloner: which clone this source maps to during one clone.
    internal long m_CloneMark;

    protected EngineObject() { InstanceId = Interlocked.Increment(ref s_NextId); }

    public int InstanceId { get; private set; }

    /// <summary>Clones made by member-wise copy get an id of their own.</summary>
    internal void ResetInstanceId() => InstanceId = Interlocked.Increment(ref s_NextId);

    /// <summary>An object keeps its own name; a component reads and writes its object's (so it keeps no name field of its own).</summary>
    public abstract string Name { get; set; }

    /// <summary>Set once the object (or component) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False for null, for destroyed engine objects, and true for any other value.</summary>
    public static bool IsAlive(object? value) => value switch
    {
        null => false,
        EngineObject o => !o.IsDestroyed,
        _ => true,
    };

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
