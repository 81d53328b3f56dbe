/*
 * Draws clips from a shrinking copy of its list and plays them on the AudioPlayer's one-shot
 * source at volume and pitch 1.
 */
using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>Plays each of its clips once, in random order, before any repeats.</summary>
public sealed class PlayRandomSFX : Component
{
    public List<AudioClip> m_AudioClips = new();
    public List<AudioClip> m_AudioClipsCopy = new();

    public void PlayRandomSFXFromAnimation()
    {
        var player = AudioPlayer.Instance;
        if (player == null) return;
        if (m_AudioClips.Count == 0)
        {
            Log.Warning("No AudioClips has been added in the inspector yet. Aborting!");
            return;
        }
        // Refilled only when empty, so clips A and B may come as A, B, B, A: a repeat can occur
        // where two rounds meet.
        if (m_AudioClipsCopy.Count == 0) m_AudioClipsCopy.AddRange(m_AudioClips);
        int i = SoundEffectTypeDefinition.Random.Range(0, m_AudioClipsCopy.Count);
        var clip = m_AudioClipsCopy[i];
        m_AudioClipsCopy.RemoveAt(i);
        if (clip != null) player.PlaySFXOneShot(clip, 1f, false, 1f, null);
    }
}
