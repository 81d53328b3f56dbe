/*
 * Sends one event through the element tree synchronously: from the root down to the target, at the
 * target, back up, then default actions. Stopping propagation ends the callback phases but not the
 * default actions, which only PreventDefault suppresses.
 */
namespace Engine.UI;

internal static class EventDispatcher
{
    public static void Dispatch(VisualElement target, EventBase evt)
    {
        evt.Target = target;
        var path = new List<VisualElement>();
        // Runs from nearest parent to root and is collected before any callback, so reparenting
        // during dispatch does not change the route.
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
            // Plain StopPropagation still lets the target's second set of callbacks run; only the
            // immediate form skips it.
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
            // The target's action runs even if a callback set IsHandled; that flag is checked here
            // only before ancestors.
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
