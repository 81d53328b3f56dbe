namespace Engine.UI;

/// <summary>Sent to the element that got the pointer down, once the held pointer has moved past the drag threshold.</summary>
public sealed class DragStartEvent : PointerEventBase { }
