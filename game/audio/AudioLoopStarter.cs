/*
 * Keeps a list of track commands and passes it to the AudioLoopManager, on creation if
 * m_PlayOnAwake is set or when ApplyAudioSettings is called; without a manager nothing happens.
 */
namespace Nimbrel.Audio;

/// <summary>Hands its track commands to the manager: screens, the level director and triggers use it.</summary>
public sealed class AudioLoopStarter : Component
{
    public bool m_PlayOnAwake;
    public AudioTrackSettings[] m_AudioTracks = Array.Empty<AudioTrackSettings>();

    protected override void OnCreated()
    {
        if (m_PlayOnAwake) ApplyAudioSettings();
    }

    public void ApplyAudioSettings()
    {
        var manager = AudioLoopManager.Instance;
        if (manager != null) manager.ChangeAudioLoops(m_AudioTracks);
    }

    public void ReplaceAudioLoop(AudioLoopTypeDefinition definition, AudioTrackSettings.TrackID id)
    {
        // Only edits the first command for that track; ApplyAudioSettings must run afterwards for
        // it to be heard.
        var command = GetTrackByID(id);
        if (command != null) command.TrackPlaySettings.AudioSettings = definition;
    }

    public AudioTrackSettings? GetTrackByID(AudioTrackSettings.TrackID id) => m_AudioTracks.FirstOrDefault(t => t.ID == id);
}
