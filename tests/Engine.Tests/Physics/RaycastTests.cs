/*
 * Checks which boxes a ray hits, in what order and at what distance, through both Raycast and
 * RaycastAll. Tests place boxes along +z and cast from the origin unless they say otherwise. The
 * calls spell out Engine.Physics.Physics because inside this namespace the bare name Physics means
 * the test namespace.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// With the default size the face towards the origin lies 2 units before the centre, so a box
    /// at z = 8 is hit at 6.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size ?? new Vector3(4, 1, 4);
        return c;
    }

    [Fact]
    public void All_hits_come_nearest_first_whatever_the_creation_order()
    {
        Box("far", new Vector3(0, 0, 20));
        Box("near", new Vector3(0, 0, 8));
        Box("middle", new Vector3(0, 0, 14));
        var hits = Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f);
        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(6f, hits[0].Distance, 4);
        Assert.Equal(new Vector3(0, 0, 6), hits[0].Point);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);
    }

    [Fact]
    public void Equal_distances_keep_creation_order()
    {
        // Both faces lie at distance 6, so only a sort that keeps ties in order passes.
        Box("first", new Vector3(0, 0, 8));
        Box("second", new Vector3(0, 0, 8));
        var hits = Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(new[] { "first", "second" }, hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_ray_from_inside_misses_its_box_and_distance_limits_the_rest()
    {
        Box("inside", Vector3.Zero);
        Box("beyond", new Vector3(0, 0, 10));
        // The front face of the second box is at 10 - 2 = 8: a limit of 7.9 falls short, while 8
        // itself still counts. The box around the origin is left out in both calls.
        Assert.Empty(Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 7.9f));
        Assert.Equal("beyond", Assert.Single(Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 8f)).GameObject.Name);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_masked_layers_are_never_hit()
    {
        var disabled = Box("disabled", new Vector3(0, 0, 5));
        disabled.Enabled = false;
        var inactive = Box("inactive", new Vector3(0, 0, 10));
        inactive.GameObject.SetActive(false);
        Box("other layer", new Vector3(0, 0, 15), layer: 3);
        Box("hit", new Vector3(0, 0, 20), layer: 1);
        // The mask lets through layers 0 and 1, so layer 3 is skipped. The three boxes that must
        // be ignored all stand before the expected one.
        var hits = Engine.Physics.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, layerMask: (1 << 0) | (1 << 1));
        Assert.Equal("hit", Assert.Single(hits).GameObject.Name);
        GameObject.DestroyNow(inactive.GameObject);
        // Once enabled again, the box is hit as the nearest; neither change needs a frame step to
        // take effect.
        disabled.Enabled = true;
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var first));
        Assert.Equal("disabled", first.GameObject.Name);
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_on_its_turned_faces()
    {
        var c = Box("long", new Vector3(0, 0, 10), new Vector3(1, 1, 8));
        // Scale works along the box's own axes before the turn: 8 * 0.5 = 4 long, then laid along
        // x from -2 to 2. The ray from x = -10 therefore hits after 8, and one at x = 2.5 passes
        // by; without the scale the box would reach x = 4.
        c.Transform.Rotation = Rotation.Euler(0, 90, 0); // long side now along x
        c.Transform.LocalScale = new Vector3(1, 1, 0.5f); // 4 long
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(-10, 0, 10), Vector3.UnitX), out var hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(2.5f, 0, 0), Vector3.UnitZ), out _));
    }
}
