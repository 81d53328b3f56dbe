namespace Engine.UI;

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
