/*
 * Flips the enabled state of the target level object, which Initialize picks up from the editor,
 * and keeps two markers in step with it so that one shows at a time.
 */
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Switches the target level object on or off at the level's start.</summary>
public class NodeObjectEnableDisableTool : NodeObjectTool
{
    public GameObject? m_ToggleOn;
    public GameObject? m_ToggleOff;
    protected LevelMakerObject? m_LevelObject;

    public override ToolTypes GetToolType() => ToolTypes.Toggle;

    public override void Initialize(NodeObjectEditor editor)
    {
        base.Initialize(editor);
        m_LevelObject = editor.Target?.GetComponent<LevelMakerObject>();
        Markers();
    }

    private void Markers()
    {
        // A target without a level object counts as off.
        bool on = m_LevelObject?.IsEnabled ?? false;
        m_ToggleOn?.SetActive(on);
        m_ToggleOff?.SetActive(!on);
    }

    public void Toggle()
    {
        if (m_LevelObject == null || m_NodeEditor == null) return;
        m_LevelObject.ToggleEnabled();
        // Runs after the flip because it reads the new state back from the object.
        Markers();
        m_NodeEditor.RaiseChange(null);
        Sfx?.ToggleObject();
    }
}
