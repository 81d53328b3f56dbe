using System.Numerics;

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

/// <summary>A direction relative to a facing.</summary>
public enum RelativeDirection
{
    None = -1,
    Forward = 0,
    Backward = 1,
    Left = 2,
    Right = 3,
    Max = 4,
}
