/*
 * Checks the conventions of the rotation helpers: Euler angles in degrees read back into 0 to 360,
 * the order in which the axes apply, and how look and from-to rotations treat degenerate
 * directions. Vectors are compared by distance through AssertNear, since float trigonometry rarely
 * gives exact components.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RotationTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void MinusNinetyAboutYReadsTwoSeventy()
    {
        Vector3 e = Rotation.ToEuler(Rotation.Euler(0, -90, 0));
        // X and Z are compared without a tolerance, so noise that wraps to just under 360 would
        // fail here.
        Assert.Equal(0f, e.X);
        Assert.Equal(270f, e.Y, 3);
        Assert.Equal(0f, e.Z);
    }

    /// <summary>
    /// x stays between -89 and 89 because past 90 the same rotation reads back as a different
    /// triple of angles.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, 200, -10)]
    [InlineData(89, 10, 20)]
    [InlineData(-89, 350, 300)]
    [InlineData(10, -720.5f, 0)]
    [InlineData(0, 0, 179)]
    public void EulerRoundTripsIntoZeroTo360(float x, float y, float z)
    {
        Vector3 e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        foreach (float c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        AssertNear(new Vector3(Maths.WrapAngle(x), Maths.WrapAngle(y), Maths.WrapAngle(z)), e, 2e-2f);
        // Reading back and turning again gives the same rotation.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(e)) < 0.01f);
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // Forward tipped down by x, then turned East by y; z rolls first and leaves forward alone.
        Vector3 f = Rotation.Euler(30, 90, 45).Forward();
        // Tipping by 30 takes forward to (0, -0.5, 0.866); the turn by 90 about y then carries z
        // onto x, giving (0.866, -0.5, 0).
        AssertNear(new Vector3(MathF.Cos(30 * Maths.Deg2Rad), -MathF.Sin(30 * Maths.Deg2Rad), 0), f);
        AssertNear(Vec3.Right, Rotation.Euler(0, 90, 0).Forward());
        AssertNear(Vec3.Down, Rotation.Euler(90, 0, 0).Forward());
    }

    [Fact]
    public void StraightDownPutsTurnIntoY()
    {
        // At x = 90 turn and roll share one axis and can't be told apart, so the reading puts it
        // all into y and leaves z at 0.
        Vector3 e = Rotation.ToEuler(Rotation.Euler(90, 30, 0));
        AssertNear(new Vector3(90, 30, 0), e, 0.05f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(-2, 0.5f, 3)]
    public void LookRotationPointsForwardAndKeepsUp(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(dir, Vec3.Up);
        AssertNear(dir, q.Forward());
        Assert.True(q.Up().Y > 0f);
        Assert.True(MathF.Abs(q.Right().Y) < 1e-4f); // no roll
    }

    [Fact]
    public void LookRotationEdgeCases()
    {
        // A zero direction gives identity. Looking along the up vector leaves the roll undefined,
        // so only forward is checked.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
        AssertNear(Vec3.Up, Rotation.LookRotation(Vec3.Up, Vec3.Up).Forward());
    }

    /// <summary>
    /// Opposite vectors have no unique turning axis, so the test checks where from lands and not
    /// which way it turned. The last pair differs in length, hence the normalizing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 2, 3, -3, 0.5f, 2)]
    public void FromToRotationTakesFromOntoTo(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var q = Rotation.FromToRotation(from, to);
        AssertNear(Vector3.Normalize(to), Vector3.Normalize(q.Rotate(from)));
    }
}
