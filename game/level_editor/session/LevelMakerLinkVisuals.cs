/*
 * Shows which objects a switch is linked to by drawing one line per live link. Show takes a
 * renderer from the pool for each target and gives it the points that Path computes. Hide
 * deactivates the renderers rather than destroying them, and an inactive renderer is what TakeLine
 * looks for next time.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>Draws a switch's links as staircase lines on the ground, from a pool of line renderers.</summary>
public class LevelMakerLinkVisuals : Singleton<LevelMakerLinkVisuals>
{
    public const float LineHeight = 0.2f;
    public const int MaxPoints = 10000;
    public const string TooLongError = "Something bad happened :(";

    public LevelMakerSettings? m_LevelEditorSettings;
    public Material? m_LineMaterial;
    public float m_LineWidth = 0.5f;
    public List<LineRenderer> m_LineRenderers = new();

    public IReadOnlyList<LineRenderer> LineRenderers => m_LineRenderers;

    /// <summary>
    /// Adds to the lines already visible; only Hide clears them. A null info or an object that is
    /// not a switch draws nothing.
    /// </summary>
    public void Show(LinkableObjectInfo info)
    {
        if (info?.LevelObject is not Switch s) return;
        var from = s.Transform.Position;
        foreach (var link in s.GetLinkedLevelObjects())
        {
            var target = link.LevelObject;
            if (target is null || !EngineObject.IsAlive(target)) continue;
            var line = TakeLine(info.GetLinkColor());
            line.SetPositions(Path(from, target.Transform.Position));
        }
    }

    public void Hide()
    {
        foreach (var line in m_LineRenderers) if (EngineObject.IsAlive(line)) line.GameObject.SetActive(false);
    }

    private LineRenderer TakeLine(Color color)
    {
        // Destroyed renderers stay in the list, so they are skipped here. Material and width are
        // set only on creation, the colour on every use.
        var line = m_LineRenderers.FirstOrDefault(l => EngineObject.IsAlive(l) && !l.GameObject.ActiveSelf);
        if (line != null) line.GameObject.SetActive(true);
        else
        {
            line = new GameObject("Link Line", Transform).AddComponent<LineRenderer>();
            line.Material = m_LineMaterial;
            line.Width = m_LineWidth;
            m_LineRenderers.Add(line);
        }
        line.Color = color;
        return line;
    }

    /// <summary>The staircase from a to b in half-tile steps, shortening the longer remaining axis first.</summary>
    public static List<Vector3> Path(Vector3 a, Vector3 b)
    {
        // With a step of 1, going from (0, 0) to (2, 1) in X and Z gives (0, 0), (1, 0), (1, 1),
        // (2, 1): X is longer first, then the tie goes to Z, then X is left.
        float step = NodeUtility.s_DefaultNodeGridSize / 2f;
        var start = Snap(a, step);
        var end = Snap(b, step);
        var points = new List<Vector3>();
        var current = start;
        // Both ends are snapped to the same grid and height, so whole steps can reach the end;
        // equal ends skip the loop and yield one point.
        while (Vector3.Distance(current, end) >= 0.00001f)
        {
            points.Add(current);
            float dx = end.X - current.X, dz = end.Z - current.Z;
            bool moved = false;
            if (MathF.Abs(dx) > MathF.Abs(dz))
            {
                if (MathF.Abs(dx) >= step) { current.X += MathF.Sign(dx) * step; moved = true; }
            }
            else if (MathF.Abs(dz) >= step) { current.Z += MathF.Sign(dz) * step; moved = true; }
            // Ends the loop when rounding leaves less than a step on the longer axis, or when the
            // point limit is passed; only the limit logs an error.
            if (points.Count > MaxPoints || !moved)
            {
                if (points.Count > MaxPoints) Log.Error(TooLongError);
                break;
            }
        }
        // The loop adds only points before the end, so the end is added here, also after an early
        // break.
        points.Add(end);
        return points;
    }

    private static Vector3 Snap(Vector3 p, float step) => new(Maths.Round(p.X / step) * step, LineHeight, Maths.Round(p.Z / step) * step);
}
