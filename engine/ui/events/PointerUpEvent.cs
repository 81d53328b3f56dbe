/*
 * Slider listens for this type to release its pointer capture.
 */
namespace Engine.UI;

public sealed class PointerUpEvent : PointerEventBase { }
