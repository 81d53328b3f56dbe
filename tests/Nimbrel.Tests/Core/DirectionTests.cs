/*
 * Pins down the arithmetic of compass directions: rotation, step difference, conversion to and
 * from vectors and angles, and opposites. The cases concentrate on the edges, such as negative or
 * large step counts, ties between axes, and the Center and None values that have no heading.
 */
using System.Numerics;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class DirectionTests
{
    /// <summary>
    /// Rotation wraps in both directions. With North, East, South, West as 0 to 3, East and -6
    /// steps gives 1 - 6 = -5, which wraps to 3, West. Center and None cannot be turned and give
    /// None.
    /// </summary>
    [Theory]
    [InlineData(Direction.North, -1, Direction.West)]
    [InlineData(Direction.West, 5, Direction.North)]
    [InlineData(Direction.East, -6, Direction.West)]
    [InlineData(Direction.Center, 1, Direction.None)]
    [InlineData(Direction.None, 1, Direction.None)]
    public void Rotation_turns_clockwise_in_quarter_turns(Direction d, int steps, Direction expected)
        => Assert.Equal(expected, DirectionUtilities.RotateDirection(d, steps));

    /// <summary>
    /// North to West counts three steps, but West to North gives -1 and not 1, the same result as
    /// for Center, which has no place in the circle.
    /// </summary>
    [Theory]
    [InlineData(Direction.West, Direction.North, -1)]
    [InlineData(Direction.North, Direction.West, 3)]
    [InlineData(Direction.Center, Direction.North, -1)]
    public void Step_difference_does_not_wrap(Direction a, Direction b, int expected)
        => Assert.Equal(expected, DirectionUtilities.GetDirectionStepDifference(a, b));

    /// <summary>
    /// The z axis wins only a tie: (1, -1) gives South, while (3, -1) gives East because x is
    /// larger. Height is ignored, and two equal points give North.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, Direction.North)]
    [InlineData(1, 0, -1, Direction.South)]
    [InlineData(3, 9, -1, Direction.East)]
    [InlineData(-2, 0, 1, Direction.West)]
    public void Compass_direction_between_points_favours_the_z_axis(float x, float y, float z, Direction expected)
        => Assert.Equal(expected, DirectionUtilities.GetDirection(Vector3.Zero, new Vector3(x, y, z)));

    [Fact]
    public void Vectors_angles_and_opposites_follow_the_table()
    {
        // A diagonal is no direction in this conversion, unlike GetDirection above, which always
        // settles on an axis for its cases.
        Assert.Equal(Direction.None, DirectionUtilities.DirectionFromVector3(new Vector3(0.5f, 0, 0.5f)));
        Assert.Equal(Direction.West, DirectionUtilities.DirectionFromVector3(new Vector3(-1, 0, 0)));
        Assert.Equal(new Vector3(1, 0, 0), Direction.East.ToVector3());
        Assert.Equal(Vector3.Zero, Direction.Center.ToVector3());
        Assert.Equal(270f, DirectionUtilities.GetDirectionToAngle(Direction.West));
        Assert.Equal(Direction.North, Direction.South.InverseDirection());
        Assert.Equal(Direction.Center, Node.FlipDirection(Direction.Center));
    }
}
