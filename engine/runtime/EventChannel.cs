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
