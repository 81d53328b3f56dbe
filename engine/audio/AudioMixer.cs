namespace Engine.Audio;

/// <summary>
/// A tree of mixer groups. Each group may expose a decibel parameter named "&lt;group&gt;_Volume"; a group's gain is
/// the product of 10^(dB/20) up the chain (a group without the parameter counts as 0 dB).
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> m_Parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> m_Groups = new();

    public AudioMixer(string name = "Mixer", string masterName = "Master")
    {
        Name = name;
        Master = AddGroup(masterName, null);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => m_Groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when none) and exposes its "_Volume" parameter at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent, bool exposeVolume = true)
    {
        var g = new AudioMixerGroup(this, name, parent ?? (m_Groups.Count == 0 ? null : Master));
        m_Groups.Add(g);
        if (exposeVolume) m_Parameters[name + "_Volume"] = 0f;
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => m_Groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Sets an exposed parameter; false when the mixer exposes no parameter of that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!m_Parameters.ContainsKey(name) || float.IsNaN(value)) return false;
        m_Parameters[name] = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when it does not exist.</summary>
    public bool GetFloat(string name, out float value) => m_Parameters.TryGetValue(name, out value);

    public IReadOnlyDictionary<string, float> Parameters => m_Parameters;

    internal float GainOf(AudioMixerGroup? group)
    {
        float gain = 1f;
        for (var g = group; g != null; g = g.Parent)
        {
            if (m_Parameters.TryGetValue(g.Name + "_Volume", out float db)) gain *= MathF.Pow(10f, db / 20f);
        }
        return gain;
    }
}
