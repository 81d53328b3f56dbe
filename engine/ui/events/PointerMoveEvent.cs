/*
 * Button defaults to −1 here; PressedButtons tells which are held.
 */
namespace Engine.UI;

public sealed class PointerMoveEvent : PointerEventBase { }
