/*
 * Fills the output role without a device: AudioSource calls it as playback changes, and each such
 * call appends one entry to Journal, in call order.
 */
namespace Engine.Audio;

/// <summary>Plays nothing and records what was played (machines without a sound device, and tests).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public List<(string Event, string Source, string Clip)> Journal { get; } = new();

    public void OnPlay(AudioSource source) => Journal.Add(("play", source.Name, source.Clip?.Name ?? ""));
    public void OnPause(AudioSource source) => Journal.Add(("pause", source.Name, source.Clip?.Name ?? ""));
    public void OnResume(AudioSource source) => Journal.Add(("resume", source.Name, source.Clip?.Name ?? ""));
    public void OnStop(AudioSource source) => Journal.Add(("stop", source.Name, source.Clip?.Name ?? ""));
    public void OnFinished(AudioSource source) => Journal.Add(("finished", source.Name, source.Clip?.Name ?? ""));
    /// <summary>
    /// Names the shot's clip, because PlayOneShot leaves the source's own Clip as it was.
    /// </summary>
    public void OnPlayOneShot(AudioSource source, AudioSource.OneShot shot) => Journal.Add(("oneshot", source.Name, shot.Clip.Name));
    /// <summary>
    /// Runs each frame for every source, so an entry here would flood the journal.
    /// </summary>
    public void Update(AudioSource source) { }
}
