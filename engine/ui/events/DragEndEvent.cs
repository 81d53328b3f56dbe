/*
 * A pointer event told apart by its type, adding no data.
 */
namespace Engine.UI;

public sealed class DragEndEvent : PointerEventBase { }
