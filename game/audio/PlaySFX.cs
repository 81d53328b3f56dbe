namespace Nimbrel.Audio;

/// <summary>Plays a sound effect on a pointer press or a named animation event.</summary>
public sealed class PlaySFX : Component
{
    public string m_ID = "";
    public SoundEffectTypeDefinition? m_SoundEffect;
    public bool m_IgnoreMaxAudioRange = true;

    public void PlayAudio()
    {
        if (AudioPlayer.Instance == null || m_SoundEffect == null) return;
        if (m_IgnoreMaxAudioRange) m_SoundEffect.Play();
        else m_SoundEffect.Play(Transform.Position);
    }

    public void OnPointerDown() => PlayAudio();

    /// <summary>An animation event carrying a text id.</summary>
    public void PlaySFXOnAnimationEvent(string id)
    {
        if (id == m_ID) PlayAudio();
    }

    /// <summary>An animation event carrying a sound-effect asset as its object parameter.</summary>
    public void PlaySFXOnAnimationEvent(SoundEffectTypeDefinition? soundEffect)
    {
        if (soundEffect == null || AudioPlayer.Instance == null) return;
        if (m_IgnoreMaxAudioRange) soundEffect.Play();
        else soundEffect.Play(Transform.Position);
    }
}
