/*
 * Checks moving props, timeline clips and falling or shaking objects by stepping a headless host
 * through game time and reading transforms afterwards. A typical test builds an object, sets the
 * component's public fields, starts the motion and then steps in parts chosen to land just before
 * and just after a delay or an end. Field order matters in places: some objects are kept inactive
 * until their references are set, and others need a frame before the motion is started. Nothing is
 * drawn, and the results are positions, yaw angles and counted events.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Tests.Effects;

public class MotionTests
{
    /// <summary>
    /// Frames last 0.02 s, so half a second is about 25 frames and events land on frame boundaries.
    /// That is why most times and angles below are compared with a rounding precision. xUnit builds
    /// the class anew for each test, which gives each one its own host.
    /// </summary>
    private readonly HeadlessHost m_Host = new(delta: 0.02f);

    /// <summary>
    /// The second argument is z, not y: paths lie flat on the ground plane at height 0.
    /// </summary>
    private static TweenPathPoint P(float x, float z, float delay = 0f) => new() { m_Point = new Vector3(x, 0, z), m_StartupDelay = delay };

    /// <summary>
    /// Steps one frame once the points are in, so the component is already running when a test
    /// starts the tween. Callers set the duration and the other options after that frame, so these
    /// must be read when the tween begins and not earlier.
    /// </summary>
    private ObjectTweenAlongPath Walker(params TweenPathPoint[] points)
    {
        var walker = new GameObject("walker").AddComponent<ObjectTweenAlongPath>();
        walker.m_PathPoints.AddRange(points);
        m_Host.Step();
        return walker;
    }

    [Fact]
    public void Segments_of_2_1_and_1_over_8_s_take_4_2_and_2_s()
    {
        // From the origin the segments measure 2, 1 and 1, together 4 units. Spread over 8 s that
        // is 2 s a unit, so the points are reached 4, 6 and 8 s after the start.
        var walker = Walker(P(2, 0), P(2, 1), P(3, 1));
        walker.m_Duration = 8f;
        var reached = new List<(int, double)>();
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, and the listeners
            // would otherwise all report 3, its value once the loop is over.
            int index = i;
            walker.m_PathPoints[i].m_OnPathReachedEvent.AddListener(() => reached.Add((index, Engine.Runtime.Time.GameTime)));
        }
        double start = Engine.Runtime.Time.GameTime;
        walker.TweenAlongPath();
        // One second more than the path takes, so that the last arrival is not lost to frame
        // rounding.
        m_Host.StepSeconds(9f);
        Assert.Equal(new[] { 0, 1, 2 }, reached.Select(r => r.Item1));
        Assert.Equal(4.0, reached[0].Item2 - start, 1);
        Assert.Equal(6.0, reached[1].Item2 - start, 1);
        Assert.Equal(8.0, reached[2].Item2 - start, 1);
        Assert.Equal(new Vector3(3, 0, 1), walker.Transform.Position);
        Assert.Equal(90f, Rotation.ToEuler(walker.Transform.Rotation).Y, 1); // faces east along the last segment
    }

    [Fact]
    public void One_point_turns_at_once_and_moves_only_after_its_delay()
    {
        // The only point lies behind the walker, toward negative z, which is yaw 180. Yaw 0 faces
        // positive z and 90 faces positive x.
        var walker = Walker(P(0, -4, delay: 1f));
        walker.m_Duration = 1f;
        walker.TweenAlongPath();
        // Halfway through the 1 s delay the turn must be complete while the position is still
        // untouched.
        m_Host.StepSeconds(0.5f);
        Assert.Equal(180f, Rotation.ToEuler(walker.Transform.Rotation).Y, 1);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        // 2.1 s in all: 1 s of delay, 1 s of movement and a little slack.
        m_Host.StepSeconds(1.6f);
        Assert.Equal(new Vector3(0, 0, -4), walker.Transform.Position);
    }

    /// <summary>
    /// The path runs east, which is yaw 90. West is 270 and the offset of 30 makes it 300; None
    /// keeps 90 and becomes 120. Center ends at 0, without the offset being added.
    /// </summary>
    [Theory]
    [InlineData(Direction.Center, 0f)]
    [InlineData(Direction.West, 300f)]
    [InlineData(Direction.None, 120f)] // keeps the last facing: east plus the offset
    public void Ending_directions_turn_the_walker_with_the_offset_except_center(Direction end, float yaw)
    {
        var walker = Walker(P(4, 0));
        walker.m_Duration = 0.5f;
        walker.m_LookRotationOffset = 30f;
        walker.m_EndLookDirection = end;
        walker.TweenAlongPath();
        // The move takes 0.5 s, which leaves a full second for the end turn.
        m_Host.StepSeconds(1.5f);
        Assert.Equal(yaw, Rotation.ToEuler(walker.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void An_id_that_differs_in_case_does_nothing_and_an_empty_path_ends_a_frame_later()
    {
        var walker = Walker();
        walker.m_ID = "Rud";
        walker.m_EndLookDirection = Direction.East;
        int started = 0;
        walker.m_OnTweenStart.AddListener(() => started++);
        walker.OnEventTweenAlongPathByID("rud");
        Assert.Equal(0, started);
        walker.OnEventTweenAlongPathByID("Rud");
        // The start event is raised inside the call, with no frame stepped in between. The end
        // turn is not: the yaw is still 0 on the next line.
        Assert.Equal(1, started);
        Assert.Equal(0f, Rotation.ToEuler(walker.Transform.Rotation).Y, 1);
        m_Host.Step(2);
        m_Host.StepSeconds(0.3f);
        Assert.Equal(90f, Rotation.ToEuler(walker.Transform.Rotation).Y, 1); // the end turn ran
    }

    [Fact]
    public void A_bob_of_strength_2_on_base_1_moves_between_0_and_4()
    {
        // With strength 2 the height spans 4 units, from 0 to 4, so the middle of the movement is
        // 2 and not the base height of 1.
        var bob = new GameObject("sign").AddComponent<BobObject>();
        bob.Transform.LocalPosition = new Vector3(3, 1, 0);
        bob.m_Strength = 2f;
        bob.m_Duration = 3f;
        float min = float.MaxValue, max = float.MinValue;
        // 300 frames are 6 s, twice the duration, so both extremes are passed while sampling. X
        // must stay exactly at its base value throughout.
        for (int i = 0; i < 300; i++)
        {
            m_Host.Step();
            min = MathF.Min(min, bob.Transform.LocalPosition.Y);
            max = MathF.Max(max, bob.Transform.LocalPosition.Y);
            Assert.Equal(3f, bob.Transform.LocalPosition.X);
        }
        Assert.Equal(0f, min, 1);
        Assert.Equal(4f, max, 1);
    }

    [Fact]
    public void Following_along_x_only_moves_the_target_by_distance_over_speed_after_the_delay_each_enemy_turn()
    {
        var turns = new GameObject("Level").AddComponent<LevelTurnManager>();
        var follower = new GameObject("player").Transform;
        // Heights 7 and 9 on y and z differ from the rig's zeros on purpose: with only x followed,
        // neither may show up in the result.
        follower.Position = new Vector3(4, 7, 9);
        var follow = new GameObject("camera rig").AddComponent<FollowTargetTransform>();
        follow.m_Follower = follower;
        follow.m_FollowX = true;
        follow.m_Speed = 2f;
        follow.m_Delay = 0.5f;
        m_Host.Step();
        follow.OnEventFollowTarget(true);
        turns.EndPlayerTurn();
        // Still inside the 0.5 s delay. The 4 units then take 2 s, so the arrival is due at 2.5 s
        // and the next check comes at about 2.65 s.
        m_Host.StepSeconds(0.45f);
        Assert.Equal(Vector3.Zero, follow.Transform.Position);
        m_Host.StepSeconds(2.2f); // 4 units at 2 a second
        Assert.Equal(new Vector3(4, 0, 0), follow.Transform.Position);
        follow.OnReset();
        Assert.Equal(Vector3.Zero, follow.Transform.Position);
        follow.OnEventFollowTarget(true); // the flag is still set: nothing subscribes again
        turns.EndPlayerTurn();
        // Longer than delay and travel together, so a second follow would have moved the rig by
        // now.
        m_Host.StepSeconds(3f);
        Assert.Equal(Vector3.Zero, follow.Transform.Position);
    }

    [Fact]
    public void A_body_started_as_kinematic_starts_non_kinematic_and_a_launch_frees_it()
    {
        var prop = new GameObject("crate");
        prop.AddComponent<BoxCollider>();
        var body = prop.AddComponent<Rigidbody>();
        var launch = prop.AddComponent<AddForceToBody>();
        launch.startAsKinematic = true;
        m_Host.Step();
        // With the flag set to true the body is non-kinematic after its first frame; the second
        // object leaves the flag at its default and ends up kinematic. Both outcomes are pinned
        // here.
        Assert.False(body.IsKinematic);
        launch.startAsKinematic = false;
        var other = new GameObject("other");
        var otherBody = other.AddComponent<Rigidbody>();
        var otherLaunch = other.AddComponent<AddForceToBody>();
        m_Host.Step();
        Assert.True(otherBody.IsKinematic);
        otherLaunch.force = new Vector3(0, 5, 0);
        // No frame is stepped after this call, so freeing the body and giving it upward speed must
        // both happen within it. Only the sign of the speed is checked.
        otherLaunch.AddForceToObject();
        Assert.False(otherBody.IsKinematic);
        Assert.True(otherBody.Velocity.Y > 0f);
    }

    [Fact]
    public void The_rotator_clip_starts_from_the_zero_orientation_and_turns_to_its_target()
    {
        // Registration has to precede FromJson, which finds the track type by the kind named in
        // the JSON.
        ObjectRotatorTrack.Register();
        var statue = new GameObject("statue");
        // A starting yaw of 90 makes the reset visible: as soon as Play is called the statue must
        // stand at the identity rotation, so the clip does not turn from where the statue stood.
        statue.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var json = JsonNode.Parse("{\"tracks\":[{\"kind\":\"ObjectRotatorTrack\",\"name\":\"rotate\",\"clips\":[{\"start\":0,\"duration\":1,\"settings\":{\"target_rotation\":[0,120,0]}}]}]}")!;
        var director = new GameObject("director").AddComponent<PlayableDirector>();
        director.Asset = TimelineAsset.FromJson(json, out _);
        // The binding key is the track's name in the JSON; the two must match for the statue to be
        // turned.
        director.SetGenericBinding("rotate", statue);
        director.Play();
        Assert.Equal(0f, Rotation.Angle(statue.Transform.Rotation, Quaternion.Identity), 1);
        m_Host.StepSeconds(0.5f);
        // Half of the 1 s clip gives half of 120 degrees. Precision 0 compares whole degrees.
        Assert.Equal(60f, Rotation.ToEuler(statue.Transform.Rotation).Y, 0);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(120f, Rotation.ToEuler(statue.Transform.Rotation).Y, 0);
    }

    [Fact]
    public void An_instant_rotator_clip_sets_its_target_when_it_stops()
    {
        ObjectRotatorTrack.Register();
        var statue = new GameObject("statue");
        // The timeline lasts 2 s and the clip only 1 s, so the clip ends while the director is
        // still playing.
        var json = JsonNode.Parse("{\"tracks\":[{\"kind\":\"ObjectRotatorTrack\",\"name\":\"rotate\",\"clips\":[{\"start\":0,\"duration\":1,\"settings\":{\"target_rotation\":[0,45,0],\"instant_rotation\":1}}]}],\"duration\":2}")!;
        var director = new GameObject("director").AddComponent<PlayableDirector>();
        director.Asset = TimelineAsset.FromJson(json, out _);
        director.SetGenericBinding("rotate", statue);
        director.Play();
        m_Host.StepSeconds(0.5f);
        // Halfway through the clip nothing has turned at all; the 45 degrees appear only once its
        // end has been passed.
        Assert.Equal(Quaternion.Identity, statue.Transform.Rotation);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(45f, Rotation.ToEuler(statue.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void A_camera_shake_punches_by_a_shift_within_its_bounds_and_returns()
    {
        var cam = new GameObject("camera").AddComponent<TweenCamShake>();
        cam.UseRandom(new RandomSource(4));
        (cam.m_PositionShiftMin, cam.m_PositionShiftMax, cam.m_Duration, cam.m_Delay) = (0.5f, 1f, 0.5f, 0.2f);
        // Bounds apply to the size of each axis separately, so a component may be negative but not
        // smaller than 0.5 in magnitude.
        var shift = cam.GetRandomPositionShift();
        foreach (var v in new[] { shift.X, shift.Y, shift.Z }) Assert.InRange(MathF.Abs(v), 0.5f, 1f);
        cam.OnEventCameraShake();
        // The checks fall at about 0.15, 0.35 and 0.85 s: before the 0.2 s delay is over, during
        // the punch that runs from 0.2 to 0.7 s, and after it. The camera must come back to
        // exactly zero.
        m_Host.StepSeconds(0.15f);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
        m_Host.StepSeconds(0.2f);
        Assert.NotEqual(Vector3.Zero, cam.Transform.LocalPosition);
        m_Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
    }

    [Fact]
    public void The_egg_falls_onto_its_spot_bursts_and_falls_again()
    {
        var root = new GameObject("egg drop");
        // Held inactive until the fields are filled, because the component sets itself up on
        // activation and needs its egg, collider and particles by then.
        root.SetActive(false);
        var egg = new GameObject("egg", root.Transform);
        egg.Transform.Position = new Vector3(2, 0, 2);
        var killer = new GameObject("killer", root.Transform);
        var burst = new GameObject("burst", root.Transform);
        burst.SetActive(false);
        var drop = root.AddComponent<FallingExplodingEgg>();
        (drop.egg, drop.killingCollider, drop.explosionParticles, drop.fallSpeed) = (egg, killer, burst, 10f);
        root.SetActive(true);
        // Activation alone lifts the egg 10 units above its spot. At a speed of 10 the fall takes
        // about a second, so it has landed at the next check.
        Assert.Equal(new Vector3(2, 10, 2), egg.Transform.Position);
        Assert.False(killer.ActiveSelf);
        m_Host.StepSeconds(1f);
        Assert.False(drop.IsFalling);
        m_Host.StepSeconds(0.35f);
        Assert.True(burst.ActiveSelf);
        Assert.True(drop.IsFalling);
        Assert.InRange(egg.Transform.Position.Y, 5f, 10f); // the next fall, from the top again
    }
}
