/*
 * Selects how the input step applies an event and which payload it reads.
 */
namespace Engine.Input;

internal enum InputEventKind
{
    KeyDown, KeyUp, PointerMove, MouseDown, MouseUp, Scroll, Text, KeyRepeat, PointerExit,
    TouchDown, TouchUp, TouchMove, PenDown, PenUp, PenMove,
}
