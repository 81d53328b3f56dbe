namespace Engine.Runtime;

/// <summary>
/// Reference identity for sets and maps of engine objects, hashed by instance id: hashing by reference makes the
/// runtime give every new object a header hash, which shows when a level adds thousands of objects at once.
/// </summary>
public sealed class EngineObjectIdentity<T> : IEqualityComparer<T> where T : EngineObject
{
    public static readonly EngineObjectIdentity<T> Instance = new();

    private EngineObjectIdentity() { }

    public bool Equals(T? x, T? y) => ReferenceEquals(x, y);

    public int GetHashCode(T obj) => obj is null ? 0 : obj.InstanceId;
}
