using System.Numerics;

namespace Engine.UI;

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
