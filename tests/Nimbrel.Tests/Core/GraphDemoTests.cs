/*
 * Plays the demo scene without a display and polls the director's counters until the figure has
 * crossed to the far node and come back. The log is captured before loading, so errors from
 * loading count too.
 */
using Engine.Runtime;
using Nimbrel.Demo;

namespace Nimbrel.Tests.Core;

public class GraphDemoTests
{
    [Fact]
    public void The_figure_walks_to_the_mover_rides_across_and_walks_on_into_the_other_sector()
    {
        var host = new HeadlessHost(0.05f);
        GraphDemoScene.Register();
        using var log = Log.Capture();
        host.World.SceneManager.LoadScene(GraphDemoScene.Key);
        var director = GameObject.FindObjectOfType<GraphDemoDirector>()!;
        // Two walks with one ride between them make a crossing; the frame limit turns a stuck
        // figure into a failure.
        Assert.True(host.StepUntil(() => director.WalksDone >= 2, maxFrames: 2000));
        Assert.Equal(1, director.RidesDone);
        Assert.Same(director.Away, director.Walker!.CurrentNode);
        Assert.Null(director.Walker.Transform.Parent); // off the mover again
        Assert.True(host.StepUntil(() => director.WalksDone >= 4, maxFrames: 4000));
        Assert.Same(director.Home, director.Walker.CurrentNode);
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }
}
