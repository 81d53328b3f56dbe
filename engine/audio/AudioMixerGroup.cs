namespace Engine.Audio;

/// <summary>A group of a mixer that sources send their output to.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer AudioMixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The linear gain this group applies, its parents included.</summary>
    public float Gain => AudioMixer.GainOf(this);

    public override string ToString() => Name;
}
