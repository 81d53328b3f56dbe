/*
 * Samples shake, jump, punch and rotation tweens while stepping a TweenManager by hand, without a
 * frame loop. Each run starts from TweenTestWorld.Fresh, and the tween reads and writes a local
 * variable through its two delegates, so a test can inspect the value after each step. Tests that
 * expect a value at a given moment set a linear ease, because the default ease would shift it.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EffectTests
{
    private static List<Vector3> Samples(TweenManager manager, Tween tween, Func<Vector3> read)
    {
        var list = new List<Vector3>();
        // Runs until the tween goes inactive, so the last sample is the value left by the
        // completing step.
        while (tween.IsActive)
        {
            manager.Step(0.05f, 0.05f);
            list.Add(read());
        }
        return list;
    }

    [Fact]
    public void Shake_is_the_same_for_a_seed_stays_within_strength_and_ends_where_it_began()
    {
        List<Vector3> Run(int seed)
        {
            var manager = TweenTestWorld.Fresh();
            var p = new Vector3(1, 2, 3);
            var t = Tween.Shake(() => p, x => p = x, 1f, new Vector3(0.5f, 0.5f, 0f), vibrato: 10, randomness: 90, fadeOut: true, seed: seed);
            var list = Samples(manager, t, () => p);
            // Exact equality: the shake must restore the start value and not just come close.
            Assert.Equal(new Vector3(1, 2, 3), p);
            return list;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // Z has zero strength and must not move at all. The extra 0.0001 on X and Y allows for
        // float rounding.
        Assert.All(first, s =>
        {
            Assert.Equal(3f, s.Z);
            Assert.InRange(MathF.Abs(s.X - 1), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(s.Y - 2), 0f, 0.5001f);
        });
        // Rules out a shake that passes the limits above by hardly moving.
        Assert.Contains(first, s => Vector3.Distance(s, new Vector3(1, 2, 3)) > 0.1f);
    }

    /// <summary>
    /// The apex lies halfway through the first jump: 0.5 s for one jump in a second, 0.25 s for
    /// two. In the second case Y is 2 * 0.25 + 2 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0.5f)]
    [InlineData(2, 2f, 0.25f)]
    public void Jump_arcs_to_the_power_above_the_straight_move(int jumps, float endY, float apexTime)
    {
        var manager = TweenTestWorld.Fresh();
        var p = Vector3.Zero;
        var end = new Vector3(4, endY, 8);
        var t = Tween.Jump(() => p, x => p = x, end, 2f, jumps, 1f).SetEase(Ease.Linear);

        manager.Step(apexTime, apexTime);
        Assert.Equal(4 * apexTime, p.X, 4);
        Assert.Equal(8 * apexTime, p.Z, 4);
        Assert.Equal(endY * apexTime + 2f, p.Y, 4);
        manager.StepsUntilComplete(t);
        Assert.Equal(end, p);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Punch_swings_towards_the_punch_first_and_returns_exactly(float elasticity)
    {
        var manager = TweenTestWorld.Fresh();
        var s = Vector3.One;
        var t = Tween.Punch(() => s, x => s = x, new Vector3(0.2f, -0.2f, 0.2f), 1f, vibrato: 6, elasticity: elasticity).SetEase(Ease.Linear);
        var samples = new List<float>();
        while (t.IsActive)
        {
            manager.Step(0.02f, 0.02f);
            samples.Add(s.X - 1f);
        }

        Assert.True(samples[0] > 0f);
        Assert.Equal(Vector3.One, s);
        // Without elasticity the value never goes below its start; with full elasticity it must
        // swing back past it by more than a tenth of the 0.2 punch.
        if (elasticity == 0f) Assert.All(samples, x => Assert.True(x >= 0f));
        else Assert.Contains(samples, x => x < -0.02f);
    }

    private static float Yaw(Quaternion q) => EulerOf(q).Y;

    private static Vector3 EulerOf(Quaternion q)
    {
        // Takes the heading from the turned forward axis, so only yaw is measured. Negative angles
        // wrap, -45 to 315, but tiny ones from rounding stay near 0 and do not jump to almost 360.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return new Vector3(0, yaw < -0.001f ? yaw + 360f : yaw, 0);
    }

    /// <summary>
    /// 270 degrees the short way is -90, so halfway is -45, read as 315. Beyond360 keeps whole
    /// turns: half of 1080 is 540, read as 180.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, 270f, 0.5f, 315f)]
    [InlineData(RotateMode.Beyond360, 1080f, 0.5f, 180f)]
    [InlineData(RotateMode.Beyond360, 1080f, 0.25f, 270f)]
    public void Rotations_go_the_short_way_or_through_every_turn(RotateMode mode, float endYaw, float at, float expectedYaw)
    {
        var manager = TweenTestWorld.Fresh();
        var q = Quaternion.Identity;
        Tween.Rotate(() => q, x => q = x, new Vector3(0, endYaw, 0), 1f, mode).SetEase(Ease.Linear);
        manager.Step(at, at);
        Assert.Equal(expectedYaw, Yaw(q), 2);
    }

    [Fact]
    public void Beyond_360_passes_through_three_full_turns()
    {
        var manager = TweenTestWorld.Fresh();
        var q = Quaternion.Identity;
        var t = Tween.Rotate(() => q, x => q = x, new Vector3(0, 1080, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        float turned = 0f, last = 0f;
        while (t.IsActive)
        {
            manager.Step(0.01f, 0.01f);
            float yaw = Yaw(q);
            float d = yaw - last;
            // Each step turns 10.8 degrees, so a large drop can only be the wrap past 360: from
            // 349.2 to 0 becomes +10.8.
            if (d < -180f) d += 360f;
            turned += d;
            last = yaw;
        }
        Assert.Equal(1080f, turned, 1);
    }

    [Fact]
    public void Additive_rotations_add_up()
    {
        var manager = TweenTestWorld.Fresh();
        var q = Quaternion.Identity;
        Tween.Rotate(() => q, x => q = x, new Vector3(0, 0, 90), 1f, RotateMode.Additive);
        Tween.Rotate(() => q, x => q = x, new Vector3(0, 0, 90), 0.5f, RotateMode.Additive).SetDelay(0.25f);
        // Runs 1.5 s, past the end of both overlapping tweens. If each wrote an absolute rotation,
        // one would overwrite the other and the total would be 90 degrees.
        manager.Steps(30, 0.05f);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(-1f, up.Y, 4); // 180 degrees about z
    }
}
