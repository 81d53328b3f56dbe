using System.Reflection;

namespace Engine.Runtime;

/// <summary>
/// A shared event asset: components raise it and listeners receive it synchronously in subscription order.
/// Listeners whose owner is gone are skipped; raising from inside a listener is allowed.
/// </summary>
public class EventChannel
{
    private readonly List<(Action Handler, EngineObject? Owner, bool HasOwner)> m_Listeners = new();

    public EventChannel(string name = "") { Name = name; }

    public string Name { get; }

    public int ListenerCount => m_Listeners.Count;

    public void Add(Action handler, EngineObject? owner = null)
    {
        if (handler != null) m_Listeners.Add((handler, owner, owner is not null));
    }

    public void Remove(Action handler)
    {
        int i = m_Listeners.FindIndex(l => l.Handler == handler);
        if (i >= 0) m_Listeners.RemoveAt(i);
    }

    public void Raise()
    {
        foreach (var l in m_Listeners.ToArray())
        {
            if (l.HasOwner && !EngineObject.IsAlive(l.Owner)) continue;
            try { l.Handler(); }
            catch (Exception e) { Log.Exception($"Listener of event '{Name}'", e); }
        }
        m_Listeners.RemoveAll(l => l.HasOwner && !EngineObject.IsAlive(l.Owner));
    }
}

/// <summary>An event asset with a payload (bool, int, float, text or an object).</summary>
public class EventChannel<T>
{
    private readonly List<(Action<T> Handler, EngineObject? Owner, bool HasOwner)> m_Listeners = new();

    public EventChannel(string name = "") { Name = name; }

    public string Name { get; }

    public int ListenerCount => m_Listeners.Count;

    public void Add(Action<T> handler, EngineObject? owner = null)
    {
        if (handler != null) m_Listeners.Add((handler, owner, owner is not null));
    }

    public void Remove(Action<T> handler)
    {
        int i = m_Listeners.FindIndex(l => l.Handler == handler);
        if (i >= 0) m_Listeners.RemoveAt(i);
    }

    public void Raise(T value)
    {
        foreach (var l in m_Listeners.ToArray())
        {
            if (l.HasOwner && !EngineObject.IsAlive(l.Owner)) continue;
            try { l.Handler(value); }
            catch (Exception e) { Log.Exception($"Listener of event '{Name}'", e); }
        }
        m_Listeners.RemoveAll(l => l.HasOwner && !EngineObject.IsAlive(l.Owner));
    }
}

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

/// <summary>
/// An event list wired in a scene: persistent entries added by scene builders run first, then runtime listeners.
/// Gone targets are skipped. <typeparamref name="T"/> is the payload; use <see cref="SceneEvent"/> for none.
/// </summary>
public class SceneEvent<T>
{
    private readonly List<PersistentCall> m_Persistent = new();
    private readonly List<Action<T>> m_Runtime = new();

    public int PersistentCount => m_Persistent.Count;

    public IReadOnlyList<PersistentCall> PersistentCalls => m_Persistent;

    /// <summary>The targets of the persistent entries, in order.</summary>
    public IEnumerable<EngineObject> GetPersistentTargets() => m_Persistent.Select(p => p.Target);

    /// <summary>A persistent entry that passes the event's payload.</summary>
    public void AddPersistentListener(EngineObject target, Action<T> call, string methodName = "")
        => m_Persistent.Add(new PersistentCall(target, string.IsNullOrEmpty(methodName) ? call.Method.Name : methodName, call, null, false));

    /// <summary>A persistent entry that ignores the payload.</summary>
    public void AddPersistentListener(EngineObject target, Action call, string methodName = "")
        => m_Persistent.Add(new PersistentCall(target, string.IsNullOrEmpty(methodName) ? call.Method.Name : methodName, call, null, false));

    /// <summary>A persistent entry that calls a public method of the target by name, with an optional constant argument.</summary>
    public void AddPersistentListener(EngineObject target, string methodName, object? constant = null)
        => m_Persistent.Add(new PersistentCall(target, methodName, null, constant, constant != null));

    public void AddListener(Action<T> listener) { if (listener != null) m_Runtime.Add(listener); }

    public void RemoveListener(Action<T> listener) => m_Runtime.Remove(listener);

    public void RemoveAllListeners() => m_Runtime.Clear();

    public int ListenerCount => m_Runtime.Count;

    public void Invoke(T value)
    {
        foreach (var p in m_Persistent.ToArray())
        {
            if (!EngineObject.IsAlive(p.Target)) continue;
            try { InvokePersistent(p, value); }
            catch (Exception e) { Log.Exception($"Scene event call {p.Target.Name}.{p.MethodName}", e is TargetInvocationException { InnerException: { } inner } ? inner : e); }
        }
        foreach (var l in m_Runtime.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception("Scene event listener", e); }
        }
    }

    private static void InvokePersistent(PersistentCall p, T value)
    {
        switch (p.Call)
        {
            case Action<T> a: a(value); return;
            case Action a0: a0(); return;
        }
        var methods = p.Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == p.MethodName).ToArray();
        MethodInfo? method;
        object?[] args;
        if (p.HasConstant)
        {
            method = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsInstanceOfType(p.Constant));
            args = new[] { p.Constant };
        }
        else
        {
            method = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && value is not null && m.GetParameters()[0].ParameterType.IsInstanceOfType(value))
                     ?? methods.FirstOrDefault(m => m.GetParameters().Length == 0);
            args = method?.GetParameters().Length == 1 ? new object?[] { value } : Array.Empty<object?>();
        }
        if (method == null)
        {
            Log.Warning($"Scene event: {p.Target.GetType().Name} has no method '{p.MethodName}' for this call.");
            return;
        }
        method.Invoke(p.Target, args);
    }
}

/// <summary>A scene event list without a payload.</summary>
public class SceneEvent : SceneEvent<Unit>
{
    public void Invoke() => Invoke(Unit.Value);

    public void AddListener(Action listener) => AddListener(WrapNoArg(listener));

    public void RemoveListener(Action listener)
    {
        if (m_Wrapped.TryGetValue(listener, out var w)) { RemoveListener(w); m_Wrapped.Remove(listener); }
    }

    private readonly Dictionary<Action, Action<Unit>> m_Wrapped = new();

    private Action<Unit> WrapNoArg(Action listener)
    {
        Action<Unit> w = _ => listener();
        m_Wrapped[listener] = w;
        return w;
    }
}

/// <summary>The empty payload.</summary>
public readonly struct Unit
{
    public static readonly Unit Value;
}
