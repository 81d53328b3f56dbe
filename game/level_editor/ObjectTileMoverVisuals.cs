/*
 * Turns and stretches an arrow from a tile mover to its destination and writes the distance in
 * tiles; OnObjectChange recomputes it all from the present positions.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>The arrow from a tile mover to its destination, with the distance in tiles.</summary>
public class ObjectTileMoverVisuals : ObjectInfoVisuals
{
    public LevelMakerSettings? m_LevelEditorSettings;
    public CanvasGroupController? m_ArrowCanvasGroupController;
    public RectTransform? m_ArrowRectTransform;
    public CanvasText? m_DistanceText;
    protected TileMover? m_TileMover;

    public override void Initialize(LevelMakerObject levelObject, ObjectInfo objectInfo)
    {
        base.Initialize(levelObject, objectInfo);
        m_TileMover = levelObject as TileMover;
        OnObjectChange();
    }

    public override void Show(bool show) => m_ArrowCanvasGroupController?.Show(show);

    public override void OnObjectChange()
    {
        if (m_TileMover == null || m_LevelObject == null) return;
        // No target counts as no offset, so the distance reads 0.
        var local = m_TileMover.Target?.LocalPosition ?? Vector3.Zero;
        float g = NodeUtility.s_DefaultNodeGridSize;
        var raw = m_TileMover.Transform.Position + local;
        // Snaps each axis to the grid: with g = 2, a raw X of 4.9 gives Round(2.45) * 2 = 4.
        var destination = new Vector3(Maths.Round(raw.X / g) * g, Maths.Round(raw.Y / g) * g, Maths.Round(raw.Z / g) * g);
        var d = destination - m_LevelObject.Transform.Position;
        // A zero vector cannot be normalized, so a destination on the object itself gets heading
        // 0.
        float heading = d.LengthSquared() < 1e-10f ? 0f : Rotation.ToEuler(Rotation.LookRotation(Vector3.Normalize(d))).Y;
        if (m_ArrowRectTransform != null)
        {
            m_ArrowRectTransform.Transform.LocalRotation = Rotation.Euler(90f, 0f, -heading);
            // Only the height follows the distance; the width stays as laid out.
            m_ArrowRectTransform.SizeDelta = new Vector2(m_ArrowRectTransform.SizeDelta.X, d.Length());
        }
        if (m_DistanceText != null)
        {
            // Counted from the target's own offset, not the snapped one: length 6 with g = 2 shows
            // 3.
            m_DistanceText.Text = ((int)Maths.Round(local.Length() / g)).ToString(CultureInfo.InvariantCulture);
            m_DistanceText.Transform.LocalRotation = Rotation.Euler(0f, 0f, heading);
        }
    }
}
