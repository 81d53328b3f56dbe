/*
 * Plays its sound effect on a pointer press without an origin, so the distance to the player is
 * ignored.
 */
namespace Nimbrel.Audio;

/// <summary>Plays a sound effect when pressed.</summary>
public sealed class PlaySFXOnClick : Component
{
    public bool m_PlayOnClick = true;
    public SoundEffectTypeDefinition? m_SoundEffect;

    public void OnPointerDown()
    {
        if (AudioPlayer.Instance != null && m_SoundEffect != null && m_PlayOnClick) m_SoundEffect.Play();
    }
}
