/*
 * Pauses the source, or un-pauses it and calls Play only if it is still not playing, then
 * completes at once.
 */
using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>Pauses, or resumes and plays.</summary>
public sealed class AudioPause : AudioAction
{
    public bool m_Pause;

    public AudioPause(bool pause) => m_Pause = pause;

    public override void Apply(AudioSource source, Action? onDone)
    {
        if (m_Pause) source.Pause();
        else
        {
            source.UnPause();
            if (!source.IsPlaying) source.Play();
        }
        onDone?.Invoke();
    }
}
