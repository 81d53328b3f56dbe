using System.Numerics;

namespace Engine.UI;

/// <summary>Mouse wheel: y positive scrolls down (content moves up).</summary>
public sealed class WheelEvent : PointerEventBase { public Vector2 Delta { get; init; } }
