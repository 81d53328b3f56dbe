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
        Assert.Equal(Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Fixed), seen);
        host.Step(2); // two frames of 1/60 s make one fixed step of 0.02 s
        Assert.Contains(FramePhase.Fixed, seen);
    }

    [Fact]
    public void Posted_work_runs_on_the_main_loop_at_the_routines_step()
    {
        var host = new HeadlessHost();
        FramePhase? ranIn = null;
        Task.Run(() => host.World.Post(() => ranIn = host.World.CurrentPhase)).Wait();
        Assert.Null(ranIn);
        host.Step();
        Assert.Equal(FramePhase.Routines, ranIn);
    }
}
