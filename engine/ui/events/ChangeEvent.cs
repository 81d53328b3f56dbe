/*
 * Carries a value from before and after a change, both fixed at construction.
 */
namespace Engine.UI;

public sealed class ChangeEvent<T> : EventBase
{
    public ChangeEvent(T previousValue, T newValue) { PreviousValue = previousValue; NewValue = newValue; }
    public T PreviousValue { get; }
    public T NewValue { get; }
}
