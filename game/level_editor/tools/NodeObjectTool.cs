namespace Nimbrel.LevelEditor;

/// <summary>Base of the per-object tools of the node-object editor: each edits the editor's target in one way.</summary>
public abstract class NodeObjectTool : Component
{
    public enum ToolTypes { Delete = 0, Rotate = 1, Link = 2, Toggle = 3, PressurePlateTools = 4, TileMoverTools = 5, TeleportTool = 6, MoveTool = 7 }

    protected NodeObjectEditor? m_NodeEditor;
    protected ObjectInfo? m_ObjectInfo;

    public abstract ToolTypes GetToolType();

    public virtual void Initialize(NodeObjectEditor editor)
    {
        m_NodeEditor = editor;
        m_ObjectInfo = editor.Target != null ? editor.Target.GetComponent<ObjectInfo>() : null;
    }

    public virtual void Clean() { }

    protected static LevelMakerSfxPlayer? Sfx => LevelMakerSfxPlayer.Instance;
}
