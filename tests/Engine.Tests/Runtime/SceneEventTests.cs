/*
 * Checks scene loading, frame phases, event dispatch and seeded randomness through a headless host
 * that moves time only when a test calls Step. Scene tests register builders under string keys,
 * start a load, and then look at the live objects and at the static Probe.Journal, which Probe
 * components write to. Event tests raise a channel or scene event and compare the recorded calls.
 * The random tests need no host, since they compare plain return values.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class SceneTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. Probe.Journal is
    /// static and would otherwise carry entries from an earlier test into the exact comparisons
    /// below.
    /// </summary>
    public SceneTests() { World.CreateNew(); Probe.Journal.Clear(); }

    private static void RegisterScenes()
    {
        // The loaded scene is named after the last part of its key, so "test/one" becomes "one".
        // The label prefixes journal entries, which is how "two.destroyed" can be told from
        // entries of other probes.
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
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("in-one"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("one", op.Scene!.Name);
        // Additive mode adds the new scene without unloading "one" and without taking over as the
        // active scene.
        var op2 = sm.LoadSceneAsync("test/two", LoadSceneMode.Additive);
        host.Step();
        Assert.NotNull(GameObject.Find("in-one"));
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.Equal("one", sm.ActiveScene!.Name);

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
        GameObject.DontDestroyOnLoad(keeper);
        int timerFired = 0;
        // The timer has no owner, so only the scene change can drop it. Ten steps of 1/60 s cover
        // about 0.17 s, well past 0.05 s, so a timer that survived the load would have fired.
        Timers.Schedule(0.05f, () => timerFired++);
        sm.LoadSceneAsync("test/two");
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
            // Reads the journal between the two AddComponent calls: an entry here would mean
            // callbacks run during the build rather than at activation.
            sawCreatedDuringBuild = Probe.Journal.Count > 0;
            new GameObject("b").AddComponent<Probe>();
        });
        host.World.SceneManager.LoadScene("test/build");
        Assert.False(sawCreatedDuringBuild);
        // The order is object by object: "a" is created and enabled before "b" is created.
        Assert.Equal(new[] { "created", "enabled", "created", "enabled" }, Probe.Journal);
    }

    [Fact]
    public void An_unknown_scene_key_fails_with_none_and_an_error()
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        var op = host.World.SceneManager.LoadSceneAsync("test/missing");
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Null(op.Scene);
        Assert.Single(log.OfLevel(LogLevel.Error));
    }
}

public class FrameOrderTests
{
    [Fact]
    public void Phases_run_in_the_documented_order()
    {
        var host = new HeadlessHost();
        var seen = new List<FramePhase>();
        // Enum.GetValues sorts by numeric value, so the declared values of FramePhase are
        // themselves the expected running order.
        foreach (FramePhase p in Enum.GetValues<FramePhase>()) host.World.RegisterStep(p, () => seen.Add(p));
        host.Step();
        // One frame of 1/60 s is about 0.0167 s, short of the 0.02 s fixed step, so Fixed must be
        // absent after the first step.
        Assert.Equal(Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Fixed), seen);
        host.Step(2); // two frames of 1/60 s make one fixed step of 0.02 s
        Assert.Contains(FramePhase.Fixed, seen);
    }

    [Fact]
    public void Posted_work_runs_on_the_main_loop_at_the_routines_step()
    {
        var host = new HeadlessHost();
        FramePhase? ranIn = null;
        // Posts from a pool thread, and Wait makes sure the work is queued before the step. The
        // null check that follows proves Post did not run it at once.
        Task.Run(() => host.World.Post(() => ranIn = host.World.CurrentPhase)).Wait();
        Assert.Null(ranIn);
        host.Step();
        Assert.Equal(FramePhase.Routines, ranIn);
    }
}

public class EventTests
{
    [Fact]
    public void Channels_call_listeners_in_order_skip_gone_owners_and_allow_reentry()
    {
        var host = new HeadlessHost();
        var ch = new EventChannel<int>("e");
        var order = new List<string>();
        var owner = new GameObject("o");
        ch.Add(v => order.Add("a" + v));
        ch.Add(v => order.Add("gone" + v), owner);
        // Raises again only for 1, which stops the recursion. It records "b1" before the nested
        // raise, so "a2" and "b2" come after it.
        ch.Add(v => { order.Add("b" + v); if (v == 1) ch.Raise(2); });
        GameObject.DestroyNow(owner);
        ch.Raise(1);
        Assert.Equal(new[] { "a1", "b1", "a2", "b2" }, order);
    }

    /// <summary>
    /// Persistent listeners are given as a target and a method name, so renaming Hit or Set also
    /// changes the strings passed through nameof.
    /// </summary>
    public class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public void Hit() => Calls.Add("hit");
        public void Set(int v) => Calls.Add("set" + v);
    }

    [Fact]
    public void Scene_events_run_persistent_entries_then_runtime_listeners_and_list_their_targets()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Receiver>();
        var gone = new GameObject("g").AddComponent<Receiver>();
        var ev = new SceneEvent();
        var calls = new List<string>();
        ev.AddListener(() => calls.Add("runtime"));
        ev.AddPersistentListener(r, nameof(Receiver.Hit));
        ev.AddPersistentListener(r, nameof(Receiver.Set), 7);
        ev.AddPersistentListener(gone, nameof(Receiver.Hit));
        GameObject.DestroyNow(gone.GameObject);
        ev.Invoke();
        Assert.Equal(new[] { "hit", "set7" }, r.Calls);
        Assert.Empty(gone.Calls);
        Assert.Equal(new[] { "runtime" }, calls);
        // There is one target per entry, not per object: r counts twice and the destroyed
        // receiver's entry still counts, although Invoke skipped it.
        Assert.Equal(3, ev.GetPersistentTargets().Count());
    }
}

public class RandomTests
{
    [Fact]
    public void Seeded_sources_repeat_and_ranges_hold()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++)
        {
            int v = a.Range(3, 7);
            Assert.Equal(v, b.Range(3, 7));
            // The upper bound of the integer range is exclusive: Range(3, 7) yields 3 to 6.
            Assert.InRange(v, 3, 6);
            Assert.InRange(a.Range(1f, 2f), 1f, 2f);
            // Draws and discards a value so that b stays level with a. Without it, the next
            // integer comparison would set different positions of the sequence against each other.
            b.Range(1f, 2f);
        }
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, a.Range(5, 5));
    }

    /// <summary>
    /// These are published 32-bit FNV-1a results. FNV-1a mixes in each byte before multiplying, and
    /// swapping those two steps would change the results for "a" and "foobar".
    /// </summary>
    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Fnv1a_matches_known_values(string text, uint expected) => Assert.Equal(expected, TextHash.Fnv1a(text));
}
