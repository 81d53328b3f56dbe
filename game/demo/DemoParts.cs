using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;

namespace Nimbrel.Demo;

/// <summary>The demo scenes' stand-in models are built from coloured primitives.</summary>
internal static class DemoParts
{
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

    /// <summary>A 4-unit tile: a click collider and a slate slab whose top is at the object's height.</summary>
    public static GameObject Tile(Transform parent, string name, Vector3 position, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(4, 0.5f, 4);
        collider.Center = new Vector3(0, -0.25f, 0);
        var slab = new GameObject("Slab", go.Transform);
        slab.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var r = slab.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(3.8f, 0.5f, 3.8f));
        r.SharedMaterial = material;
        return go;
    }
}
