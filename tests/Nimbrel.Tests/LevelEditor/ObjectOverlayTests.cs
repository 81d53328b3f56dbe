/*
 * Opens the demo_teleports document in an editor and compares the overlay visuals kept in each
 * object's ObjectInfo with the level objects they describe. Both tests step the host two frames
 * after opening before they read an overlay. The first checks the overlays as loaded and then
 * switches to test play. The second changes a target, calls OnObjectChange itself and reads the
 * overlay without stepping again.
 */
using System.Numerics;
using Engine.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The teleport's target marker and the tile mover's arrow: shown in the editor, hidden in test play.</summary>
public sealed class ObjectOverlayTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Assert.Single fails on none as well as on two, so a doubled overlay is caught here too.
    /// </summary>
    private static T Overlay<T>(LevelMakerObject o) where T : ObjectInfoVisuals => Assert.Single(o.ObjectInfo!.m_AllVisuals.OfType<T>());

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Demo_teleports_shows_each_teleports_target_ring_and_the_movers_arrow_until_test_play()
    {
        f.OpenFile(EditorFixture.Demo("demo_teleports"));
        f.Host.Step(2);
        var teleports = f.Builder.LevelObjectInstances.OfType<Teleport>().ToList();
        Assert.Equal(2, teleports.Count);
        foreach (var teleport in teleports)
        {
            var marker = Overlay<ObjectTeleportVisuals>(teleport).m_TargetNodeLocation!;
            Assert.True(marker.GameObject.ActiveInHierarchy);
            Near(teleport.TargetNode!.Transform.Position, marker.Position);
        }

        // The mover on (8, 0, 12) goes 8 east: an arrow of length 8 heading east, "2" tiles.
        var mover = f.Builder.LevelObjectInstances.OfType<TileMover>().Single();
        var arrow = Overlay<ObjectTileMoverVisuals>(mover);
        var rect = arrow.m_ArrowRectTransform!;
        Assert.True(rect.GameObject.ActiveInHierarchy);
        Assert.Equal(8f, rect.SizeDelta.Y, 3);
        // The arrow's length runs along its local Y axis, so the rotation has to carry UnitY onto
        // +X, which is east.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, rect.Transform.Rotation));
        // A length of 8 reads as "2" because a tile is 4 units wide.
        Assert.Equal("2", arrow.m_DistanceText!.Text);
        // The drawn arrow ends at the destination.
        var head = arrow.m_Head!;
        // The head's position is its middle, so half of HeadLength along its up axis gives the
        // tip: x is 8 + 8 = 16, and z stays 12.
        var tip = head.Position + Vector3.Transform(Vector3.UnitY, head.Rotation) * ObjectTileMoverVisuals.HeadLength / 2f;
        Near(new Vector3(16, ObjectTileMoverVisuals.ArrowHeight, 12), tip);

        f.Chord(Key.P);
        Assert.False(f.Session.IsEditing);
        foreach (var teleport in teleports) Assert.False(Overlay<ObjectTeleportVisuals>(teleport).m_TargetNodeLocation!.GameObject.ActiveInHierarchy);
        Assert.False(rect.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_moved_target_moves_the_ring_and_a_mover_without_a_way_shows_no_arrow_length()
    {
        f.OpenFile(EditorFixture.Demo("demo_teleports"));
        f.Host.Step(2);
        var teleport = f.Builder.LevelObjectInstances.OfType<Teleport>().First();
        // Picks a node other than the current target, so that an overlay which failed to update
        // would show the wrong position.
        var other = f.Builder.NodeInstances.First(n => !ReferenceEquals(n, teleport.TargetNode));
        teleport.SetTargetNode(other);
        teleport.ObjectInfo!.OnObjectChange();
        Near(other.Transform.Position, Overlay<ObjectTeleportVisuals>(teleport).m_TargetNodeLocation!.Position);

        var mover = f.Builder.LevelObjectInstances.OfType<TileMover>().Single();
        // With no offset left, the length, the text and the head's scale must all come to zero, so
        // no lone arrowhead stays behind.
        mover.Target!.LocalPosition = Vector3.Zero;
        mover.ObjectInfo!.OnObjectChange();
        var arrow = Overlay<ObjectTileMoverVisuals>(mover);
        Assert.Equal(0f, arrow.m_ArrowRectTransform!.SizeDelta.Y, 3);
        Assert.Equal("0", arrow.m_DistanceText!.Text);
        Assert.Equal(0f, arrow.m_Head!.LossyScale.Y, 3);
    }
}
