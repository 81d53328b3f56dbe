/*
 * Drives two images of one slot, the first tinted with the entered colour, the second given a
 * sprite for the verdict. Each Show method touches only its own image, so a verdict leaves the
 * colour in place. Both stay visible until OnEventHideAll disables them.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Nimbrel.Narrative;

/// <summary>One slot of the puzzle screen: the entered colour and the verdict of the last evaluation.</summary>
public class LevelObjectInputFeedbackVisual : Component
{
    public CanvasImage? m_InputTypeTarget;
    public CanvasImage? m_InputResultTarget;
    public Sprite? m_InputFeedbackCorrectSprite;
    public Sprite? m_InputFeedbackPossibleSprite;
    public Sprite? m_InputFeedbackIncorrectSprite;
    public List<LevelObjectInputTypeColorPair> m_InputTypeColors = new();

    /// <summary>
    /// Anything painted before this runs is hidden again.
    /// </summary>
    protected override void OnStarted() => OnEventHideAll();

    public void ShowInputVisual(ColoredInputType coloredInputType)
    {
        if (m_InputTypeTarget == null) return;
        m_InputTypeTarget.Color = GetTypeColor(coloredInputType);
        m_InputTypeTarget.Enabled = true;
    }

    public void ShowInputResult(LevelObjectInputEvaluation evaluation)
    {
        if (m_InputResultTarget == null) return;
        // A verdict still showing is only logged; the new sprite replaces it below.
        if (m_InputResultTarget.Enabled) Log.Info("Feedback already shown!");
        switch (evaluation)
        {
            case LevelObjectInputEvaluation.Correct: m_InputResultTarget.Sprite = m_InputFeedbackCorrectSprite; break;
            case LevelObjectInputEvaluation.Possible: m_InputResultTarget.Sprite = m_InputFeedbackPossibleSprite; break;
            case LevelObjectInputEvaluation.Incorrect: m_InputResultTarget.Sprite = m_InputFeedbackIncorrectSprite; break;
        }
        m_InputResultTarget.Enabled = true;
    }

    public void OnEventHideAll()
    {
        if (m_InputTypeTarget != null) m_InputTypeTarget.Enabled = false;
        if (m_InputResultTarget != null) m_InputResultTarget.Enabled = false;
    }

    /// <summary>
    /// The first row for a type wins and later duplicates are ignored; a type without a row gives
    /// opaque black.
    /// </summary>
    public Color GetTypeColor(ColoredInputType coloredInputType)
    {
        foreach (var pair in m_InputTypeColors)
            if (pair.coloredInputType == coloredInputType) return pair.LevelObjectInputColor;
        return new Color(0, 0, 0, 1);
    }
}
