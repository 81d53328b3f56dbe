using System.Numerics;

namespace Nimbrel.Core;

public static class DirectionUtilities
{
    public static Vector3 GetDirectionToVector3(Direction direction) => direction.ToVector3();

    public static float GetDirectionToAngle(Direction direction) => direction switch
    {
        Direction.East => 90f,
        Direction.South => 180f,
        Direction.West => 270f,
        _ => 0f,
    };

    /// <summary>Quarter turns clockwise; None for a direction that is not a compass direction.</summary>
    public static Direction RotateDirection(Direction direction, int steps)
    {
        if (direction is < Direction.North or > Direction.West) return Direction.None;
        int v = (int)direction + steps % 4;
        if (v < 0) v += 4;
        else if (v > 3) v -= 4;
        return (Direction)v;
    }

    /// <summary>Clockwise quarter turns from one direction to the other, without wrapping; -1 otherwise.</summary>
    public static int GetDirectionStepDifference(Direction direction, Direction other)
    {
        if (direction is < Direction.North or > Direction.West) return -1;
        int d = (int)other - (int)direction;
        return d is >= 0 and <= 3 ? d : -1;
    }

    /// <summary>The compass direction from start to end; the z axis wins ties, equal points give North.</summary>
    public static Direction GetDirection(Vector3 start, Vector3 end)
    {
        var v = end - start;
        float len = v.Length();
        v = len > 1e-5f ? v / len : Vector3.Zero;
        if (MathF.Abs(v.Z) >= MathF.Abs(v.X)) return v.Z >= 0 ? Direction.North : Direction.South;
        return v.X >= 0 ? Direction.East : Direction.West;
    }

    public static Direction DirectionFromVector3(Vector3 v)
    {
        for (var d = Direction.North; d <= Direction.West; d++)
        {
            if (Vector3.DistanceSquared(v, d.ToVector3()) < 1e-10f) return d;
        }
        return Direction.None;
    }
}
