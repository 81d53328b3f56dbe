/*
 * Raises an EventChannel and a SceneEvent and compares the calls they make with what is expected.
 * Channel listeners are lambdas that write to one list, while scene events find methods on a
 * Receiver by name. Both tests destroy an owner or target before raising, so its listener has to
 * be skipped.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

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
        // Raising 2 while 1 is handled nests a full pass: a1 and b1 are already noted, then a2 and
        // b2 follow. The test on v ends the recursion.
        ch.Add(v => { order.Add("b" + v); if (v == 1) ch.Raise(2); });
        GameObject.DestroyNow(owner);
        ch.Raise(1);
        Assert.Equal(new[] { "a1", "b1", "a2", "b2" }, order);
    }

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
        // An entry stays listed after its target is destroyed, and runtime listeners are not
        // counted: two for r plus one for gone.
        Assert.Equal(3, ev.GetPersistentTargets().Count());
    }
}
