using Nimbrel.Core;
using Quillon.General;

namespace Nimbrel.LevelObjects;

/// <summary>Scene object with click events: press (a click), down and up of the left button.</summary>
public class EventOnClick : Engine.Runtime.Component
{
    public event Action? MousePressedEvent;
    public event Action? MouseDownEvent;
    public event Action? MouseUpEvent;

    public void OnMousePressed() => MousePressedEvent?.Invoke();

    public void OnMouseDown() => MouseDownEvent?.Invoke();

    public void OnMouseUp() => MouseUpEvent?.Invoke();
}
