using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A mesh as a description: a primitive with its size, or triangles made in code (the window host draws it;
/// headless it only has bounds).
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] m_Vertices = Array.Empty<Vector3>();
    private readonly int[] m_Triangles = Array.Empty<int>();

    public Mesh(string name, PrimitiveShape shape, Vector3 size) : this(name, shape, size, Vector3.Zero)
    {
    }

    /// <summary>A primitive whose centre sits off its object's origin (a slab hung below a tile's surface).</summary>
    public Mesh(string name, PrimitiveShape shape, Vector3 size, Vector3 center)
    {
        Name = name;
        Shape = shape;
        Size = size;
        Center = center;
        Bounds = new Bounds(center, size);
    }

    private Mesh(string name, Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in index triples.", nameof(triangles));
        foreach (int i in triangles)
        {
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        Name = name;
        Shape = PrimitiveShape.Custom;
        m_Vertices = vertices;
        m_Triangles = triangles;
        if (vertices.Length == 0) Bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        else
        {
            var min = vertices.Aggregate(Vector3.Min);
            var max = vertices.Aggregate(Vector3.Max);
            Bounds = Bounds.FromMinMax(min, max);
        }
        Size = Bounds.Size;
    }

    public string Name { get; }

    public PrimitiveShape Shape { get; }

    /// <summary>Full extents along x, y and z in local units (a cylinder's diameter is x, its height y).</summary>
    public Vector3 Size { get; }

    /// <summary>Where a primitive's centre is in local units; the origin unless made with a centre.</summary>
    public Vector3 Center { get; }

    /// <summary>Local bounds; a primitive's are centred on its <see cref="Center"/>.</summary>
    public Bounds Bounds { get; }

    /// <summary>Vertices of a custom mesh (none for primitives).</summary>
    public IReadOnlyList<Vector3> Vertices => m_Vertices;

    /// <summary>Index triples of a custom mesh, clockwise seen from the front in our left-handed frame.</summary>
    public IReadOnlyList<int> Triangles => m_Triangles;

    public static Mesh Box(Vector3 size) => new("Box", PrimitiveShape.Box, size);
    public static Mesh Box(Vector3 size, Vector3 center) => new("Box", PrimitiveShape.Box, size, center);
    public static Mesh Sphere(float diameter) => new("Sphere", PrimitiveShape.Sphere, new Vector3(diameter));
    public static Mesh Cylinder(float diameter, float height) => new("Cylinder", PrimitiveShape.Cylinder, new Vector3(diameter, height, diameter));
    public static Mesh Cone(float diameter, float height) => new("Cone", PrimitiveShape.Cone, new Vector3(diameter, height, diameter));
    public static Mesh Quad(float width, float depth) => new("Quad", PrimitiveShape.Quad, new Vector3(width, 0f, depth));

    /// <summary>A mesh from vertices and index triples.</summary>
    public static Mesh FromTriangles(string name, IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
        => new(name, vertices.ToArray(), triangles.ToArray());

    /// <summary>
    /// Flat strips on the ground from the centre to each open side of a square tile (the direction mesh of a tile):
    /// sides in the order north, east, south, west; width across, length from the centre to the edge.
    /// </summary>
    public static Mesh DirectionStrips(bool north, bool east, bool south, bool west, float length = 2f, float width = 0.8f, float height = 0.01f)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float h = width * 0.5f;
        void Strip(Vector3 along, Vector3 across)
        {
            int b = vertices.Count;
            vertices.Add(-across * h + new Vector3(0, height, 0));
            vertices.Add(across * h + new Vector3(0, height, 0));
            vertices.Add(across * h + along * length + new Vector3(0, height, 0));
            vertices.Add(-across * h + along * length + new Vector3(0, height, 0));
            triangles.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        if (north) Strip(Vector3.UnitZ, Vector3.UnitX);
        if (east) Strip(Vector3.UnitX, -Vector3.UnitZ);
        if (south) Strip(-Vector3.UnitZ, -Vector3.UnitX);
        if (west) Strip(-Vector3.UnitX, Vector3.UnitZ);
        string name = "Directions" + (north ? "N" : "") + (east ? "E" : "") + (south ? "S" : "") + (west ? "W" : "");
        return new Mesh(name, vertices.ToArray(), triangles.ToArray());
    }
}
