/*
 * Lays a piece at each 4-unit step from this transform towards the tile mover's first target,
 * using one template for both ends and another in between. The pieces are tracked in m_PathVisuals
 * so that the next build can destroy them. They hang under a named object beside the node, not
 * under the node, so they stay put when it moves.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The dotted path under a story tile mover, from its tile to its first stop, in the colour of its visual.</summary>
public class LevelObjectTileMoverPathVisual : Component
{
    public const string c_PathParentName = "TileMover_PathVisuals";
    private const float c_GridSize = 4f;

    public LevelObjectVisual? m_LevelObjectVisual;
    public LevelObjectTileMover? m_LevelObjectTileMover;
    public Node? m_Node;
    public bool m_CreatePathVisual = true;
    public TileMoverPathVisualObjects m_PathVisualObjects = new();
    private readonly List<GameObject> m_PathVisuals = new();

    public IReadOnlyList<GameObject> PathVisuals => m_PathVisuals;

    protected override void OnStarted()
    {
        if (m_CreatePathVisual) CreateVisualPath();
    }

    public void CreateVisualPath()
    {
        // Old pieces go even when the method then returns early for a missing target or a sloping
        // path.
        ClearVisualPaths();
        var first = m_LevelObjectTileMover is null ? null : m_LevelObjectTileMover.FirstTarget;
        if (first is null) return;
        var from = Transform.Position;
        var to = first.Position;
        float distance = Vector3.Distance(from, to);
        // Points from the target back to here, hence the minus sign where pieces are placed.
        // Normalising a zero vector would give NaN, so coinciding points get a zero direction.
        var direction = distance > 1e-5f ? Vector3.Normalize(from - to) : Vector3.Zero;
        // A distance of 11.8 gives 2.95, rounded to 3 steps and so 4 pieces.
        int count = Maths.RoundToInt(distance / c_GridSize);
        // The path must be level.
        if (direction.Y < -0.1f || direction.Y > 0.1f) return;
        // A target along +X gives the direction -X and so no turn.
        var turn = Rotation.ToEuler(Rotation.FromToRotation(-Vector3.UnitX, direction));
        var parent = PathParent();
        var renderers = m_LevelObjectVisual is null ? null : m_LevelObjectVisual.InteractionMaterialRenderers;
        var colourSource = renderers is { Count: > 0 } ? renderers[0] : null;
        for (int i = 0; i <= count; i++)
        {
            bool end = i == 0 || i == count;
            var template = end ? m_PathVisualObjects.StartEndNode : m_PathVisualObjects.InBetweenNode;
            // A missing template leaves gaps without stopping the other pieces.
            if (template is null) continue;
            var piece = GameObject.Instantiate(template, parent);
            piece.SetActive(true);
            // Steps are whole grid sizes, so for 11.8 units the last piece sits at 12, slightly
            // past the target.
            piece.Transform.Position = from - direction * c_GridSize * i;
            piece.Transform.Rotation = Rotation.Euler(-90f, Positive(turn.Y), Positive(turn.Z) + (i == count ? 180f : 0f));
            var renderer = piece.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (renderer is not null && colourSource is not null && EngineObject.IsAlive(colourSource)) renderer.SharedMaterial = colourSource.SharedMaterial;
            m_PathVisuals.Add(piece);
        }
    }

    /// <summary>
    /// The remainder keeps its sign in C#, so 360 is added: -90 becomes 270.
    /// </summary>
    private static float Positive(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private Transform? PathParent()
    {
        var node = m_Node ?? GetComponentInParent<Node>(includeInactive: true);
        var nodeParent = node is null ? null : node.Transform.Parent;
        if (nodeParent is null) return null;
        var existing = nodeParent.Find(c_PathParentName);
        // Looked up by name first, so paths whose nodes share a parent also share one holder.
        return existing ?? new GameObject(c_PathParentName, nodeParent).Transform;
    }

    public void ClearVisualPaths()
    {
        for (int i = m_PathVisuals.Count - 1; i >= 0; i--) GameObject.DestroyNow(m_PathVisuals[i]);
        m_PathVisuals.Clear();
    }
}
