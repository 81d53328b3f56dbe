/*
 * Clones object trees with GameObject.Instantiate and checks every copied reference and
 * collection. Pair builds a template of a root and a child whose Linked components point at each
 * other through many field kinds; the tests then walk the clone and compare it with the template.
 * A reference into the cloned tree must lead to the matching object of the clone, one that leads
 * outside must stay, and changes to a clone must not reach its source. Other tests cover clones
 * made during OnCreated, many clones of one type, and templates of another world. Each test starts
 * with a new HeadlessHost, which supplies the current world.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

/// <summary>Deep clones: references into the template follow the clone, everything else stays, nothing mutable is shared.</summary>
public class InstantiateTests
{
    /// <summary>A component with every kind of field the clone remaps or copies.</summary>
    public class Linked : Component
    {
        public Linked? Peer;
        public Transform? Anchor;
        public GameObject? Outside;
        public Linked?[] Row = Array.Empty<Linked?>();
        public List<Linked> Chain = new();
        public List<int> Values = new();
        /// <summary>
        /// Private and readonly, so the clone can only get its own list if copying reaches fields
        /// that ordinary outside code cannot assign.
        /// </summary>
        private readonly List<Component> m_Hidden = new();
        public int[] Counts = { 1, 2 };
        public Linked[,] Grid = new Linked[1, 1];
        public Dictionary<string, Linked> ByName = new();
        public HashSet<Linked> Set = new();
        public readonly Queue<int> Pending = new();
        public Stack<Linked> Trail = new();

        public List<Component> Hidden => m_Hidden;
    }

    /// <summary>Clones a second template from its OnCreated.</summary>
    public class Spawner : Component
    {
        /// <summary>
        /// Refers to a separate template outside the spawner's own tree, so cloning the spawner
        /// leaves this reference as it is.
        /// </summary>
        public GameObject? Template;
        public GameObject? Spawned;

        /// <summary>
        /// Runs inside the Instantiate call that clones the spawner, so the second clone is made
        /// before the first call has returned.
        /// </summary>
        protected override void OnCreated()
        {
            if (Template != null) Spawned = GameObject.Instantiate(Template, Transform);
        }
    }

    /// <summary>Authored state of several kinds, some in private fields of its bases; its constructor numbers it.</summary>
    public class Authored : Probe
    {
        /// <summary>
        /// Counts constructor runs across all instances; the atomic increment keeps numbers unique
        /// even when threads construct at the same time.
        /// </summary>
        private static int s_Made;
        private readonly int m_Made = Interlocked.Increment(ref s_Made);

        public int Made => m_Made;
        public Vector3 Offset { get; set; }
        public (int Count, string Word) Pair;
    }

    /// <summary>
    /// Builds a two-object template in which a sits on the root and b on its child. References run
    /// both ways, so a clone cannot be mapped in one pass from parent to child: a.Peer names b
    /// before b's object has been visited.
    /// </summary>
    private static (GameObject root, Linked a, Linked b) Pair(string name, GameObject outside)
    {
        var root = GameObject.CreateTemplate(name);
        var a = root.AddComponent<Linked>();
        var child = new GameObject(name + " child", root.Transform);
        var b = child.AddComponent<Linked>();
        a.Peer = b;
        a.Anchor = child.Transform;
        a.Outside = outside;
        // Holds a forward reference, a null and a self reference, so that the null has to survive
        // and positions have to stay put.
        a.Row = new Linked?[] { b, null, a };
        a.Chain.Add(b);
        a.Chain.Add(a);
        a.Values.Add(7);
        a.Hidden.Add(b);
        a.Grid[0, 0] = b;
        a.ByName["b"] = b;
        a.Set.Add(b);
        a.Pending.Enqueue(1);
        a.Pending.Enqueue(2);
        a.Trail.Push(a);
        // Pushed last, so b is on top; a copy that refilled the stack in enumeration order would
        // turn it upside down.
        a.Trail.Push(b);
        b.Peer = a;
        return (root, a, b);
    }

    [Fact]
    public void Two_templates_of_one_type_each_map_into_their_own_clone()
    {
        _ = new HeadlessHost();
        var outside = new GameObject("outside");
        var (first, fa, fb) = Pair("first", outside);
        var (second, sa, sb) = Pair("second", outside);
        sa.Outside = first; // a reference to another template stays as it is

        // The second round repeats both clones, so anything kept from the first use of the type
        // must still map correctly when the templates alternate.
        for (int round = 0; round < 2; round++)
        {
            foreach (var (template, ta, tb) in new[] { (first, fa, fb), (second, sa, sb) })
            {
                var clone = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                var ca = clone.GetComponent<Linked>()!;
                var cb = clone.Transform.GetChild(0).GameObject.GetComponent<Linked>()!;
                Assert.Same(cb, ca.Peer);
                Assert.Same(ca, cb.Peer);
                Assert.Same(cb.Transform, ca.Anchor);
                // For the first template this is the plain outside object, for the second it is
                // the root of the first template; neither lies in the cloned tree.
                Assert.Same(ta.Outside, ca.Outside);
                Assert.Equal(new Linked?[] { cb, null, ca }, ca.Row);
                Assert.Equal(new[] { cb, ca }, ca.Chain);
                Assert.Equal(new Component[] { cb }, ca.Hidden);
                Assert.Same(cb, ca.Grid[0, 0]);
                Assert.Same(cb, ca.ByName["b"]);
                Assert.Equal(new[] { cb }, ca.Set);
                Assert.Equal(new[] { cb, ca }, ca.Trail); // top first, as in the template
                Assert.Equal(new[] { 1, 2 }, ca.Pending);
                // The template is untouched.
                Assert.Same(tb, ta.Peer);
                // Checked after each clone, because remapping a list that is still shared would
                // write the clone's components into the template.
                Assert.Equal(new[] { tb, ta }, ta.Chain);
            }
        }
    }

    [Fact]
    public void A_clone_shares_no_list_or_array_with_its_source()
    {
        _ = new HeadlessHost();
        var (template, a, _) = Pair("tpl", new GameObject("outside"));
        var first = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Linked>()!;
        // Clones a live clone instead of a template, so the source here has already been through
        // its own remapping and callbacks.
        var second = GameObject.Instantiate(first.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<Linked>()!;
        foreach (var clone in new[] { first, second })
        {
            Assert.NotSame(a.Values, clone.Values);
            Assert.NotSame(a.Chain, clone.Chain);
            Assert.NotSame(a.Hidden, clone.Hidden);
            Assert.NotSame(a.Row, clone.Row);
            Assert.NotSame(a.Counts, clone.Counts);
            Assert.NotSame(a.Grid, clone.Grid);
            Assert.NotSame(a.ByName, clone.ByName);
            Assert.NotSame(a.Set, clone.Set);
            Assert.NotSame(a.Pending, clone.Pending);
            Assert.NotSame(a.Trail, clone.Trail);
        }
        // The writes below go to the first clone only; the template and the second clone must
        // still show 1, 2 and 7, and the untouched count of 1.
        first.Pending.Enqueue(3);
        Assert.Equal(new[] { 1, 2 }, a.Pending);
        first.Values.Add(8);
        first.Counts[0] = 9;
        Assert.Equal(new[] { 7 }, a.Values);
        Assert.Equal(new[] { 7 }, second.Values);
        Assert.Equal(1, second.Counts[0]);
        // The clone of a clone maps into itself, not into the first clone.
        Assert.Same(second.Transform.GetChild(0).GameObject.GetComponent<Linked>(), second.Peer);
    }

    [Fact]
    public void A_clone_made_while_another_is_created_is_mapped_on_its_own()
    {
        _ = new HeadlessHost();
        var (inner, _, _) = Pair("inner", new GameObject("outside"));
        var outer = GameObject.CreateTemplate("outer");
        outer.AddComponent<Spawner>().Template = inner;
        var peer = outer.AddComponent<Linked>();
        // A self reference on the outer template shows whether the outer mapping survives the
        // inner clone, which uses the same component type.
        peer.Peer = peer;

        var clone = GameObject.Instantiate(outer, Vector3.Zero, Quaternion.Identity);
        var spawned = clone.GetComponent<Spawner>()!.Spawned!;
        // The spawner passed its own Transform as parent, so this also shows that OnCreated ran on
        // the clone, with the clone's Transform.
        Assert.Same(clone.Transform, spawned.Transform.Parent);
        var sa = spawned.GetComponent<Linked>()!;
        Assert.Same(spawned.Transform.GetChild(0).GameObject.GetComponent<Linked>(), sa.Peer);
        Assert.Same(clone.GetComponent<Linked>(), clone.GetComponent<Linked>()!.Peer);
    }

    [Fact]
    public void Every_copy_of_a_much_cloned_type_carries_its_template_state_and_runs_no_constructor()
    {
        _ = new HeadlessHost();
        var template = GameObject.CreateTemplate("tpl");
        var a = template.AddComponent<Authored>();
        a.Label = "a";
        a.Offset = new Vector3(1, 2, 3);
        a.Pair = (4, "four");
        a.Numbers.Add(5);
        // The second component keeps an empty label and is switched off, which makes its journal
        // entries differ from those of the first.
        template.AddComponent<Authored>().Enabled = false;
        var clones = Enumerable.Range(0, 100).Select(_ => GameObject.Instantiate(template)).ToArray();
        // Renaming one clone must leave the names of the others alone, as the check of clones 0
        // and 99 shows below.
        clones[1].Name = "renamed";
        foreach (var clone in clones)
        {
            var copies = clone.GetComponents<Authored>();
            // Made equals the template's number, although a constructor run would have drawn a new
            // one from the counter.
            Assert.Equal((a.Made, "a", a.Offset, a.Pair), (copies[0].Made, copies[0].Label, copies[0].Offset, copies[0].Pair));
            Assert.Equal(new[] { 5 }, copies[0].Numbers);
            Assert.NotSame(a.Numbers, copies[0].Numbers);
            Assert.Same(clone, copies[0].GameObject);
            Assert.True(copies[0].IsActiveAndEnabled);
            Assert.False(copies[1].Enabled);
            Assert.False(copies[1].IsActiveAndEnabled);
        }
        // Three components for each of 100 clones, the two added here and one the object brings
        // along, all with distinct ids.
        Assert.Equal(300, clones.SelectMany(c => c.Components).Select(c => c.InstanceId).Distinct().Count());
        Assert.Equal(new[] { "tpl(Clone)", "renamed", "tpl(Clone)" }, new[] { clones[0].Name, clones[1].GetComponent<Authored>()!.Name, clones[99].Name });
        // The label is already copied when OnCreated runs, hence the "a." prefix. The disabled,
        // unlabelled copies are created 100 times but never enabled, and the template itself adds
        // nothing.
        Assert.Equal(new[] { 100, 100, 100, 0 }, new[] { "a.created", "a.enabled", "created", "enabled" }.Select(e => Probe.Journal.Count(j => j == e)));
    }

    [Fact]
    public void Childless_objects_each_get_their_own_children()
    {
        _ = new HeadlessHost();
        var template = GameObject.CreateTemplate("tpl");
        _ = new GameObject("leaf", template.Transform);
        var first = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var second = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // All three start without children. Two are given one below, and neither the remaining
        // leaf nor the template's leaf may show it.
        var leaves = new[] { first.Transform.GetChild(0), second.Transform.GetChild(0), new GameObject("made").Transform };
        var under = new GameObject("under", leaves[0]);
        new GameObject("moved").Transform.SetParent(leaves[2], false);
        Assert.Equal(new[] { under.Transform }, leaves[0].Children);
        Assert.Equal(0, leaves[1].ChildCount);
        Assert.Equal("moved", Assert.Single(leaves[2].Children).GameObject.Name);
        Assert.Equal(0, template.Transform.GetChild(0).ChildCount);
    }

    [Fact]
    public void A_template_of_another_world_clones_the_same()
    {
        var owner = new HeadlessHost();
        var template = Pair("tpl", new GameObject("outside")).root;
        // Creating a second host replaces the current world, so the template now belongs to a
        // world that is no longer current.
        _ = new HeadlessHost();
        Assert.NotSame(owner.World, World.Current);
        var clone = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var ca = clone.GetComponent<Linked>()!;
        Assert.Same(clone.Transform.GetChild(0).GameObject.GetComponent<Linked>(), ca.Peer);
        Assert.Equal(new[] { ca.Peer!, ca }, ca.Chain);
    }
}
