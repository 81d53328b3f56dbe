namespace Engine.Runtime;

/// <summary>One entry wired in a scene: a target, the name of its method and an optional constant argument.</summary>
public sealed class PersistentCall
{
    internal PersistentCall(EngineObject target, string methodName, Delegate? call, object? constant, bool hasConstant)
    {
        Target = target;
        MethodName = methodName;
        Call = call;
        Constant = constant;
        HasConstant = hasConstant;
    }

    public EngineObject Target { get; }
    public string MethodName { get; }
    public object? Constant { get; }
    public bool HasConstant { get; }
    internal Delegate? Call { get; }
}
