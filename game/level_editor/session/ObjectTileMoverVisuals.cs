/*
 * Draws a flat arrow from a tile mover to the grid position it moves to, with the distance in
 * tiles on a label. AddTo builds the arrow under a template from a shaft, a head and a world-space
 * label, and hands their transforms to the component. OnObjectChange computes destination, heading
 * and length, and LayArrow fits the parts to that length. Show only switches the arrow on or off,
 * so its shape is the one from the last OnObjectChange, which Initialize also calls.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>The arrow from a tile mover to its destination, with the distance in tiles.</summary>
public class ObjectTileMoverVisuals : ObjectInfoVisuals
{
    public const float ArrowHeight = 0.35f;
    public const float HeadLength = 1.2f;

    public LevelMakerSettings? m_LevelEditorSettings;
    public CanvasGroupController? m_ArrowCanvasGroupController;
    public RectTransform? m_ArrowRectTransform;
    public CanvasText? m_DistanceText;
    protected TileMover? m_TileMover;
    // The arrow's drawn parts, laid along the rect's vertical axis.
    public Transform? m_Shaft;
    public Transform? m_Head;
    public Transform? m_Label;
    private bool m_Shown;

    /// <summary>
    /// Gives a tile mover template its arrow: a flat sky arrow on the ground from the mover to its destination
    /// and a label with the distance in tiles, hidden until the editor shows the object's overlays.
    /// </summary>
    public static ObjectTileMoverVisuals AddTo(GameObject template, ObjectInfo info, Color color)
    {
        var holder = new GameObject("Tile Mover Visuals", template.Transform);
        var arrow = new GameObject("Arrow", holder.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, ArrowHeight, 0);
        var rect = arrow.AddComponent<RectTransform>();
        // With the pivot at the bottom centre, the length set in OnObjectChange grows away from
        // the mover; the width of 0.5 below is kept and the zero height overwritten.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0.5f, 0f);
        var material = new Material(color) { Name = "tile mover arrow", Outline = false };
        // Local y runs along the arrow, local z points down once the arrow lies flat.
        var shaft = new GameObject("Shaft", arrow.Transform);
        // One unit long, so that LayArrow can use the shaft's length directly as its Y scale.
        shaft.AddComponent<MeshRenderer>().Mesh = Mesh.Box(new Vector3(0.5f, 1f, 0.08f));
        shaft.GetComponent<MeshRenderer>()!.Material = material;
        var head = new GameObject("Head", arrow.Transform);
        head.AddComponent<MeshRenderer>().Mesh = Mesh.Cone(1.4f, HeadLength);
        head.GetComponent<MeshRenderer>()!.Material = material;

        var labelObject = new GameObject("Distance Label", arrow.Transform);
        labelObject.Layer = GameObject.UILayer;
        var canvas = labelObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = 4;
        canvas.RectTransform.SizeDelta = new Vector2(100, 100);
        // Shrinks the 100 x 100 canvas to 1.2 x 1.2 units in the arrow's space.
        labelObject.Transform.LocalScale = new Vector3(0.012f);
        var back = ObjectLinkVisuals.Fill(new GameObject("Label Back", labelObject.Transform)).AddComponent<CanvasImage>();
        back.Color = color;
        back.RaycastTarget = false;
        var text = ObjectLinkVisuals.Fill(new GameObject("Label Number", labelObject.Transform)).AddComponent<CanvasText>();
        text.RaycastTarget = false;
        text.FontSize = 64;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Engine.UI.Palette.Graphite;
        arrow.SetActive(false);

        var visuals = holder.AddComponent<ObjectTileMoverVisuals>();
        visuals.m_ArrowRectTransform = rect;
        visuals.m_DistanceText = text;
        visuals.m_Shaft = shaft.Transform;
        visuals.m_Head = head.Transform;
        visuals.m_Label = labelObject.Transform;
        info.m_AllVisuals.Add(visuals);
        return visuals;
    }

    public bool IsShown => m_Shown;

    public override void Initialize(LevelMakerObject levelObject, ObjectInfo objectInfo)
    {
        base.Initialize(levelObject, objectInfo);
        m_TileMover = levelObject as TileMover;
        OnObjectChange();
    }

    public override void Show(bool show)
    {
        m_Shown = show;
        m_ArrowCanvasGroupController?.Show(show);
        if (m_ArrowRectTransform != null && EngineObject.IsAlive(m_ArrowRectTransform) && m_ArrowRectTransform.GameObject.ActiveSelf != show)
            m_ArrowRectTransform.GameObject.SetActive(show);
    }

    public override void OnObjectChange()
    {
        if (m_TileMover == null || m_LevelObject == null) return;
        // Without a target the offset is zero: the destination is the mover's own position snapped
        // to the grid, and the label reads 0.
        var local = m_TileMover.Target?.LocalPosition ?? Vector3.Zero;
        float g = NodeUtility.s_DefaultNodeGridSize;
        var raw = m_TileMover.Transform.Position + local;
        // Snaps each axis to the nearest grid step; with a grid size of 2, for example, 5.2 / 2 =
        // 2.6 rounds to 3 and gives 6.
        var destination = new Vector3(Maths.Round(raw.X / g) * g, Maths.Round(raw.Y / g) * g, Maths.Round(raw.Z / g) * g);
        var d = destination - m_LevelObject.Transform.Position;
        // A near-zero vector has no direction and can't be normalized, so the heading falls back
        // to 0. Otherwise it is the yaw, in degrees, of looking along d.
        float heading = d.LengthSquared() < 1e-10f ? 0f : Rotation.ToEuler(Rotation.LookRotation(Vector3.Normalize(d))).Y;
        if (m_ArrowRectTransform != null)
        {
            // The 90 degrees lay the arrow flat and the heading turns it on the ground. This comes
            // before LayArrow, which gives the label a world rotation that turning its parent
            // afterwards would spoil.
            m_ArrowRectTransform.Transform.LocalRotation = Rotation.Euler(90f, 0f, -heading);
            m_ArrowRectTransform.SizeDelta = new Vector2(m_ArrowRectTransform.SizeDelta.X, d.Length());
            LayArrow(d.Length());
        }
        if (m_DistanceText != null)
        {
            // Straight-line length of the unsnapped offset, rounded to whole tiles: 3 tiles along
            // X and 4 along Z read 5, and 2 by 2 (2.83) reads 3.
            m_DistanceText.Text = ((int)Maths.Round(local.Length() / g)).ToString(CultureInfo.InvariantCulture);
            m_DistanceText.Transform.LocalRotation = Rotation.Euler(0f, 0f, heading);
        }
    }

    /// <summary>Shaft and head along the arrow's length; the label sits at its middle, a little above it.</summary>
    private void LayArrow(float length)
    {
        // The head shrinks once the arrow is shorter than it. Length 4 gives a head of 1.2 and a
        // shaft of 2.8, centred at 3.4 and 1.4; length 0.6 gives a half-size head centred at 0.3
        // and a shaft of 0.
        float head = MathF.Min(HeadLength, length);
        float shaft = length - head;
        if (m_Shaft != null)
        {
            m_Shaft.LocalScale = new Vector3(1f, shaft, 1f);
            m_Shaft.LocalPosition = new Vector3(0f, shaft / 2f, 0f);
        }
        if (m_Head != null)
        {
            m_Head.LocalScale = new Vector3(head / HeadLength, head / HeadLength, head / HeadLength);
            m_Head.LocalPosition = new Vector3(0f, shaft + head / 2f, 0f);
        }
        if (m_Label == null) return;
        m_Label.LocalPosition = new Vector3(0f, length / 2f, -0.6f);
        // Like the link badges, the label faces the way the camera looks.
        if (Camera.Main is { } camera) m_Label.Rotation = Rotation.LookRotation(camera.Transform.Forward, camera.Transform.Up);
    }
}
