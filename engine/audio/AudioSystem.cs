using Engine.Runtime;

namespace Engine.Audio;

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
