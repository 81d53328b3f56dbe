/*
 * Lets the row of pips show, hide, redraw and tint one pip; with no image set, sprite and colour
 * changes do nothing.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Nimbrel.Quiz;

/// <summary>One progress pip of the quiz.</summary>
public class QuizQuestionPipUI : Component
{
    public CanvasImage? m_Image;

    public void SetActive(bool state) => GameObject.SetActive(state);

    public void SetSprite(Sprite? sprite)
    {
        if (m_Image != null) m_Image.OverrideSprite = sprite;
    }

    public void SetColor(Color color)
    {
        if (m_Image != null) m_Image.Color = color;
    }
}
