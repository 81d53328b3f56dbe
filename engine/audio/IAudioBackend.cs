namespace Engine.Audio;

/// <summary>What turns sources into sound: the window's audio device, or nothing.</summary>
public interface IAudioBackend
{
    void OnPlay(AudioSource source);
    void OnPause(AudioSource source);
    void OnResume(AudioSource source);
    void OnStop(AudioSource source);
    void OnFinished(AudioSource source);
    void OnPlayOneShot(AudioSource source, AudioSource.OneShot shot);
    /// <summary>Called once per frame for every enabled source with the gain, pitch and pan to apply.</summary>
    void Update(AudioSource source);
}
