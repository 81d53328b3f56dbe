using System.Reflection;

namespace Engine.Runtime;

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
