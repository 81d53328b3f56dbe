namespace Engine.Rendering;

/// <summary>The primitive shapes a mesh description can name; Custom meshes carry their own triangles.</summary>
public enum PrimitiveShape
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Quad = 4,
    Custom = 5,
}
