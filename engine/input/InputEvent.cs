/*
 * Carries one queued input; Kind decides which of the other values matter.
 */
using System.Numerics;

namespace Engine.Input;

internal readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left,
    Vector2 Vector = default, char Character = '\0');
