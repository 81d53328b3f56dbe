/*
 * Tests two counters that the engine keeps for other code to read. The first test applies a table
 * of changes to a small object tree and compares the watched version before and after each; the
 * second destroys one component that ran and one that never did. Both need the host, built anew
 * for each test, to exist before they create objects.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

/// <summary>The pose version that caches of world positions check, and the count of destroyed components that never ran.</summary>
public class WatchedPoseTests
{
    private readonly HeadlessHost m_Host = new();

    [Fact]
    public void Every_change_of_a_watched_world_pose_counts_and_an_unrelated_move_does_not()
    {
        var root = new GameObject("root");
        var parent = new GameObject("parent", root.Transform);
        var tile = new GameObject("tile", parent.Transform);
        var sibling = new GameObject("sibling", parent.Transform);
        var elsewhere = new GameObject("elsewhere");
        var other = new GameObject("other");
        // Watching starts before the first change, so each row is measured on a transform that is
        // already watched.
        tile.Transform.WatchPose();
        // The rows run in order on the same tree and build on each other: "its new parent moved"
        // counts only because the row before it put the tile under "elsewhere".
        var changes = new (string What, Action Change, bool Counts)[]
        {
            ("the tile moved", () => tile.Transform.LocalPosition = Vector3.One, true),
            ("a parent turned", () => root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), true),
            ("a parent scaled", () => parent.Transform.LocalScale = new Vector3(2, 1, 2), true),
            ("a parent's angles", () => parent.Transform.LocalEulerAngles = new Vector3(0, 30, 0), true),
            ("the tile placed in world space", () => tile.Transform.Position = new Vector3(5, 0, 5), true),
            ("the tile moved to another parent", () => tile.Transform.SetParent(elsewhere.Transform, true), true),
            ("its new parent moved", () => elsewhere.Transform.Position = new Vector3(1, 2, 3), true),
            ("a child beside it moved", () => sibling.Transform.Position = new Vector3(3, 0, 0), false),
            ("an object elsewhere moved", () => other.Transform.Position = new Vector3(3, 0, 0), false),
        };
        foreach (var (what, change, counts) in changes)
        {
            int before = tile.Transform.WatchedPoseVersion;
            change();
            // Only a difference is required, not a rise of exactly one, so a single change may
            // bump the version more than once.
            Assert.True(counts == (tile.Transform.WatchedPoseVersion != before), what);
        }
    }

    [Fact]
    public void A_component_destroyed_before_it_ever_ran_is_counted()
    {
        var shelf = new GameObject("shelf");
        // Under an inactive parent the component never gets to run, which is the state being
        // counted.
        shelf.SetActive(false);
        new GameObject("never ran", shelf.Transform).AddComponent<Host>();
        new GameObject("ran").AddComponent<Host>();
        int before = World.Current.DestroyedUncreatedCount;
        GameObject.Destroy(GameObject.Find("ran")!);
        m_Host.Step();
        // Destroying the component that did run leaves the count alone; destroying the shelf then
        // adds one for its child.
        Assert.Equal(before, World.Current.DestroyedUncreatedCount);
        GameObject.Destroy(shelf);
        m_Host.Step();
        Assert.Equal(before + 1, World.Current.DestroyedUncreatedCount);
    }
}
