namespace Nimbrel.Core;

/// <summary>Compass direction on the tile grid; 0 to 3 index a node's links. North is +z, East is +x.</summary>
public enum Direction
{
    None = -1,
    North = 0,
    East = 1,
    South = 2,
    West = 3,
    Center = 4,
}
