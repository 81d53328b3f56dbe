/*
 * Fixes the typed forwarder to Vector2, so the scene event receives both axes together.
 */
using System.Numerics;

namespace Nimbrel.Input;

public class EventOnVector2Action : EventOnActionTyped<Vector2>
{
}
