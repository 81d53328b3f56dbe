using System.Numerics;
using Engine.Input;
using Engine.Runtime;

namespace Nimbrel.Input;

public class EventOnVector2Action : EventOnActionTyped<Vector2>
{
}
