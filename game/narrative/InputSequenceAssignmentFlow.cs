using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.Narrative;

/// <summary>
/// Chooses the puzzle's assignments (the first when the puzzle starts, prioritized ones first; the next when the
/// input is cleared after a solved one) and writes the current one's texts again when the texts load or the
/// language changes.
/// </summary>
public class InputSequenceAssignmentFlow : LocalizedObject
{
    public InputSequenceController? m_Controller;
    public CanvasText? m_Name;
    public CanvasText? m_Difficulty;
    public CanvasText? m_Assignment;
    public CanvasImage? m_Picture;

    private bool m_Shown;

    protected override void OnStarted()
    {
        base.OnStarted();
        if (m_Controller == null) return;
        m_Controller.OnInputResetEvent += OnInputReset;
        // The first entry shows at once; the choice may then move on (by one while a bot plays).
        m_Controller.OnEventSetLevelObjectInputSequenceContent(0);
        if (m_Controller.AllInputSequences.Count > 1) m_Controller.OnEventSetRandomLevelObjectInputSequenceContentWithPriority();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Controller is not null) m_Controller.OnInputResetEvent -= OnInputReset;
    }

    /// <summary>The current assignment's name, difficulty, text and picture into their places.</summary>
    public void WriteAssignment()
    {
        if (m_Controller == null) return;
        m_Shown = true;
        if (m_Name != null) m_Controller.OnEventSetPuzzleAssignmentName(m_Name);
        if (m_Difficulty != null) m_Controller.OnEventSetPuzzleAssignmentDifficulty(m_Difficulty);
        if (m_Assignment != null) m_Controller.OnEventSetPuzzleAssignment(m_Assignment);
        if (m_Picture != null) m_Controller.OnEventSetAssignmentImage(m_Picture);
    }

    protected override void OnLocalizationReloaded(bool success)
    {
        if (m_Shown) WriteAssignment();
    }

    protected override void OnLanguageChanged(Language language)
    {
        if (m_Shown) WriteAssignment();
    }

    private void OnInputReset()
    {
        if (m_Controller == null || m_Controller.m_CurrentSelectedAssignmentData is not { EnteredCorrectly: true }) return;
        if (m_Controller.NonEvaluatatedInputSequences.Count > 0) m_Controller.OnEventSetRandomLevelObjectInputSequenceContentWithPriority();
    }
}
