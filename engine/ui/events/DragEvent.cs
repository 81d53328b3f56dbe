/*
 * Adds no data to the pointer event; its type distinguishes it.
 */
namespace Engine.UI;

public sealed class DragEvent : PointerEventBase { }
