/*
 * Passes its duration and alpha to the text overlay's black overlay when a scene event calls it.
 */
namespace Nimbrel.LevelObjects;

/// <summary>Darkens the screen for a while.</summary>
public class LevelObjectBlackscreenTrigger : Component
{
    public float m_Duration = 5f;
    public float m_BlackscreenAlpha = 1f;

    public void OnEventTriggerBlackscreen() => TextOverlayUIController.RaiseBlackOverlay(m_Duration, m_BlackscreenAlpha);
}
