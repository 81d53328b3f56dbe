namespace Engine.UI;

public partial class VisualElement
{
    private List<(Type Type, Delegate Callback, Action<EventBase> Invoke, bool Trickle)>? m_Callbacks;

    /// <summary>Adds a handler; handlers run in the order they were added; adding the same one twice is ignored.</summary>
    public void RegisterCallback<T>(EventCallback<T> callback, TrickleDown trickle = TrickleDown.NoTrickleDown) where T : EventBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_Callbacks ??= new();
        bool tr = trickle == TrickleDown.TrickleDown;
        foreach (var c in m_Callbacks) if (c.Type == typeof(T) && c.Trickle == tr && c.Callback.Equals(callback)) return;
        m_Callbacks.Add((typeof(T), callback, e => callback((T)e), tr));
    }

    public void UnregisterCallback<T>(EventCallback<T> callback, TrickleDown trickle = TrickleDown.NoTrickleDown) where T : EventBase
    {
        if (m_Callbacks == null) return;
        bool tr = trickle == TrickleDown.TrickleDown;
        for (int i = 0; i < m_Callbacks.Count; i++)
            if (m_Callbacks[i].Type == typeof(T) && m_Callbacks[i].Trickle == tr && m_Callbacks[i].Callback.Equals(callback)) { m_Callbacks.RemoveAt(i); return; }
    }

    /// <summary>Value-change handler shorthand.</summary>
    public void RegisterValueChangedCallback<T>(EventCallback<ChangeEvent<T>> callback) => RegisterCallback(callback);
    public void UnregisterValueChangedCallback<T>(EventCallback<ChangeEvent<T>> callback) => UnregisterCallback(callback);

    internal bool HasCallbacks => m_Callbacks is { Count: > 0 };

    internal void InvokeCallbacks(EventBase evt, bool trickle)
    {
        if (m_Callbacks == null) return;
        var type = evt.GetType();
        // Snapshot: handlers added while dispatching wait for the next event.
        int count = m_Callbacks.Count;
        Action<EventBase>[]? buffer = null; int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = m_Callbacks[i];
            if (c.Trickle != trickle || c.Type != type) continue;
            buffer ??= new Action<EventBase>[count];
            buffer[n++] = c.Invoke;
        }
        for (int i = 0; i < n; i++)
        {
            try { buffer![i](evt); }
            catch (Exception ex) when (Panel != null) { Panel.ReportError(ex); }
            if (evt.IsImmediatePropagationStopped) return;
        }
    }

    /// <summary>Built-in reaction of an element kind, after the handlers on it (buttons click, fields edit, scroll views scroll).</summary>
    protected internal virtual void ExecuteDefaultAction(EventBase evt) { }

    /// <summary>Dispatches an event at this element (trickle down, at target, bubble up), synchronously.</summary>
    public void SendEvent(EventBase evt) => EventDispatcher.Dispatch(this, evt);
}
