using System.Numerics;

namespace Engine.UI;

public delegate void EventCallback<in T>(T evt) where T : EventBase;

public enum PropagationPhase { None, TrickleDown, AtTarget, BubbleUp }

public enum TrickleDown { NoTrickleDown, TrickleDown }

[Flags]
public enum EventModifiers { None = 0, Shift = 1, Control = 2, Alt = 4, Command = 8 }

/// <summary>Base of every UI event: target, current target, phase, propagation control.</summary>
public abstract class EventBase
{
    public VisualElement? Target { get; internal set; }
    public VisualElement? CurrentTarget { get; internal set; }
    public PropagationPhase Phase { get; internal set; }
    public virtual bool Bubbles => true;
    public virtual bool TricklesDown => true;
    public bool IsPropagationStopped { get; private set; }
    public bool IsImmediatePropagationStopped { get; private set; }
    public bool IsDefaultPrevented { get; private set; }

    public void StopPropagation() => IsPropagationStopped = true;
    public void StopImmediatePropagation() { IsPropagationStopped = true; IsImmediatePropagationStopped = true; }
    public void PreventDefault() => IsDefaultPrevented = true;

    /// <summary>Set by a default action that consumed the event, so ancestors' default actions skip it.</summary>
    public bool IsHandled { get; set; }
}

/// <summary>Pointer events: panel position, position local to the current target, movement since the last event.</summary>
public abstract class PointerEventBase : EventBase
{
    public int PointerId { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 DeltaPosition { get; init; }
    /// <summary>The button that changed (0 left, 1 right, 2 middle), −1 for moves.</summary>
    public int Button { get; init; } = -1;
    /// <summary>Bit i set while button i is held.</summary>
    public int PressedButtons { get; init; }
    public EventModifiers Modifiers { get; init; }
    public Vector2 LocalPosition => CurrentTarget?.WorldToLocal(Position) ?? Position;
}

public sealed class PointerDownEvent : PointerEventBase { }
public sealed class PointerUpEvent : PointerEventBase { }
public sealed class PointerMoveEvent : PointerEventBase { }

/// <summary>Sent to each element the pointer enters (no propagation).</summary>
public sealed class PointerEnterEvent : PointerEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }
/// <summary>Sent to each element the pointer leaves (no propagation).</summary>
public sealed class PointerLeaveEvent : PointerEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }

/// <summary>Pointer down and up on one element (the nearest element holding both).</summary>
public sealed class ClickEvent : PointerEventBase { public int ClickCount { get; init; } = 1; }

/// <summary>Sent to the element that got the pointer down, once the held pointer has moved past the drag threshold.</summary>
public sealed class DragStartEvent : PointerEventBase { }
public sealed class DragEvent : PointerEventBase { }
public sealed class DragEndEvent : PointerEventBase { }

/// <summary>Mouse wheel: y positive scrolls down (content moves up).</summary>
public sealed class WheelEvent : PointerEventBase { public Vector2 Delta { get; init; } }

public sealed class ChangeEvent<T> : EventBase
{
    public ChangeEvent(T previousValue, T newValue) { PreviousValue = previousValue; NewValue = newValue; }
    public T PreviousValue { get; }
    public T NewValue { get; }
}

public abstract class FocusEventBase : EventBase
{
    /// <summary>The other element of the focus change (the one that loses or gets focus), or none.</summary>
    public VisualElement? RelatedTarget { get; init; }
}

/// <summary>Before focus arrives; propagates.</summary>
public sealed class FocusInEvent : FocusEventBase { }
/// <summary>Before focus leaves; propagates.</summary>
public sealed class FocusOutEvent : FocusEventBase { }
/// <summary>Focus arrived (target only).</summary>
public sealed class FocusEvent : FocusEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }
/// <summary>Focus left (target only).</summary>
public sealed class BlurEvent : FocusEventBase { public override bool Bubbles => false; public override bool TricklesDown => false; }

/// <summary>The submit of keyboard or controller navigation: a button under it is pressed.</summary>
public sealed class NavigationSubmitEvent : EventBase { }

/// <summary>A key pressed while the element has focus; Character is the text it types ('\0' for none).</summary>
public sealed class KeyDownEvent : EventBase
{
    public UIKey Key { get; init; }
    public char Character { get; init; }
    public EventModifiers Modifiers { get; init; }
    public bool Ctrl => (Modifiers & (EventModifiers.Control | EventModifiers.Command)) != 0;
    public bool Shift => (Modifiers & EventModifiers.Shift) != 0;
}

public sealed class KeyUpEvent : EventBase
{
    public UIKey Key { get; init; }
    public EventModifiers Modifiers { get; init; }
}

/// <summary>Keys the toolkit reacts to; letters for shortcuts (select all, copy, cut, paste).</summary>
public enum UIKey
{
    None, Backspace, Delete, Left, Right, Up, Down, Home, End, Enter, Escape, Tab, Space,
    A, C, V, X, Z, Other,
}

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

internal static class EventDispatcher
{
    public static void Dispatch(VisualElement target, EventBase evt)
    {
        evt.Target = target;
        var path = new List<VisualElement>();
        for (var p = target.Parent; p != null; p = p.Parent) path.Add(p);
        if (evt.TricklesDown)
        {
            evt.Phase = PropagationPhase.TrickleDown;
            for (int i = path.Count - 1; i >= 0 && !evt.IsPropagationStopped; i--)
            {
                evt.CurrentTarget = path[i];
                path[i].InvokeCallbacks(evt, trickle: true);
            }
        }
        if (!evt.IsPropagationStopped)
        {
            evt.Phase = PropagationPhase.AtTarget;
            evt.CurrentTarget = target;
            target.InvokeCallbacks(evt, trickle: true);
            if (!evt.IsImmediatePropagationStopped) target.InvokeCallbacks(evt, trickle: false);
        }
        if (evt.Bubbles)
        {
            evt.Phase = PropagationPhase.BubbleUp;
            for (int i = 0; i < path.Count && !evt.IsPropagationStopped; i++)
            {
                evt.CurrentTarget = path[i];
                path[i].InvokeCallbacks(evt, trickle: false);
            }
        }
        // Default actions run on the target and, for bubbling events, on its ancestors, unless prevented.
        if (!evt.IsDefaultPrevented)
        {
            evt.Phase = PropagationPhase.None;
            evt.CurrentTarget = target;
            target.ExecuteDefaultAction(evt);
            if (evt.Bubbles)
                for (int i = 0; i < path.Count && !evt.IsDefaultPrevented && !evt.IsHandled; i++)
                {
                    evt.CurrentTarget = path[i];
                    path[i].ExecuteDefaultAction(evt);
                }
        }
        evt.CurrentTarget = null;
        evt.Phase = PropagationPhase.None;
    }
}
