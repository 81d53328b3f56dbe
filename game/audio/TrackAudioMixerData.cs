using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>The mixer groups of one kind for one track; cross-fades alternate between them.</summary>
[Serializable]
public sealed class TrackAudioMixerData
{
    public AudioMixerGroup[] m_MixerGroups = Array.Empty<AudioMixerGroup>();
    public int m_MixerGroupIndex;

    public AudioMixerGroup? MixerGroup => m_MixerGroups.Length == 0 ? null : m_MixerGroups[Math.Clamp(m_MixerGroupIndex, 0, m_MixerGroups.Length - 1)];
}
