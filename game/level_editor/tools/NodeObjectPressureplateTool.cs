/*
 * Edits two independent flags on the target's PressurePlate. Each toggle flips its flag, has
 * Markers redraw all four marker objects from the plate and then reports the change. Initialize
 * must run first, and without a plate the toggles do nothing.
 */
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Sets whether a pressure plate switches when stepped on and when left.</summary>
public class NodeObjectPressureplateTool : NodeObjectTool
{
    public GameObject? m_ToggleEnterOn;
    public GameObject? m_ToggleEnterOff;
    public GameObject? m_ToggleLeaveOn;
    public GameObject? m_ToggleLeaveOff;
    protected PressurePlate? m_PressurePlate;

    public override ToolTypes GetToolType() => ToolTypes.PressurePlateTools;

    public override void Initialize(NodeObjectEditor editor)
    {
        base.Initialize(editor);
        m_PressurePlate = editor.Target?.GetComponent<PressurePlate>();
        Markers();
    }

    /// <summary>
    /// Shows exactly one object of each on/off pair, read from the plate itself, so a flag has to
    /// be flipped before the call; with no plate both pairs show off.
    /// </summary>
    private void Markers()
    {
        bool enter = m_PressurePlate?.m_TriggerOnEnter ?? false;
        bool leave = m_PressurePlate?.m_TriggerOnLeave ?? false;
        m_ToggleEnterOn?.SetActive(enter);
        m_ToggleEnterOff?.SetActive(!enter);
        m_ToggleLeaveOn?.SetActive(leave);
        m_ToggleLeaveOff?.SetActive(!leave);
    }

    public void ToggleOnEnter()
    {
        if (m_PressurePlate == null || m_NodeEditor == null) return;
        m_PressurePlate.m_TriggerOnEnter = !m_PressurePlate.m_TriggerOnEnter;
        Markers();
        m_NodeEditor.RaiseChange(null);
    }

    public void ToggleOnLeave()
    {
        if (m_PressurePlate == null || m_NodeEditor == null) return;
        m_PressurePlate.m_TriggerOnLeave = !m_PressurePlate.m_TriggerOnLeave;
        Markers();
        m_NodeEditor.RaiseChange(null);
    }
}
