/*
 * Checks the exact order of lifecycle callbacks when a template is cloned, switched on and off,
 * and destroyed. The components write labelled entries to the static Probe.Journal, and Take
 * returns and empties it, so each assertion covers only what happened since the last one. A test
 * builds the template with Tree, instantiates it, compares the journal, then steps the host and
 * compares again. The expected texts are therefore the specification: a changed order is a changed
 * contract.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

/// <summary>The callbacks a cloned tree gets, in order, while callbacks change the tree under the walk.</summary>
public class CloneLifecycleTests
{
    /// <summary>
    /// The journal is static and outlives a test, so entries left by an earlier one must go first.
    /// </summary>
    public CloneLifecycleTests() { World.CreateNew(); Probe.Journal.Clear(); }

    /// <summary>A probe that also acts from its callbacks.</summary>
    public sealed class Scripted : Probe
    {
        /// <summary>
        /// Set on a template's component and carried over to its clones. The argument is the
        /// component that received the callback, so the action works on the clone and not on the
        /// template.
        /// </summary>
        public Action<Scripted>? WhenCreated;
        public Action<Scripted>? WhenEnabled;

        /// <summary>
        /// The base call writes the journal entry first, so whatever the action causes is listed
        /// after it.
        /// </summary>
        protected override void OnCreated() { base.OnCreated(); WhenCreated?.Invoke(this); }
        protected override void OnEnabled() { base.OnEnabled(); WhenEnabled?.Invoke(this); }
    }

    /// <summary>Only a per-frame callback: it must still wait for the frame after it was enabled.</summary>
    public sealed class Ticker : Component
    {
        public string Label = "";

        protected override void OnUpdate() => Probe.Journal.Add(Label + ".tick");
    }

    /// <summary>Overrides nothing.</summary>
    public sealed class Plain : Component
    {
    }

    // r: r1, Plain, r2 (disabled); a (inactive): a; b: b, Ticker t; b/g: g.
    private static GameObject Tree()
    {
        // As a template the tree gets no callbacks itself, so building it leaves the journal
        // empty.
        var root = GameObject.CreateTemplate("r");
        root.AddComponent<Scripted>().Label = "r1";
        root.AddComponent<Plain>();
        var r2 = root.AddComponent<Scripted>();
        r2.Label = "r2";
        r2.Enabled = false;
        var a = new GameObject("a", root.Transform);
        a.AddComponent<Scripted>().Label = "a";
        a.SetActive(false);
        var b = new GameObject("b", root.Transform);
        b.AddComponent<Scripted>().Label = "b";
        b.AddComponent<Ticker>().Label = "t";
        new GameObject("g", b.Transform).AddComponent<Scripted>().Label = "g";
        return root;
    }

    /// <summary>
    /// Includes inactive objects, so a can be found too. Single throws if the label is missing or
    /// occurs twice.
    /// </summary>
    private static Scripted Part(GameObject clone, string label)
        => clone.GetComponentsInChildren<Scripted>(includeInactive: true).Single(s => s.Label == label);

    private static string Take()
    {
        var text = string.Join(" ", Probe.Journal);
        Probe.Journal.Clear();
        return text;
    }

    [Fact]
    public void A_clone_comes_to_life_in_tree_order_and_goes_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var level = new GameObject("level");
        var template = Tree();
        Assert.Equal("", Take()); // templates get nothing
        var clone = GameObject.Instantiate(template, level.Transform);
        // Each component is created and enabled before the next one's turn. The disabled r2 is
        // created but not enabled, and the inactive object a gets nothing yet.
        Assert.Equal("r1.created r1.enabled r2.created b.created b.enabled g.created g.enabled", Take());
        host.Step();
        // A frame runs in phases: every start comes before the first update, and every update
        // before the first late update.
        Assert.Equal("r1.started b.started g.started r1.update b.update t.tick g.update r1.late b.late g.late", Take());
        // Child 0 is a. Activating it creates and enables its component at once, while r2 was
        // created earlier and is only enabled.
        clone.Transform.GetChild(0).GameObject.SetActive(true);
        Part(clone, "r2").Enabled = true;
        Assert.Equal("a.created a.enabled r2.enabled", Take());
        host.Step();
        // The order follows creation and not the moment of enabling: r2 was created with the clone
        // and runs second, while a was created last and runs last.
        Assert.Equal("r2.started a.started r1.update r2.update b.update t.tick g.update a.update r1.late r2.late b.late g.late a.late", Take());
        GameObject.Destroy(clone);
        // Destroy only marks the clone; the callbacks come during the next step. There the whole
        // tree is disabled first and only then destroyed, both in tree order, with a before b.
        Assert.Equal("", Take());
        host.Step();
        Assert.Equal("r1.disabled r2.disabled a.disabled b.disabled g.disabled r1.destroyed r2.destroyed a.destroyed b.destroyed g.destroyed", Take());
        Assert.False(EngineObject.IsAlive(clone));
        host.Step();
        Assert.Equal("", Take()); // the template still gets nothing
    }

    [Fact]
    public void A_clone_under_an_inactive_parent_waits_for_it()
    {
        var host = new HeadlessHost();
        var level = new GameObject("level");
        level.SetActive(false);
        var clone = GameObject.Instantiate(Tree(), level.Transform);
        host.Step();
        Assert.Equal("", Take());
        level.SetActive(true);
        Assert.Equal("r1.created r1.enabled r2.created b.created b.enabled g.created g.enabled", Take());
        level.SetActive(false);
        // Only components that had been enabled are told: r2 and a are left out.
        Assert.Equal("r1.disabled b.disabled g.disabled", Take());
        host.Step();
        Assert.Equal("", Take()); // no start while inactive
        level.SetActive(true);
        host.Step();
        // Creation happens once, so coming back gives only enabled. The starts, missed while the
        // parent was inactive, follow in the first active frame.
        Assert.Equal("r1.enabled b.enabled g.enabled r1.started b.started g.started r1.update b.update t.tick g.update r1.late b.late g.late", Take());
        Assert.True(EngineObject.IsAlive(clone));
    }

    /// <summary>
    /// A component that was never enabled gets no disabled, and one that was never created gets no
    /// destroyed. So "destroy self" ends with r1.destroyed alone, and "destroy child" shows nothing
    /// of b or g. In "spawn" the new tree comes to life completely inside r1's OnCreated, before r1
    /// is enabled.
    /// </summary>
    public static TheoryData<string, string, string> Interference => new()
    {
        // what the first component does in its OnCreated / OnEnabled, journal at Instantiate, journal of the next frame
        { "destroy self", "r1.created", "r1.destroyed" },
        { "destroy now", "r1.created r1.destroyed", "" },
        { "deactivate", "r1.created", "" },
        { "disable sibling", "r1.created r1.enabled r2.created b.created b.enabled g.created g.enabled",
            "r1.started b.started g.started r1.update b.update t.tick g.update r1.late b.late g.late" },
        { "destroy child", "r1.created r1.enabled r2.created", "r1.started r1.update r1.late" },
        { "spawn", "r1.created x.created x.enabled x.g.created x.g.enabled r1.enabled r2.created b.created b.enabled g.created g.enabled",
            "r1.started x.started x.g.started b.started g.started r1.update x.update x.g.update b.update t.tick g.update r1.late x.late x.g.late b.late g.late" },
    };

    [Theory]
    [MemberData(nameof(Interference))]
    public void Callbacks_that_change_the_clone_are_seen_by_the_rest_of_the_walk(string act, string atInstantiate, string nextFrame)
    {
        var host = new HeadlessHost();
        var level = new GameObject("level");
        var template = Tree();
        // The action is attached to the template before cloning, because the clone's callbacks
        // already run inside Instantiate.
        var r1 = template.GetComponent<Scripted>()!;
        var other = GameObject.CreateTemplate("x");
        other.AddComponent<Probe>().Label = "x";
        new GameObject("x.g", other.Transform).AddComponent<Probe>().Label = "x.g";
        switch (act)
        {
            case "destroy self": r1.WhenCreated = s => GameObject.Destroy(s.GameObject); break;
            case "destroy now": r1.WhenCreated = s => GameObject.DestroyNow(s.GameObject); break;
            case "deactivate": r1.WhenCreated = s => s.GameObject.SetActive(false); break;
            case "disable sibling": r1.WhenEnabled = s => s.GameObject.GetComponents<Scripted>()[1].Enabled = false; break;
            // Child 1 is b, which the walk hasn't reached yet; its child g goes with it.
            case "destroy child": r1.WhenEnabled = s => GameObject.Destroy(s.Transform.GetChild(1).GameObject); break;
            // Spawns next to the clone, under the level, so the new tree isn't part of the one
            // being walked.
            case "spawn": r1.WhenCreated = s => GameObject.Instantiate(other, new Vector3(1, 0, 0), Quaternion.Identity, level.Transform); break;
        }
        GameObject.Instantiate(template, level.Transform);
        Assert.Equal(atInstantiate, Take());
        host.Step();
        Assert.Equal(nextFrame, Take());
    }
}
