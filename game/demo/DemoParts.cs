using System.Numerics;
using Engine.Mathematics;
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
}
