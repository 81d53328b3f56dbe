/*
 * Assigns the clip and the mixer group, nulls included, before it calls onDone, so a volume fade
 * that follows acts on the new group.
 */
using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>Sets the clip and the output group.</summary>
public sealed class AudioChangeClip : AudioAction
{
    public AudioClip? Clip;
    public AudioMixerGroup? m_Mixer;

    public AudioChangeClip(AudioClip? clip, AudioMixerGroup? mixer)
    {
        Clip = clip;
        m_Mixer = mixer;
    }

    public override void Apply(AudioSource source, Action? onDone)
    {
        source.Clip = Clip;
        source.OutputAudioMixerGroup = m_Mixer;
        onDone?.Invoke();
    }
}
