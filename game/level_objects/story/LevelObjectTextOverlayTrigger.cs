using Engine.Platform;

namespace Nimbrel.LevelObjects;

/// <summary>Shows a text over the level for a while, on a picture or a dimmed screen.</summary>
public class LevelObjectTextOverlayTrigger : Component
{
    public Image? m_BackgroundSprite;
    public string m_Text = "";
    public float m_Duration = 2f;
    public float m_BackgroundAlpha = 0.6f;

    public void OnEventShowTextOverlay()
        => TextOverlayUIController.RaiseTextOverlay(new TextOverlaySettings(m_Text, m_Duration, m_BackgroundAlpha, m_BackgroundSprite, null));
}
