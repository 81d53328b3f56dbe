/*
 * Fixes the exact results of the scalar, vector, bounds, plane and curve helpers, with weight on
 * the edges: ties, wrap-around, clamping, touching boxes and empty input. The tests are
 * independent of each other and need no world or host.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class MathsTests
{
    /// <summary>
    /// Ties go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(1.4999f, 1)]
    [InlineData(-0.51f, -1)]
    public void RoundIsHalfToEven(float value, int expected)
    {
        Assert.Equal(expected, Maths.RoundToInt(value));
        Assert.Equal(expected, Maths.Round(value));
    }

    [Fact]
    public void Round5UsesTheDoubleOfTheFloat()
    {
        Assert.Equal(0.12346, Maths.Round5(0.123456f));
        Assert.Equal(1.5, Maths.Round5(1.5f));
        // 0.000005f is slightly above 5e-6 as a double, so it rounds up.
        Assert.Equal(Math.Round((double)0.000005f, 5, MidpointRounding.ToEven), Maths.Round5(0.000005f));
    }

    /// <summary>
    /// The sign tells the direction: 350 to 10 is +20 across zero, 10 to 350 is -20. A half turn
    /// comes out as +180 both ways, and the full turns in 720 drop out.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(720, 90, 90)]
    public void DeltaAngleIsShortest(float current, float target, float expected)
    {
        Assert.Equal(expected, Maths.DeltaAngle(current, target), 4);
    }

    /// <summary>
    /// With length 2 the pattern repeats every 4: 3 folds back to 4 - 3 = 1, 5.5 wraps to 1.5, and
    /// -1 wraps to 3 and so gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1, 1)]
    public void PingPongBounces(float t, float expected)
    {
        Assert.Equal(expected, Maths.PingPong(t, 2), 4);
    }

    [Fact]
    public void MoveTowardsDoesNotOvershoot()
    {
        Assert.Equal(3f, Maths.MoveTowards(1, 10, 2));
        Assert.Equal(10f, Maths.MoveTowards(9, 10, 2));
        // The step is a distance, so the target sets its direction: from 1 towards -10 by 2 gives
        // -1.
        Assert.Equal(-1f, Maths.MoveTowards(1, -10, 2));
        Assert.Equal(new Vector3(0, 0, 2), Vec3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 2));
        Assert.Equal(new Vector3(0, 0, 5), Vec3.MoveTowards(new Vector3(0, 0, 4), new Vector3(0, 0, 5), 2));
    }

    [Fact]
    public void LerpFamilyClamps()
    {
        Assert.Equal(10f, Maths.Lerp(0, 10, 2));
        Assert.Equal(0.25f, Maths.InverseLerp(2, 6, 3));
        // Equal ends would divide by zero; the result is 0 instead.
        Assert.Equal(0f, Maths.InverseLerp(2, 2, 3));
        Assert.Equal(1f, Maths.Clamp01(5));
        Assert.True(Maths.Approximately(0.1f + 0.2f, 0.3f));
        Assert.False(Maths.Approximately(1f, 1.001f));
    }

    [Fact]
    public void BoundsContainIntersectEncapsulate()
    {
        // The second argument is the full size, so this box runs from -1 to 1 on each axis, faces
        // included.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(b.Contains(new Vector3(1, 1, 1)));
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        Assert.True(b.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2)))); // touching
        Assert.False(b.Intersects(new Bounds(new Vector3(3, 0, 0), new Vector3(1, 1, 1))));

        b.Encapsulate(new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(5, 1, 1), b.Max);

        // Encapsulate changed b in place but left its minimum x at -1, so a ray from -10 enters
        // after 9 units.
        Assert.True(b.IntersectRay(new Ray(new Vector3(-10, 0, 0), Vec3.Right), out float d));
        Assert.Equal(9f, d, 4);
        Assert.False(b.IntersectRay(new Ray(new Vector3(-10, 0, 0), Vec3.Left), out _));
    }

    [Fact]
    public void PlaneRaycast()
    {
        var ground = Planes.FromNormalAndPoint(Vec3.Up, Vector3.Zero);
        Assert.True(ground.Raycast(new Ray(new Vector3(3, 10, 4), Vec3.Down), out float enter));
        Assert.Equal(10f, enter, 4);
        // On a miss enter still carries meaning: negative when the plane lies behind the ray, 0
        // when the ray runs parallel to it.
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 10, 0), Vec3.Up), out enter));
        Assert.True(enter < 0);
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 1, 0), Vec3.Right), out enter));
        Assert.Equal(0f, enter);
    }

    [Fact]
    public void CurveEvaluatesBetweenKeysAndHoldsOutside()
    {
        var line = AnimationCurve.Linear(0, 0, 1, 2);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(0f, line.Evaluate(-1));
        Assert.Equal(2f, line.Evaluate(3));

        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // The eased curve starts slower than a straight line, so it is still below 0.1 at time
        // 0.1.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }
}
