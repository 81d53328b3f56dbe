/*
 * Sets a teleport's destination through a tile pick: SetTarget starts the overlay, which later
 * hands the tile to SetTeleportTarget. A target that is not a Teleport leaves m_Teleport null, and
 * both methods then do nothing.
 */
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Aims a teleport at a tile picked with the tile-pick overlay.</summary>
public class NodeObjectTeleportTool : NodeObjectTool
{
    public GameObject? m_Target3DPreviewTemplate;
    protected Teleport? m_Teleport;

    public override ToolTypes GetToolType() => ToolTypes.TeleportTool;

    public override void Initialize(NodeObjectEditor editor)
    {
        base.Initialize(editor);
        m_Teleport = editor.Target?.GetComponent<LevelMakerObject>() as Teleport;
    }

    public void SetTarget()
    {
        if (m_Teleport == null) return;
        LevelMakerClickOverlayManager.Instance?.StartOverlay(SetTeleportTarget, true, m_Target3DPreviewTemplate);
    }

    public void SetTeleportTarget(LevelMakerNode? tile)
    {
        // A pick without a tile keeps the previous destination and raises no change.
        if (m_Teleport == null || tile == null || m_NodeEditor == null) return;
        m_Teleport.SetTargetNode(tile);
        m_NodeEditor.RaiseChange(null);
    }
}
