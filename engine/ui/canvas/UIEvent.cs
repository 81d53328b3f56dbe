using Engine.Runtime;

namespace Engine.UI;

/// <summary>A listener list: listeners run in the order they were added; one that throws is logged and the rest run.</summary>
public class UIEvent
{
    private readonly List<Action> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;
    public void AddListener(Action listener) => m_Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    /// <summary>Removes the last occurrence.</summary>
    public void RemoveListener(Action listener) { int i = m_Listeners.LastIndexOf(listener); if (i >= 0) m_Listeners.RemoveAt(i); }
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception("UI listener", ex); }
        }
    }
}

/// <summary>A listener list with one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;
    public void AddListener(Action<T> listener) => m_Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) { int i = m_Listeners.LastIndexOf(listener); if (i >= 0) m_Listeners.RemoveAt(i); }
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception("UI listener", ex); }
        }
    }
}
