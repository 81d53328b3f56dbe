/*
 * Keeps the default propagation, so ancestors' callbacks can see it too.
 */
namespace Engine.UI;

public sealed class PointerDownEvent : PointerEventBase { }
