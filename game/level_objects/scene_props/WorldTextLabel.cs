using Engine.Mathematics;
using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>A world-space canvas text as a scene text label, for the text puzzles that write into one.</summary>
public class WorldTextLabel : Component, ITextLabel
{
    public CanvasText? m_Text;

    public string Text
    {
        get => m_Text?.Text ?? "";
        set
        {
            if (m_Text != null) m_Text.Text = value;
        }
    }

    public Color Color
    {
        get => m_Text?.Color ?? Color.White;
        set
        {
            if (m_Text != null) m_Text.Color = value;
        }
    }

    public string? Font { get; set; }

    public void RebuildFontData() { }
}
