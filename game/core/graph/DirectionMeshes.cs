using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Nimbrel.Core;

/// <summary>
/// The direction meshes in the tile's authoring frame: the visuals turn them to local Euler angles (-90, 0, z),
/// so they are made as ground strips turned back by that tilt. At z = 0 the one-end mesh points East, the straight
/// one runs East-West, the corner joins North and East, the T lacks South.
/// </summary>
public static class DirectionMeshes
{
    public static Mesh Generate(DirectionConnection connection)
    {
        var ground = connection switch
        {
            DirectionConnection.One => Mesh.DirectionStrips(false, true, false, false),
            DirectionConnection.TwoStraight => Mesh.DirectionStrips(false, true, false, true),
            DirectionConnection.TwoCorner => Mesh.DirectionStrips(true, true, false, false),
            DirectionConnection.Three => Mesh.DirectionStrips(true, true, false, true),
            _ => Mesh.DirectionStrips(true, true, true, true),
        };
        var untilt = Quaternion.Inverse(Rotation.Euler(-90, 0, 0));
        var vertices = ground.Vertices.Select(v => Vector3.Transform(v, untilt)).ToList();
        return Mesh.FromTriangles("Direction " + connection, vertices, ground.Triangles.ToList());
    }
}
