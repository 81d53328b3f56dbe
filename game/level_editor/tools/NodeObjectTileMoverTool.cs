/*
 * Edits the path of a TileMover by moving its Target, whose local position serves as the path
 * vector. ChangeLength and Rotate snap the result to the grid and raise a change, and the listener
 * added in Initialize answers by rebuilding the visible path.
 */
using System.Numerics;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Shapes a tile mover's path: 1 to 21 grid steps long, turned a quarter at a time.</summary>
public class NodeObjectTileMoverTool : NodeObjectTool
{
    public LevelMakerSettings? m_LevelEditorSettings;
    public int m_MaxDistance = 21;
    protected TileMover? m_TileMover;
    private NodeObjectEditor? m_Listening;

    public override ToolTypes GetToolType() => ToolTypes.TileMoverTools;

    public override void Initialize(NodeObjectEditor editor)
    {
        base.Initialize(editor);
        m_TileMover = editor.Target?.GetComponent<LevelMakerObject>() as TileMover;
        // The same editor is not subscribed to twice in a row, since Initialize can run again for
        // it and a second listener would rebuild the path twice per change.
        if (m_TileMover != null && !ReferenceEquals(m_Listening, editor))
        {
            editor.AddChangeListener(UpdateVisualPath);
            m_Listening = editor;
        }
    }

    private void UpdateVisualPath(LevelMakerNode? node)
    {
        if (m_TileMover != null && Engine.Runtime.EngineObject.IsAlive(m_TileMover)) m_TileMover.CreateVisualPathEditor();
    }

    private static float G => NodeUtility.s_DefaultNodeGridSize;

    private static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    public void ChangeLength(bool increase)
    {
        if (m_TileMover?.Target == null || m_NodeEditor == null) return;
        var offset = m_TileMover.Target.LocalPosition;
        float length = offset.Length();
        // Splits the offset into direction and length, so (0, 0, 3G) grown by one step becomes (0,
        // 0, 4G); a near-zero offset gets a zero direction to avoid dividing by zero.
        var u = length <= 0.00001f ? Vector3.Zero : offset / length;
        float l = Round(length / G) * G;
        if (!increase && l <= G) return;
        if (increase && l >= G * m_MaxDistance) return;
        l += increase ? G : -G;
        m_TileMover.Target.LocalPosition = new Vector3(G * Round(u.X * l / G), G * Round(u.Y * l / G), G * Round(u.Z * l / G));
        m_NodeEditor.RaiseChange(null);
    }

    public void Rotate(bool clockWise)
    {
        if (m_TileMover?.Target == null || m_NodeEditor == null) return;
        var o = m_TileMover.Target.LocalPosition;
        // Seen from above with z North and x East, clockwise takes North to East.
        var turned = clockWise ? new Vector3(o.Z, o.Y, -o.X) : new Vector3(-o.Z, o.Y, o.X);
        // Rounding to whole grid steps stops float error from building up over repeated turns.
        m_TileMover.Target.LocalPosition = new Vector3(G * Round(turned.X / G), G * Round(turned.Y / G), G * Round(turned.Z / G));
        m_NodeEditor.RaiseChange(null);
    }
}
