/*
 * Runs tweens inside the full frame loop to check how they work with components, time scale,
 * object destruction and routines. The two private components start tweens from an update and from
 * a routine; the tests step the host and read transforms, logs and tween counts. The default frame
 * is 1/60 s, which the step counts rely on.
 */
using System.Collections;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class FrameLoopTweenTests
{
    private sealed class StartsTweenInUpdate : Component
    {
        public Tween? Made;
        protected override void OnUpdate()
        {
            // Creates the tween once, during the update of the first frame. Its zero duration
            // means that its first step also finishes it.
            if (Made is null) Made = Transform.TweenLocalPositionX(1f, 0f);
        }
    }

    private sealed class WaitsForTween : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Run()
        {
            Log.Add("start");
            yield return Transform.TweenLocalPosition(new Vector3(0, 2, 0), 0.1f);
            Log.Add($"done at frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void A_tween_takes_its_first_step_in_the_frame_after_its_creation()
    {
        var host = new HeadlessHost();
        var maker = new GameObject("maker").AddComponent<StartsTweenInUpdate>();
        var early = new GameObject("early").Transform;
        early.TweenLocalPositionX(1f, 0f);

        host.Step();
        // "early" was made before the frame and jumps to 1 in it; the tween made during that frame
        // must wait for the next.
        Assert.Equal(1f, early.LocalPosition.X);
        Assert.NotNull(maker.Made);
        Assert.Equal(0f, maker.Transform.LocalPosition.X);
        host.Step();
        Assert.Equal(1f, maker.Transform.LocalPosition.X);
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_tweens_but_not_unscaled_ones()
    {
        var host = new HeadlessHost();
        var scaled = new GameObject("scaled").Transform;
        var unscaled = new GameObject("unscaled").Transform;
        scaled.TweenScale(2f, 0.5f);
        unscaled.TweenScale(2f, 0.5f).SetUnscaledTime();
        Time.TimeScale = 0f;

        // 40 frames are about 0.67 s, enough for a 0.5 s tween on unscaled time, while the scaled
        // one must not have moved.
        host.Step(40);

        Assert.Equal(Vector3.One, scaled.LocalScale);
        Assert.Equal(new Vector3(2f), unscaled.LocalScale);
        Time.TimeScale = 1f;
        // 30 frames come to 0.5 s on paper; one more leaves room for float rounding.
        host.Step(31);
        Assert.Equal(new Vector3(2f), scaled.LocalScale);
    }

    [Fact]
    public void Destroying_the_object_ends_its_tweens_silently()
    {
        var host = new HeadlessHost();
        var go = new GameObject("mover");
        int callbacks = 0;
        // One counter serves both callbacks, so zero at the end shows that destruction triggers
        // neither completion nor kill.
        go.Transform.TweenPosition(new Vector3(4, 0, 0), 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        go.Transform.TweenLocalRotation(new Vector3(0, 90, 0), 1f);
        host.Step(10);
        Assert.True(Tween.IsTweening(go));

        GameObject.Destroy(go);
        host.Step(2);

        Assert.Equal(0, Tween.ActiveCount);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void A_routine_yielding_a_tween_resumes_when_it_completes_and_kill_by_object_stops_its_tweens()
    {
        var host = new HeadlessHost();
        var waiter = new GameObject("waiter").AddComponent<WaitsForTween>();
        waiter.StartRoutine(waiter.Run());
        host.Step(7);
        // 0.1 s is six frames, and the routine resumes in the seventh. Changing where tweens step
        // or routines resume within a frame would move this number.
        Assert.Equal(new[] { "start", "done at frame 7" }, waiter.Log);
        Assert.Equal(new Vector3(0, 2, 0), waiter.Transform.LocalPosition);

        var other = new GameObject("other");
        other.Transform.TweenScale(3f, 1f);
        other.Transform.ShakeLocalPosition(1f, Vector3.One, seed: 1);
        host.Step();
        // The tweens were started through the transform but are found by their game object, and
        // the return value is the number stopped.
        Assert.Equal(2, Tween.KillTweensOf(other));
        Assert.False(Tween.IsTweening(other.Transform));
    }
}
