using System.Numerics;

namespace Engine.Rendering;

/// <summary>The primitive shapes a mesh description can name.</summary>
public enum PrimitiveShape
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Quad = 4,
}

/// <summary>A mesh as a description: a primitive with its size (the window host draws it; headless it only has bounds).</summary>
public sealed class Mesh
{
    public Mesh(string name, PrimitiveShape shape, Vector3 size)
    {
        Name = name;
        Shape = shape;
        Size = size;
    }

    public string Name { get; }

    public PrimitiveShape Shape { get; }

    /// <summary>Full extents along x, y and z in local units (a cylinder's diameter is x, its height y).</summary>
    public Vector3 Size { get; }

    public static Mesh Box(Vector3 size) => new("Box", PrimitiveShape.Box, size);
    public static Mesh Sphere(float diameter) => new("Sphere", PrimitiveShape.Sphere, new Vector3(diameter));
    public static Mesh Cylinder(float diameter, float height) => new("Cylinder", PrimitiveShape.Cylinder, new Vector3(diameter, height, diameter));
    public static Mesh Cone(float diameter, float height) => new("Cone", PrimitiveShape.Cone, new Vector3(diameter, height, diameter));
    public static Mesh Quad(float width, float depth) => new("Quad", PrimitiveShape.Quad, new Vector3(width, 0f, depth));
}
