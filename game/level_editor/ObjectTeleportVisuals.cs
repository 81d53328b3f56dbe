/*
 * Keeps a marker on the node a teleport points to, placing it on Initialize, on being shown and on
 * each OnObjectChange.
 */
using Engine.Runtime;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>The marker on a teleport's target tile.</summary>
public class ObjectTeleportVisuals : ObjectInfoVisuals
{
    public CanvasGroupController? m_CanvasGroupController;
    public Transform? m_TargetNodeLocation;
    protected Teleport? m_Teleport;

    public override void Initialize(LevelMakerObject levelObject, ObjectInfo objectInfo)
    {
        base.Initialize(levelObject, objectInfo);
        m_Teleport = levelObject as Teleport;
        OnObjectChange();
    }

    public override void Show(bool show)
    {
        m_CanvasGroupController?.Show(show);
        if (show) OnObjectChange();
    }

    public override void OnObjectChange()
    {
        // With no teleport, no target or a target that is no longer alive, the marker keeps its
        // last position.
        if (m_Teleport?.TargetNode is { } target && EngineObject.IsAlive(target) && m_TargetNodeLocation != null)
            m_TargetNodeLocation.Position = target.Transform.Position;
    }
}
