/*
 * Carries a quality level and an optional image beside the text that the base class keeps.
 */
using Engine.UI;

namespace Nimbrel.UI;

public class QualityContent : DropdownContent
{
    public int m_QualityLevel = -1;
    public BackgroundImage? m_Sprite;

    public QualityContent(int qualityLevel, string text, BackgroundImage? sprite) : base(text)
    {
        m_QualityLevel = qualityLevel;
        m_Sprite = sprite;
    }
}
