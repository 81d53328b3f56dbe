/*
 * Marks where a teleport leads by laying a flat ring on its target tile. AddTo builds holder,
 * marker and ring under a template and registers the component with the ObjectInfo; Initialize
 * later binds the teleport of a placed object. Show and OnObjectChange both end in ShowMarker, so
 * the marker is active just while the overlays are shown and the target tile is alive.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>The marker on a teleport's target tile.</summary>
public class ObjectTeleportVisuals : ObjectInfoVisuals
{
    public const float MarkerHeight = 0.08f;
    // Round the tile's edge, outside the teleport's own disc.
    public const float RingInner = 1.55f;
    public const float RingOuter = 1.9f;

    public CanvasGroupController? m_CanvasGroupController;
    public Transform? m_TargetNodeLocation;
    protected Teleport? m_Teleport;
    private bool m_Shown;

    /// <summary>
    /// Gives a teleport template its target marker: a berry ring lying on the target tile, hidden until the
    /// editor shows the object's overlays.
    /// </summary>
    public static ObjectTeleportVisuals AddTo(GameObject template, ObjectInfo info, Color color)
    {
        var holder = new GameObject("Teleport Visuals", template.Transform);
        var marker = new GameObject("Target Marker", holder.Transform);
        var ring = new GameObject("Ring", marker.Transform);
        // The ring carries the height itself, because OnObjectChange puts the marker exactly at
        // the target tile's position.
        ring.Transform.LocalPosition = new Vector3(0, MarkerHeight, 0);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = Ring(RingInner, RingOuter, 32);
        renderer.Material = new Material(color) { Name = "teleport target marker", Outline = false };
        marker.SetActive(false);
        var visuals = holder.AddComponent<ObjectTeleportVisuals>();
        visuals.m_TargetNodeLocation = marker.Transform;
        info.m_AllVisuals.Add(visuals);
        return visuals;
    }

    /// <summary>A flat ring in the ground plane, facing up.</summary>
    public static Mesh Ring(float inner, float outer, int segments)
    {
        var vertices = new List<Vector3>(segments * 2);
        var triangles = new List<int>(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            vertices.Add(dir * inner);
            vertices.Add(dir * outer);
            // The last segment closes the ring on the first vertex pair: with 32 segments, i = 31
            // gives j = 0 and the triangles 62, 63, 1 and 62, 1, 0. Even indices lie on the inner
            // edge, odd ones on the outer.
            int j = (i + 1) % segments;
            triangles.AddRange(new[] { 2 * i, 2 * i + 1, 2 * j + 1, 2 * i, 2 * j + 1, 2 * j });
        }
        return Mesh.FromTriangles("Ring", vertices, triangles);
    }

    public bool IsShown => m_Shown;

    public override void Initialize(LevelMakerObject levelObject, ObjectInfo objectInfo)
    {
        base.Initialize(levelObject, objectInfo);
        // Null for an object of another type; OnObjectChange then finds no target and keeps the
        // marker hidden.
        m_Teleport = levelObject as Teleport;
        OnObjectChange();
    }

    public override void Show(bool show)
    {
        // Must be set before OnObjectChange, which reads it to decide whether the marker may
        // appear.
        m_Shown = show;
        m_CanvasGroupController?.Show(show);
        if (show) OnObjectChange();
        else ShowMarker(false);
    }

    public override void OnObjectChange()
    {
        // A destroyed tile counts as no target: the marker keeps its last position but is hidden.
        bool hasTarget = m_Teleport?.TargetNode is { } target && EngineObject.IsAlive(target);
        if (hasTarget && m_TargetNodeLocation != null) m_TargetNodeLocation.Position = m_Teleport!.TargetNode!.Transform.Position;
        // A teleport without a target has nothing to mark.
        ShowMarker(m_Shown && hasTarget);
    }

    private void ShowMarker(bool show)
    {
        if (m_TargetNodeLocation != null && EngineObject.IsAlive(m_TargetNodeLocation) && m_TargetNodeLocation.GameObject.ActiveSelf != show)
            m_TargetNodeLocation.GameObject.SetActive(show);
    }
}
