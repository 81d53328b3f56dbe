using Engine.Runtime;

namespace Nimbrel.LevelObjects;

/// <summary>Moves its node between authored stops; tiles ask whether a level object is one.</summary>
public class LevelObjectTileMover : Component
{
}
