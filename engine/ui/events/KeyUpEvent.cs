/*
 * Reports a key and its modifiers, without KeyDownEvent's typed character.
 */
namespace Engine.UI;

public sealed class KeyUpEvent : EventBase
{
    public UIKey Key { get; init; }
    public EventModifiers Modifiers { get; init; }
}
