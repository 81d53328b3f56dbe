/*
 * Exercises the scene manager from registration to unloading. Builders are registered under keys,
 * a load is requested, and the host is stepped so that asynchronous operations can finish;
 * GameObject.Find and the static Probe.Journal then show which objects live and which callbacks
 * ran. LoadScene takes effect without a step, while LoadSceneAsync needs one.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class SceneTests
{
    public SceneTests() { World.CreateNew(); Probe.Journal.Clear(); }

    private static void RegisterScenes()
    {
        SceneManager.RegisterBuilder("test/one", s => new GameObject("in-one").AddComponent<Probe>().Label = "one");
        SceneManager.RegisterBuilder("test/two", s => new GameObject("in-two").AddComponent<Probe>().Label = "two");
    }

    [Fact]
    public void Loads_complete_in_the_next_routines_step_and_additive_loads_keep_other_scenes()
    {
        var host = new HeadlessHost();
        RegisterScenes();
        var sm = host.World.SceneManager;
        var op = sm.LoadSceneAsync("test/one");
        // The request alone must change nothing: the operation is still open and the builder's
        // object does not exist until the host steps.
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("in-one"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("one", op.Scene!.Name);
        var op2 = sm.LoadSceneAsync("test/two", LoadSceneMode.Additive);
        host.Step();
        Assert.NotNull(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.Equal("one", sm.ActiveScene!.Name);

        // Unloading goes by scene name, "two", while loading went by the key "test/two".
        var un = sm.UnloadSceneAsync("two");
        host.Step();
        Assert.True(un.IsDone);
        Assert.Null(GameObject.Find("in-two"));
        Assert.Contains("two.destroyed", Probe.Journal);
    }

    [Fact]
    public void A_single_load_destroys_everything_but_persistent_objects()
    {
        var host = new HeadlessHost();
        RegisterScenes();
        var sm = host.World.SceneManager;
        sm.LoadScene("test/one");
        var keeper = new GameObject("keeper");
        // Marks the object to outlive the single load below, which removes "in-one" and the
        // pending timer.
        GameObject.DontDestroyOnLoad(keeper);
        int timerFired = 0;
        Timers.Schedule(0.05f, () => timerFired++);
        sm.LoadSceneAsync("test/two");
        // The load needs one step; the other nine carry time past the timer's 0.05 s, so a zero
        // count shows it was dropped and not merely still waiting.
        host.Step(10);
        Assert.Null(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.Equal(0, timerFired);
    }

    [Fact]
    public void Objects_built_by_a_scene_builder_get_their_callbacks_when_the_scene_activates()
    {
        var host = new HeadlessHost();
        bool sawCreatedDuringBuild = false;
        SceneManager.RegisterBuilder("test/build", s =>
        {
            new GameObject("a").AddComponent<Probe>();
            sawCreatedDuringBuild = Probe.Journal.Count > 0;
            new GameObject("b").AddComponent<Probe>();
        });
        host.World.SceneManager.LoadScene("test/build");
        Assert.False(sawCreatedDuringBuild);
        // Both probes are unlabelled, so their entries have no prefix, and each probe's pair stays
        // together.
        Assert.Equal(new[] { "created", "enabled", "created", "enabled" }, Probe.Journal);
    }

    [Fact]
    public void An_unknown_scene_key_fails_with_none_and_an_error()
    {
        var host = new HeadlessHost();
        // Capture starts before the load so that the error is caught whether it is logged at the
        // request or in the step.
        using var log = Log.Capture();
        var op = host.World.SceneManager.LoadSceneAsync("test/missing");
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Null(op.Scene);
        Assert.Single(log.OfLevel(LogLevel.Error));
    }
}
