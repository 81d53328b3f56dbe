namespace Engine.UI;

/// <summary>A key pressed while the element has focus; Character is the text it types ('\0' for none).</summary>
public sealed class KeyDownEvent : EventBase
{
    public UIKey Key { get; init; }
    public char Character { get; init; }
    public EventModifiers Modifiers { get; init; }
    public bool Ctrl => (Modifiers & (EventModifiers.Control | EventModifiers.Command)) != 0;
    public bool Shift => (Modifiers & EventModifiers.Shift) != 0;
}
