/*
 * Checks when single tweens start, loop, pause, complete and die, and which callbacks run on the
 * way. Each test starts from TweenTestWorld.Fresh and drives tweens over captured locals, mostly
 * with Steps for a fixed number of frames or StepsUntilComplete for a count. Frames last 1/60 s
 * unless a delta is given; the round deltas let the expected values be worked out by hand. Several
 * tests call back into the tween system from inside a callback, where the order of kill, complete
 * and update matters.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The counts are (delay + duration) × 60: 0.8 s takes 48 frames and 1.25 s takes 75. A tween
    /// of no length still needs one step. The rounding error of the summed frames must not cost a
    /// further step.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 18)]
    [InlineData(0.3f, 0.5f, 48)]
    [InlineData(0f, 0f, 1)]
    [InlineData(1f, 0.25f, 75)]
    public void Completes_at_the_first_step_reaching_delay_plus_duration_with_the_exact_end(float duration, float delay, int expectedSteps)
    {
        var manager = TweenTestWorld.Fresh();
        float v = 2f;
        int completions = 0;
        var t = Tween.To(() => v, x => v = x, 7.3f, duration).SetDelay(delay).OnComplete(() => completions++);

        int steps = manager.StepsUntilComplete(t);

        Assert.Equal(expectedSteps, steps);
        // Compared without a tolerance: the last step has to land on the end value itself, not on
        // a result of the ease close to it.
        Assert.Equal(7.3f, v);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_value_is_read_when_the_delay_ends()
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        int starts = 0;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        // Two steps of 0.25 s use up the delay exactly. The second one fires OnStart and reads 5
        // as the start, with no time left over to move the value. Half a second later the linear
        // tween stands midway between 5 and 10.
        manager.Steps(1, 0.25f);
        v = 5f; // changed during the delay: the tween starts from here
        manager.Steps(1, 0.25f);
        Assert.Equal(1, starts);
        Assert.Equal(5f, v);
        manager.Steps(1, 0.5f);
        Assert.Equal(7.5f, v, 4);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_tween_made_inside_a_step_waits_for_the_next_step()
    {
        var manager = TweenTestWorld.Fresh();
        float a = 0, b = 0;
        Tweener<float>? second = null;
        // The first tween has no duration, so it completes inside the first step and creates the
        // second there. If the running step picked up the newcomer, b would already be 1 after it.
        Tween.To(() => a, x => a = x, 1f, 0f).OnComplete(() => second = Tween.To(() => b, x => b = x, 1f, 0f));

        manager.Step(0.1f, 0.1f);
        Assert.Equal(1f, a);
        Assert.NotNull(second);
        Assert.Equal(0f, b);
        manager.Step(0.1f, 0.1f);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_callback_may_kill_a_later_tween_of_the_same_step()
    {
        var manager = TweenTestWorld.Fresh();
        float a = 0, b = 0;
        Tweener<float>? later = null;
        // The lambda reads the variable when it runs, not when it is made, so it finds the tween
        // assigned on the next line. It kills on each update; the repeated calls on a dead tween
        // must do no harm.
        Tween.To(() => a, x => a = x, 1f, 1f).OnUpdate(() => later!.Kill());
        later = Tween.To(() => b, x => b = x, 1f, 1f);

        manager.Steps(3);
        Assert.True(a > 0f);
        // The tween killed was due later in the same step, so it must be passed over before its
        // first write.
        Assert.Equal(0f, b);
        Assert.Equal(1, manager.ActiveCount);
    }

    /// <summary>
    /// After 1.25 s the second loop is a quarter through: a restart stands at 0.25, a yoyo on its
    /// way back at 0.75, and an incremental loop, which begins where the last one ended, at 1.25.
    /// An even number of yoyo loops ends at the start value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 1f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0f, 2)]
    [InlineData(LoopType.Yoyo, 3, 0.75f, 1f, 3)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 3f, 3)]
    public void Loops_repeat_go_back_and_forth_or_add_up(LoopType type, int loops, float valueAt125, float endValue, int stepCompletes)
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        int steps = 0, completes = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        manager.Steps(5, 0.25f);
        Assert.Equal(valueAt125, v, 4);
        manager.StepsUntilComplete(t, 0.25f);
        Assert.Equal(endValue, v);
        // OnStepComplete counts the last loop too, so it runs as often as there are loops, while
        // OnComplete runs once.
        Assert.Equal(stepCompletes, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        // A loop count of -1 means no end. 100 steps of 0.1 s are 10 s, which is 20 loops of 0.5
        // s.
        var t = Tween.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        manager.Steps(100, 0.1f);
        Assert.True(t.IsPlaying);
        Assert.Equal(20, t.CompletedLoops);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_stands_still()
    {
        var manager = TweenTestWorld.Fresh();
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, x => scaled = x, 1f, 0.5f);
        Tween.To(() => unscaled, x => unscaled = x, 1f, 0.5f).SetUnscaledTime();

        // The first argument is the game time delta, held at zero, and the second the unscaled
        // one. Forty frames are about 0.67 s, enough to finish the unscaled tween of 0.5 s.
        for (int i = 0; i < 40; i++) manager.Step(0f, TweenTestWorld.Frame);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_with_completion_sets_the_end_and_runs_on_complete_without_it_nothing(bool complete)
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        var calls = new List<string>();
        var t = Tween.To(() => v, x => v = x, 4f, 1f)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        manager.Steps(10);
        float before = v;

        // With completion the end value is written and OnComplete runs before OnKill. Without it
        // the value stays where the ten frames left it and only OnKill runs.
        t.Kill(complete);

        Assert.Equal(complete ? 4f : before, v);
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, calls);
        // Sixty more frames would take the tween past its natural end, so a killed tween that was
        // still being stepped would show up here.
        manager.Steps(60);
        Assert.Equal(complete ? 4f : before, v);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Kill_with_completion_from_its_own_update_still_runs_on_complete_once()
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        var calls = new List<string>();
        Tweener<float>? t = null;
        // The kill comes from inside the tween's own update. It has to complete the tween there
        // and then, and neither the rest of that step nor the second step may run the callbacks
        // again.
        t = Tween.To(() => v, x => v = x, 5f, 1f)
            .OnUpdate(() => t!.Kill(true)).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        manager.Steps(2);
        Assert.Equal(5f, v);
        Assert.Equal(new[] { "complete", "kill" }, calls);
    }

    [Fact]
    public void Kill_with_completion_before_the_first_step_still_lands_on_the_end()
    {
        TweenTestWorld.Fresh();
        var v = new System.Numerics.Vector3(1, 2, 3);
        // No step has read the start value yet, so the kill must read it itself before it can add
        // the relative end: (1, 2, 3) + (0, 1, 0) = (1, 3, 3).
        var t = Tween.To(() => v, x => v = x, new System.Numerics.Vector3(0, 1, 0), 0.3f).SetRelative();
        t.Kill(true);
        Assert.Equal(new System.Numerics.Vector3(1, 3, 3), v);
    }

    [Fact]
    public void Killing_by_target_finds_tweens_and_sequences_holding_them()
    {
        var manager = TweenTestWorld.Fresh();
        var target = new object();
        var other = new object();
        float a = 0, b = 0, c = 0;
        Tween.To(() => a, x => a = x, 1f, 1f).SetTarget(target);
        Tween.Sequence().Append(Tween.To(() => b, x => b = x, 1f, 1f).SetTarget(target));
        Tween.To(() => c, x => c = x, 1f, 1f).SetTarget(other);
        manager.Steps(1);
        Assert.True(Tween.IsTweening(target));

        // The two killed are the lone tween and the sequence, which is found through its child's
        // target. The tween on the other target is the one still active below.
        Assert.Equal(2, Tween.KillTweensOf(target, complete: true));

        Assert.Equal((1f, 1f), (a, b));
        Assert.False(Tween.IsTweening(target));
        Assert.True(Tween.IsTweening(other));
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void A_kill_by_target_from_a_kill_callback_kills_its_own_tweens_and_the_outer_kill_goes_on()
    {
        var manager = TweenTestWorld.Fresh();
        var target = new object();
        var other = new object();
        float a = 0, b = 0, c = 0;
        // Starts at -1 so that a kill callback that never ran cannot be mistaken for one that
        // found nothing.
        int inner = -1;
        Tween.To(() => a, x => a = x, 1f, 1f).SetTarget(target).OnKill(() => inner = Tween.KillTweensOf(other));
        Tween.To(() => b, x => b = x, 1f, 1f).SetTarget(target);
        Tween.To(() => c, x => c = x, 1f, 1f).SetTarget(other);
        manager.Steps(1);

        // The first kill runs a nested KillTweensOf that removes a tween while the outer call is
        // still at work. Each call counts its own kills: 2 for the outer and 1 for the inner.
        Assert.Equal(2, Tween.KillTweensOf(target));

        Assert.Equal(1, inner);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Equal(0, Tween.KillTweensOf(target));
    }

    [Fact]
    public void A_gone_target_kills_its_tween_without_callbacks()
    {
        var manager = TweenTestWorld.Fresh();
        var thing = new TestThing();
        float v = 0f;
        int callbacks = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetTarget(thing)
            .OnUpdate(() => callbacks++).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        // The destroyed object is only the child's target, yet the sequence has to go with it, and
        // without its OnKill.
        var seq = Tween.Sequence().Append(Tween.To(() => v, x => v = x, 1f, 1f).SetTarget(thing)).OnKill(() => callbacks++);
        manager.Steps(2);
        int updates = callbacks;
        float before = v;

        // From here on the setters must not run, as they would write to a destroyed object. So
        // even Kill(true) leaves the value short of its end and runs no callbacks.
        thing.MarkDestroyed();
        t.Kill(true);
        manager.Steps(100);

        Assert.Equal(updates, callbacks);
        Assert.Equal(before, v);
        Assert.False(t.IsActive);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Rewind_restart_and_pause_of_a_kept_tween()
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        int starts = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 0.5f).SetAutoKill(false).OnStart(() => starts++);
        manager.StepsUntilComplete(t);
        Assert.True(t.IsActive);
        Assert.Equal(1f, v);

        // Rewind puts the start value back at once and leaves the tween standing; the ten frames
        // that follow must not move it.
        t.Rewind();
        Assert.Equal(0f, v);
        manager.Steps(10);
        Assert.Equal(0f, v);

        t.Restart();
        manager.Steps(5);
        Assert.InRange(v, 0.01f, 0.99f);
        // Pause keeps the place reached and Play goes on from it.
        t.Pause();
        float paused = v;
        manager.Steps(10);
        Assert.Equal(paused, v);
        t.Play();
        manager.StepsUntilComplete(t);
        Assert.Equal(1f, v);
        // One start for the first run and one for Restart. Neither Rewind nor Play after a pause
        // counts as a start.
        Assert.Equal(2, starts);
    }

    [Fact]
    public void A_kept_tween_restarts_towards_a_new_end_from_where_it_stands()
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        int completions = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        manager.StepsUntilComplete(t);
        int alive = manager.ActiveCount;

        // The tween keeps its duration and takes the current value as its start: from 1 to 3, then
        // from 2 to 0, each 0.25 s being half of the way. The second call also sets the paused
        // tween running again.
        Assert.True(t.RestartTowards(3f));
        manager.Steps(1, 0.25f);
        Assert.Equal(2f, v, 4); // half way from 1, not from 0
        t.Pause(); // stopped mid-way, then sent on from there
        Assert.True(t.RestartTowards(0f));
        manager.Steps(1, 0.25f);
        Assert.Equal(1f, v, 4);
        t.Complete();
        Assert.Equal(0f, v);
        // The first run and the explicit Complete count. The run broken off by the second
        // RestartTowards does not.
        Assert.Equal(2, completions);
        Assert.True(t.IsActive);
        Assert.Equal(alive, manager.ActiveCount); // the same tween, not a new one

        t.Kill();
        // A killed tween cannot be revived: the call returns false and leaves the value alone.
        Assert.False(t.RestartTowards(5f));
        Assert.Equal(0f, v);
    }

    [Fact]
    public void From_sets_the_start_at_once_and_custom_curves_keep_exact_ends()
    {
        var manager = TweenTestWorld.Fresh();
        float v = 9f;
        // From writes its value when it is called, so v drops from 9 to 0 before any step. The
        // custom curve gives 0.5 to the fourth power, 0.0625, at half time.
        var t = Tween.To(() => v, x => v = x, 1f, 1f).From(0f).SetEase(x => x * x * x * x);
        Assert.Equal(0f, v);
        manager.Steps(1, 0.5f);
        Assert.Equal(0.0625f, v, 5);
        manager.Steps(1, 0.5f);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void An_error_in_a_callback_stops_only_that_tween()
    {
        var manager = TweenTestWorld.Fresh();
        float a = 0, b = 0;
        // The exception must not leave Step. The throwing tween is dropped, while the other one,
        // 0.1 s or six frames long, still gets its steps and finishes.
        var bad = Tween.To(() => a, x => a = x, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.To(() => b, x => b = x, 1f, 0.1f);
        manager.Steps(10);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, b);
    }
}
