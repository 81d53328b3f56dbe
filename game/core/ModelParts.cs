using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Nimbrel.Core;

/// <summary>The stand-in models are built from coloured primitives; the tile's slab and click box are defined here once.</summary>
public static class ModelParts
{
    /// <summary>The slab of a 4-unit tile, hung below the tile's surface so that its top is at the tile's height.</summary>
    public static readonly Vector3 TileSlabSize = new(3.8f, 0.5f, 3.8f);

    public static readonly Vector3 TileSlabCenter = new(0, -0.25f, 0);

    /// <summary>A tile's click box fills its whole cell under the surface.</summary>
    public static readonly Vector3 TileColliderSize = new(4f, 0.5f, 4f);

    /// <summary>A child object showing one primitive in one colour.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 local, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return go;
    }

    /// <summary>A part drawn by an object that is there anyway, its mesh moved off the object's centre: one object less per copy.</summary>
    public static MeshRenderer OwnPart(GameObject go, Mesh mesh, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return r;
    }

    // Primitives centred off their object's origin, for parts drawn by an object that is there anyway.
    public static Mesh Sphere(float diameter, Vector3 center) => new("Sphere", PrimitiveShape.Sphere, new Vector3(diameter), center);

    public static Mesh Cylinder(float diameter, float height, Vector3 center) => new("Cylinder", PrimitiveShape.Cylinder, new Vector3(diameter, height, diameter), center);

    public static Mesh Cone(float diameter, float height, Vector3 center) => new("Cone", PrimitiveShape.Cone, new Vector3(diameter, height, diameter), center);

    /// <summary>The tile's slab mesh, centred on the tile's surface.</summary>
    public static Mesh TileSlab() => Mesh.Box(TileSlabSize, TileSlabCenter);

    /// <summary>The click box of a tile on its object.</summary>
    public static BoxCollider AddTileCollider(GameObject go)
    {
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = TileColliderSize;
        collider.Center = TileSlabCenter;
        return collider;
    }

    /// <summary>A 4-unit tile: a click collider and a slab object of the material, its top at the object's height.</summary>
    public static GameObject Tile(Transform parent, string name, Vector3 position, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        AddTileCollider(go);
        var slab = new GameObject("Slab", go.Transform);
        slab.Transform.LocalPosition = TileSlabCenter;
        var r = slab.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(TileSlabSize);
        r.SharedMaterial = material;
        return go;
    }
}
