using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A polyline of world points drawn as camera-facing strips of a width, coloured from start to end and tinted by
/// its material's base colour (white draws the line's own colours).
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] m_Positions = Array.Empty<Vector3>();

    public int PositionCount
    {
        get => m_Positions.Length;
        set
        {
            int n = Math.Max(0, value);
            if (n == m_Positions.Length) return;
            var next = new Vector3[n];
            Array.Copy(m_Positions, next, Math.Min(n, m_Positions.Length));
            m_Positions = next;
        }
    }

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; } = 0.2f;

    public float Width { set { StartWidth = value; EndWidth = value; } }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Color Color { set { StartColor = value; EndColor = value; } }

    /// <summary>The line's material; none draws the line's colours as they are.</summary>
    public Material? Material { get; set; }

    /// <summary>The colour drawn at fraction u (0 start, 1 end) of the line: its colour times the material's base colour.</summary>
    public Color GetDrawColor(float u)
    {
        var c = Engine.Mathematics.Color.Lerp(StartColor, EndColor, Math.Clamp(u, 0f, 1f));
        if (Material is not { } m) return c;
        var tint = m.BaseColor;
        return new Engine.Mathematics.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
    }

    /// <summary>Points are in world space (true) or in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Visible { get; set; } = true;

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= m_Positions.Length) throw new ArgumentOutOfRangeException(nameof(index));
        m_Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => m_Positions[index];

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        m_Positions = positions.ToArray();
    }

    /// <summary>The points in world space.</summary>
    public Vector3[] GetWorldPositions()
    {
        if (UseWorldSpace) return (Vector3[])m_Positions.Clone();
        var t = Transform;
        return m_Positions.Select(t.TransformPoint).ToArray();
    }
}
