/*
 * Follows objects through creation, activation, frames and destruction, mostly by comparing
 * Probe's journal with an expected sequence. A test builds objects, calls Step on a HeadlessHost
 * to run frames, and often clears the journal first so that only the later callbacks remain.
 * Further tests cover cloning, lookups, child order and Transform arithmetic. Callbacks that
 * belong to activation run at once, while start, update and deferred destruction need a Step.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class LifecycleTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test. The world is created before the clear because
    /// the journal is kept per world; the other way round, the clear would empty the previous
    /// world's list.
    /// </summary>
    public LifecycleTests() { World.CreateNew(); Probe.Journal.Clear(); }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_start_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // AddComponent has already run both callbacks when it returns; only the start is left for
        // the next Step.
        Assert.Equal(new[] { "created", "enabled" }, Probe.Journal);
        host.Step();
        Assert.Equal(new[] { "created", "enabled", "started", "update", "late" }, Probe.Journal);
        Probe.Journal.Clear();
        GameObject.Destroy(go);
        Assert.True(EngineObject.IsAlive(go)); // destruction happens at the end of the frame
        host.Step();
        Assert.Equal(new[] { "disabled", "destroyed" }, Probe.Journal);
    }

    [Fact]
    public void Destroyed_objects_and_components_read_as_none()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        GameObject.DestroyNow(go);
        Assert.False(EngineObject.IsAlive(go));
        // The variables still hold references, so this relies on an overloaded == that treats
        // destroyed objects as null. Assert.Null looks at the bare reference and would fail here.
        Assert.True(go == null);
        Assert.True(p == null);
        Assert.False(p);
        // Lookups return a real null, since the destroyed object is no longer found at all.
        Assert.Null(GameObject.Find("a"));
        Assert.Null(GameObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Inactive_objects_get_created_at_first_activation_and_disabled_components_still_get_created()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Assert.Empty(Probe.Journal);
        // Disabled before the first activation, so activating the object creates the component but
        // does not enable it.
        p.Enabled = false;
        go.SetActive(true);
        Assert.Equal(new[] { "created" }, Probe.Journal);
        p.Enabled = true;
        // Enabling later adds only "enabled"; creation happens once and is not repeated.
        Assert.Equal(new[] { "created", "enabled" }, Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_at_once()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<Probe>().Label = "c";
        host.Step();
        Probe.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.disabled" }, Probe.Journal);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf keeps the child's own setting, while ActiveInHierarchy also depends on its
        // parents. The two therefore differ under an inactive parent.
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.Equal(new[] { "c.disabled" }, Probe.Journal); // no updates while inactive
    }

    [Fact]
    public void Instantiate_places_the_clone_before_OnCreated_and_remaps_inner_references()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("tpl");
        var a = template.AddComponent<Probe>();
        var childTpl = new GameObject("inner", template.Transform);
        var b = childTpl.AddComponent<Probe>();
        a.Other = b;
        a.Numbers.Add(1);
        Assert.Empty(Probe.Journal); // templates get no callbacks

        var clone = GameObject.Instantiate(template, new Vector3(4, 0, 8), Quaternion.Identity, parent.Transform);
        var ca = clone.GetComponent<Probe>()!;
        // The position passed in is in world space: under a parent at x = 10 the clone stands at
        // 4, not at 14. Probe took the value inside OnCreated, so placement came first.
        Assert.Equal(new Vector3(4, 0, 8), ca.PositionAtCreated);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.NotSame(b, ca.Other);
        // The reference has to lead to the clone's own child, not merely away from the template's.
        Assert.Same(clone.Transform.GetChild(0).GameObject, ca.Other!.GameObject);
        ca.Numbers.Add(2);
        Assert.Single(a.Numbers); // collections are not shared with the template
        Assert.Equal(4, Probe.Journal.Count); // created + enabled for both components
    }

    [Fact]
    public void Updates_run_in_creation_order()
    {
        var host = new HeadlessHost();
        new GameObject("x").AddComponent<Probe>().Label = "1";
        new GameObject("y").AddComponent<Probe>().Label = "2";
        host.Step();
        Probe.Journal.Clear();
        host.Step();
        // The update pass covers all objects before the late pass begins, so the entries are
        // grouped by callback and not by object.
        Assert.Equal(new[] { "1.update", "2.update", "1.late", "2.late" }, Probe.Journal);
    }

    [Fact]
    public void Lookups_are_depth_first_preorder_and_skip_inactive_unless_asked()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var a1 = new GameObject("a1", a.Transform);
        var b = new GameObject("b", root.Transform);
        foreach (var (g, l) in new[] { (a, "a"), (a1, "a1"), (b, "b") }) g.AddComponent<Probe>().Label = l;
        Assert.Equal(new[] { "a", "a1", "b" }, root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        a.SetActive(false);
        // Switching off a also hides a1, which is still active itself, because the search goes by
        // activity in the hierarchy.
        Assert.Equal(new[] { "b" }, root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        Assert.Equal(3, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        // The search begins at the object itself, so it returns a1's own probe before it reaches
        // the one on a.
        Assert.Equal("a1", a1.GetComponentInParent<Probe>(includeInactive: true)!.Label);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_or_local_values()
    {
        var host = new HeadlessHost();
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(4, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(0, 0, 4);
        c.Transform.SetParent(p.Transform);
        // By default the world pose is kept, so c stays at (0, 0, 4) and its local values change
        // instead.
        AssertNear(new Vector3(0, 0, 4), c.Transform.Position);
        var d = new GameObject("d");
        d.Transform.LocalPosition = new Vector3(0, 0, 4);
        d.Transform.SetParent(p.Transform, worldPositionStays: false);
        // The local offset (0, 0, 4) turns into (4, 0, 0) and is added to the parent's position
        // (4, 0, 0).
        AssertNear(new Vector3(8, 0, 0), d.Transform.Position); // forward of a 90° turn is +x
    }

    /// <summary>
    /// Each row gives the three angles set and then the three read back, such as -90 as 270 and -20
    /// as 340. A full turn of 360 must read as 0, so a result of 359.999 would fail at two
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(30f, 45f, 10f, 30f, 45f, 10f)]
    [InlineData(-20f, 200f, -30f, 340f, 200f, 330f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    public void Euler_angles_round_trip_in_zxy_order_and_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var host = new HeadlessHost();
        var go = new GameObject("e");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        var e = go.Transform.EulerAngles;
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void A_turn_of_minus_90_about_y_faces_west()
    {
        var host = new HeadlessHost();
        var go = new GameObject("e");
        go.Transform.EulerAngles = new Vector3(0, -90, 0);
        AssertNear(new Vector3(-1, 0, 0), go.Transform.Forward);
        // LookRotation must turn the +z axis onto the requested direction: +z stays where it is,
        // and the next line turns it to +x.
        AssertNear(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitZ, Transform.LookRotation(new Vector3(0, 0, 1), Vector3.UnitY)));
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Transform.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY)));
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        // Capturing starts before the frame runs, so the error logged during Step is among the
        // entries.
        using var log = Log.Capture();
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Probe>();
        host.Step();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        // The probe was created after the thrower and updates after it, so its entry shows that
        // the exception did not end the pass.
        Assert.Contains("update", Probe.Journal);
    }

    private class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>Updates only through its base class; the base adds nothing else.</summary>
    public class InheritedUpdate : Probe
    {
    }

    /// <summary>Notes how many children its parent shows while it is destroyed.</summary>
    public class ParentCounter : Component
    {
        public List<int> Seen = new();

        /// <summary>
        /// Writes -1 when there is no parent, which keeps that case apart from a parent with no
        /// children.
        /// </summary>
        protected override void OnDestroyed() => Seen.Add(Transform.Parent?.ChildCount ?? -1);
    }

    [Fact]
    public void Components_without_frame_callbacks_leave_the_order_of_the_others_alone()
    {
        var host = new HeadlessHost();
        new GameObject("x").AddComponent<Probe>().Label = "1";
        new GameObject("quiet").AddComponent<Host>();
        new GameObject("y").AddComponent<InheritedUpdate>().Label = "2";
        host.Step();
        Probe.Journal.Clear();
        host.Step();
        // Host adds no entries and leaves no gap. InheritedUpdate overrides nothing itself, so its
        // update is found through Probe.
        Assert.Equal(new[] { "1.update", "2.update", "1.late", "2.late" }, Probe.Journal);
    }

    [Fact]
    public void Children_destroyed_in_one_frame_leave_their_parent_in_order()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var children = Enumerable.Range(0, 5).Select(i => new GameObject("c" + i, parent.Transform)).ToArray();
        var counter = children[3].AddComponent<ParentCounter>();
        GameObject.Destroy(children[1]);
        GameObject.Destroy(children[3]);
        host.Step();
        Assert.Equal(new[] { 4 }, counter.Seen); // the one destroyed before it is gone, itself not yet
        Assert.Equal(new[] { "c0", "c2", "c4" }, parent.Transform.Children.Select(c => c.GameObject.Name));
        // With c1 and c3 gone, c4 moves from index 4 to index 2.
        Assert.Equal(2, children[4].Transform.SiblingIndex);
        children[0].Transform.SetParent(null);
        children[0].Transform.SetParent(parent.Transform);
        // Detaching and attaching again puts c0 at the end; its former place is not restored.
        Assert.Equal(new[] { "c2", "c4", "c0" }, parent.Transform.Children.Select(c => c.GameObject.Name));
    }

    /// <summary>
    /// Rotations leave rounding errors in floats, so points less than 1e-4 apart count as equal.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
