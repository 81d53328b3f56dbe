/*
 * Registers steps in a HeadlessHost's world, advances frames and checks which steps ran and in
 * what order. Phases come first, then the order number, then registration; posted work joins the
 * frame in the Routines phase.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class FrameOrderTests
{
    [Fact]
    public void Phases_run_in_the_documented_order()
    {
        var host = new HeadlessHost();
        var seen = new List<FramePhase>();
        foreach (FramePhase p in Enum.GetValues<FramePhase>()) host.World.RegisterStep(p, () => seen.Add(p));
        host.Step();
        // One frame of 1/60 s is shorter than the 0.02 s fixed step, so Fixed is not due yet.
        Assert.Equal(Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Fixed), seen);
        host.Step(2); // two frames of 1/60 s make one fixed step of 0.02 s
        Assert.Contains(FramePhase.Fixed, seen);
    }

    [Fact]
    public void Posted_work_runs_on_the_main_loop_at_the_routines_step()
    {
        var host = new HeadlessHost();
        FramePhase? ranIn = null;
        // Waiting ensures the post has happened, so a null ranIn proves it was queued and not run
        // on the worker thread.
        Task.Run(() => host.World.Post(() => ranIn = host.World.CurrentPhase)).Wait();
        Assert.Null(ranIn);
        host.Step();
        Assert.Equal(FramePhase.Routines, ranIn);
    }

    [Fact]
    public void Steps_of_a_phase_run_by_order_and_equal_orders_by_registration()
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        foreach (var (phase, order, name) in new[]
        {
            (FramePhase.Update, 5, "a"), (FramePhase.Update, -1, "b"), (FramePhase.Input, 10, "c"),
            (FramePhase.Update, 5, "d"), (FramePhase.Late, -50, "e"), (FramePhase.Update, 0, "f"),
        })
            host.World.RegisterStep(phase, () => seen.Add(name), order);
        host.Step();
        // Order counts only within a phase: c has 10 yet runs first, because Input precedes
        // Update.
        Assert.Equal(new[] { "c", "b", "f", "a", "d", "e" }, seen);
        host.World.RegisterStep(FramePhase.Update, () => seen.Add("g"), order: 5);
        seen.Clear();
        host.Step();
        Assert.Equal(new[] { "c", "b", "f", "a", "d", "g", "e" }, seen);
    }
}
