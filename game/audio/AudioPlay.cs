/*
 * Starts a stopped source and un-pauses a paused one, but leaves a playing one alone so it isn't
 * restarted.
 */
using Engine.Audio;

namespace Nimbrel.Audio;

/// <summary>Resumes a paused source or starts it.</summary>
public sealed class AudioPlay : AudioAction
{
    public override void Apply(AudioSource source, Action? onDone)
    {
        if (source.IsPlaying || source.IsPaused)
        {
            if (source.IsPaused) source.UnPause();
        }
        else source.Play();
        onDone?.Invoke();
    }
}
