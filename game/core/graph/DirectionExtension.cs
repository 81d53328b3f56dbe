/*
 * Maps compass directions to their opposites and to unit steps on the ground plane (y stays 0).
 */
using System.Numerics;

namespace Nimbrel.Core;

public static class DirectionExtension
{
    /// <summary>
    /// Indexed by the direction's value, so the order must follow the enum: East (1) finds West.
    /// </summary>
    private static readonly Direction[] s_Inverse = { Direction.South, Direction.West, Direction.North, Direction.East };

    /// <summary>The opposite compass direction; None and Center stay as they are.</summary>
    public static Direction InverseDirection(this Direction direction)
        => direction is >= Direction.North and <= Direction.West ? s_Inverse[(int)direction] : direction;

    /// <summary>
    /// None and Center give the zero vector.
    /// </summary>
    public static Vector3 ToVector3(this Direction direction) => direction switch
    {
        Direction.North => new Vector3(0, 0, 1),
        Direction.East => new Vector3(1, 0, 0),
        Direction.South => new Vector3(0, 0, -1),
        Direction.West => new Vector3(-1, 0, 0),
        _ => Vector3.Zero,
    };
}
