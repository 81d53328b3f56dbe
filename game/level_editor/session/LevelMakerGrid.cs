using System.Numerics;
using Engine.Mathematics;

namespace Nimbrel.LevelEditor;

/// <summary>
/// Draws the level parts' grid lines and the four border pieces of the editable area, once, from its templates;
/// with a tile line template also a faint line on every tile edge, on the ground beneath the tiles, so the cells
/// where tiles can go show.
/// </summary>
public class LevelMakerGrid : Component
{
    public LevelMakerGridSettings? m_LevelEditorGridSettings;
    public GameObject? m_LineTemplate;
    public GameObject? m_SurroundingSquareTemplate;
    /// <summary>A line along z; turned a quarter about the vertical for the lines along x.</summary>
    public GameObject? m_TileLineTemplate;
    public float m_EdgeHeight = 0.5f;
    public float m_GridHeight = -0.5f;
    public Vector3 m_Offset;

    /// <summary>Inside the tiles' slabs: a tile covers the lines around it, an empty cell shows them.</summary>
    public const float TileLineHeight = -0.3f;

    private readonly List<GameObject> m_Pieces = new();

    public IReadOnlyList<GameObject> Pieces => m_Pieces;

    protected override void OnStarted()
    {
        var settings = m_LevelEditorGridSettings ?? LevelMakerGridSettings.Default;
        int parts = settings.AmountOfLevelParts1D;
        var min = settings.LevelBoundsMin;
        var max = settings.LevelBoundsMax;
        var size = settings.RealLevelSize;
        float half = settings.GridSize / 2f;
        if (m_LineTemplate != null)
        {
            for (int i = 0; i <= parts; i++)
                Make(m_LineTemplate, new Vector3(m_Offset.X + min.X + size.X / parts * i - half, m_Offset.Y + m_EdgeHeight, m_Offset.Z), Rotation.Euler(-90f, 90f, 0f));
            for (int i = 0; i <= parts; i++)
                Make(m_LineTemplate, new Vector3(m_Offset.X, m_Offset.Y + m_EdgeHeight, m_Offset.Z + min.Y + size.Y / parts * i - half), Rotation.Euler(-90f, 0f, 0f));
        }
        if (m_TileLineTemplate != null)
        {
            var centre = (min + max) / 2f;
            int cells = (int)MathF.Round((max.X - min.X) / settings.GridSize);
            for (int i = 0; i <= cells; i++)
            {
                float at = min.X + settings.GridSize * i;
                Make(m_TileLineTemplate, new Vector3(at, TileLineHeight, centre.Y), Quaternion.Identity);
                Make(m_TileLineTemplate, new Vector3(centre.X, TileLineHeight, min.Y + settings.GridSize * i), Rotation.Euler(0f, 90f, 0f));
            }
        }
        if (m_SurroundingSquareTemplate == null) return;
        Make(m_SurroundingSquareTemplate, new Vector3(min.X, m_GridHeight, 0f), Rotation.Euler(0f, 0f, 0f));
        Make(m_SurroundingSquareTemplate, new Vector3(max.X, m_GridHeight, 0f), Rotation.Euler(0f, 180f, 0f));
        Make(m_SurroundingSquareTemplate, new Vector3(0f, m_GridHeight, min.Y), Rotation.Euler(0f, -90f, 0f));
        Make(m_SurroundingSquareTemplate, new Vector3(0f, m_GridHeight, max.Y), Rotation.Euler(0f, 90f, 0f));
    }

    private void Make(GameObject template, Vector3 position, Quaternion rotation)
    {
        var piece = GameObject.Instantiate(template, position, rotation, Transform);
        piece.Name = template.Name;
        m_Pieces.Add(piece);
    }
}
