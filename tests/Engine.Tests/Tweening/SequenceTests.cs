/*
 * Checks how a sequence places, eases, loops, restarts and completes its children, and which ways
 * of building one it refuses. Each test takes a manager from TweenTestWorld.Fresh, builds its
 * tweens over local variables and moves time only by stepping that manager, so the results depend
 * on the deltas given and not on a real clock. The getter and setter lambdas capture those locals,
 * which is how the assertions see what a child wrote.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callbacks_start_on_the_time_line()
    {
        var manager = TweenTestWorld.Fresh();
        float clock = 0f, dummy = 0f;
        var starts = new Dictionary<string, float>();
        // Records the clock when the part starts. The loop below advances the clock before it
        // steps, so a recorded time is the end of the step in which the start fell. Quarter-second
        // steps have exact float values, so the starts can be compared without a tolerance.
        Tweener<float> Part(string name, float duration) =>
            Tween.To(() => dummy, x => dummy = x, 1f, duration).OnStart(() => starts[name] = clock);

        // Before the last call a runs from 0 to 1, b from 1 to 2, c starts with b at 1, d sits at
        // 0.25, the interval ends at 3 and the callback stands there. PrependInterval then moves
        // them all by 0.5, which gives the starts checked below and a length of 3.5.
        var seq = Tween.Sequence()
            .Append(Part("a", 1f))
            .Append(Part("b", 1f))
            .Join(Part("c", 0.5f))
            .Insert(0.25f, Part("d", 0.25f))
            .AppendInterval(1f)
            .AppendCallback(() => starts["callback"] = clock)
            .PrependInterval(0.5f);
        Assert.Equal(3.5f, seq.Duration, 5);

        for (int i = 0; i < 20; i++)
        {
            clock += 0.25f;
            manager.Step(0.25f, 0.25f);
        }

        Assert.Equal(0.5f, starts["a"]);
        Assert.Equal(1.5f, starts["b"]);
        Assert.Equal(1.5f, starts["c"]);
        Assert.Equal(0.75f, starts["d"]);
        Assert.Equal(3.5f, starts["callback"]);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Steps_on_one_value_chain_from_each_other_even_within_one_frame()
    {
        var manager = TweenTestWorld.Fresh();
        float y = 5f;
        var seq = Tween.Sequence();
        // The steps end at 0.05, 0.15, 0.25, 0.3 and 0.35 s, so one frame of 0.2 s finishes two of
        // them and stops inside the third. No ease is set: half of the third step's time covers
        // three quarters of its way, from -0.4 to -0.1.
        foreach (var (to, time) in new[] { (0f, 0.05f), (-0.4f, 0.1f), (0f, 0.1f), (-0.3f, 0.05f), (-0.2f, 0.05f) })
            seq.Append(Tween.To(() => y, v => y = v, to, time));

        manager.Steps(1, 0.2f);
        Assert.Equal(-0.1f, y, 5); // half-way through the third step, which started from -0.4
        manager.Steps(1, 1f);

        Assert.Equal(-0.2f, y);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 2f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2f)]
    public void Sequence_loops_replay_their_children(LoopType type, int loops, float endValue)
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0f;
        int callbacks = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 1f, 0.5f))
            .Append(Tween.To(() => v, x => v = x, 2f, 0.5f))
            .InsertCallback(0.25f, () => callbacks++)
            .SetLoops(loops, type);

        // The two children fill 1 s, so a loop takes ten steps of 0.1 s and no step may be lost
        // where one loop passes into the next.
        int steps = manager.StepsUntilComplete(seq, 0.1f);

        Assert.Equal(loops * 10, steps);
        Assert.Equal(endValue, v);
        // A yoyo sequence fires the callback on its forward passes only: two loops give (2 + 1) /
        // 2 = 1 call and three give 2. A restarting one fires it in each loop.
        Assert.Equal(type == LoopType.Yoyo ? (loops + 1) / 2 : loops, callbacks);
    }

    [Fact]
    public void Nested_sequences_and_the_sequence_ease_shape_the_whole_time_line()
    {
        var manager = TweenTestWorld.Fresh();
        float a = 0f, b = 0f;
        var inner = Tween.Sequence()
            .Append(Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear));
        var outer = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear))
            .Append(inner)
            .SetEase(Ease.InQuad);

        manager.Steps(1, 1f); // eased time 0.25 of 2 s
        Assert.Equal(0.5f, a, 4);
        // The inner sequence begins at 1 s of eased time, so at 0.5 s its child must not have
        // written anything yet.
        Assert.Equal(0f, b);
        manager.Steps(1, 0.5f); // 1.5 s -> eased 1.125 s
        Assert.Equal(1f, a);
        Assert.Equal(0.125f, b, 4);
        manager.Steps(1, 0.5f);
        Assert.Equal(1f, b);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Restart_of_a_kept_sequence_replays_from_the_first_start_values()
    {
        var manager = TweenTestWorld.Fresh();
        float scale = 0f, angle = 0f;
        // Both tweens are inserted at 0 and run side by side. Without SetAutoKill(false) the
        // sequence would be gone on completion and could not be restarted.
        var seq = Tween.Sequence()
            .Insert(0f, Tween.To(() => scale, x => scale = x, 1f, 1f))
            .Insert(0f, Tween.To(() => angle, x => angle = x, 1080f, 1f))
            .SetAutoKill(false);
        manager.StepsUntilComplete(seq);
        Assert.Equal((1f, 1080f), (scale, angle));

        // Restart writes the first start values back at once; the next assertion runs before any
        // further step.
        seq.Restart();
        Assert.Equal((0f, 0f), (scale, angle));
        manager.StepsUntilComplete(seq);
        Assert.Equal((1f, 1080f), (scale, angle));
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Kill_with_completion_finishes_every_child_and_callback()
    {
        var manager = TweenTestWorld.Fresh();
        float a = 0, b = 0;
        int callbacks = 0, completes = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 1f))
            .AppendCallback(() => callbacks++)
            .Append(Tween.To(() => b, x => b = x, 2f, 1f).OnComplete(() => completes++));
        // Three frames are 0.05 s, so the first child is barely under way and the second has not
        // started when the kill comes. Completion must still run through both, and through the
        // callback between them.
        manager.Steps(3);

        seq.Kill(true);

        Assert.Equal((1f, 2f), (a, b));
        Assert.Equal((1, 1), (callbacks, completes));
    }

    [Fact]
    public void Bad_sequence_building_is_refused_with_clear_errors()
    {
        var manager = TweenTestWorld.Fresh();
        float v = 0;
        var seq = Tween.Sequence();
        // An endless child has no length to place the next part after, and a sequence cannot hold
        // itself; both are refused as bad arguments.
        Assert.Throws<ArgumentException>(() => seq.Append(Tween.To(() => v, x => v = x, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        var child = Tween.To(() => v, x => v = x, 1f, 1f);
        seq.Append(child);
        // A child belongs to one sequence. The argument is fine in itself but already taken, hence
        // the other exception type.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(child));
        // One step starts the sequence, and from then on its time line may no longer be added to.
        manager.Steps(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
