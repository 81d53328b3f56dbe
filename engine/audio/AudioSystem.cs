using Engine.Runtime;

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

/// <summary>Plays nothing and records what was played (machines without a sound device, and tests).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public List<(string Event, string Source, string Clip)> Journal { get; } = new();

    public void OnPlay(AudioSource source) => Journal.Add(("play", source.Name, source.Clip?.Name ?? ""));
    public void OnPause(AudioSource source) => Journal.Add(("pause", source.Name, source.Clip?.Name ?? ""));
    public void OnResume(AudioSource source) => Journal.Add(("resume", source.Name, source.Clip?.Name ?? ""));
    public void OnStop(AudioSource source) => Journal.Add(("stop", source.Name, source.Clip?.Name ?? ""));
    public void OnFinished(AudioSource source) => Journal.Add(("finished", source.Name, source.Clip?.Name ?? ""));
    public void OnPlayOneShot(AudioSource source, AudioSource.OneShot shot) => Journal.Add(("oneshot", source.Name, shot.Clip.Name));
    public void Update(AudioSource source) { }
}

/// <summary>The per-world audio service: keeps the enabled sources, advances them and hands them to the output.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> m_Sources = new();

    internal AudioSystem() { }

    public static AudioSystem Instance => World.Current.Service<AudioSystem>();

    /// <summary>The output; null output until the window host installs a device.</summary>
    public IAudioBackend Backend { get; set; } = new NullAudioBackend();

    public IReadOnlyList<AudioSource> Sources => m_Sources;

    internal void Register(AudioSource s) { if (!m_Sources.Contains(s)) m_Sources.Add(s); }

    internal void Unregister(AudioSource s) => m_Sources.Remove(s);

    internal void Step()
    {
        float dt = Runtime.Time.DeltaTime;
        foreach (var s in m_Sources.ToArray())
        {
            if (!EngineObject.IsAlive(s)) { m_Sources.Remove(s); continue; }
            s.Advance(dt);
            Backend.Update(s);
        }
    }
}
