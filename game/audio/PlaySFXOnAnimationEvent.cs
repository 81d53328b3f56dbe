namespace Nimbrel.Audio;

/// <summary>Plays the sound-effect asset an animation event carries, from this object's position.</summary>
public sealed class PlaySFXOnAnimationEvent : Component
{
    public bool m_IgnoreMaxAudioRange;

    public void PlaySFX(SoundEffectTypeDefinition? soundEffect)
    {
        if (soundEffect == null) return;
        if (m_IgnoreMaxAudioRange) soundEffect.Play();
        else soundEffect.Play(Transform.Position);
    }
}
