/*
 * Sets up the audio world that the tests of this namespace share. The host comes first, then the
 * mixer with its groups, then the loop manager and the effect player that use them, and a last
 * step lets the components start.
 */
using Engine.Audio;
using Nimbrel.Audio;

namespace Nimbrel.Tests.Audio;

/// <summary>A headless world with a mixer, the four tracks and the effect player on the null output.</summary>
internal sealed class AudioFixture
{
    public readonly HeadlessHost Host;
    public readonly AudioMixer Mixer;
    public readonly AudioLoopManager Manager;
    public readonly AudioPlayer Player;

    public AudioFixture(int poolSize = AudioSetup.PoolSize)
    {
        // Each step is 0.1 s, so a two-second fade takes about 20 steps.
        Host = new HeadlessHost(0.1f);
        Mixer = new AudioMixer();
        var music = Mixer.AddGroup("Music", null);
        var sfx = Mixer.AddGroup("SFX", null);
        foreach (var id in Enum.GetNames<AudioTrackSettings.TrackID>())
        {
            // Each track gets an A and a B group, so that a crossfade can move two volumes
            // independently.
            Mixer.AddGroup(id + "_Music_A", music);
            Mixer.AddGroup(id + "_Music_B", music);
            Mixer.AddGroup(id + "_SFX_A", sfx);
            Mixer.AddGroup(id + "_SFX_B", sfx);
        }
        Manager = AudioSetup.CreateLoopManager(Mixer);
        Player = AudioSetup.CreateAudioPlayer(Mixer, poolSize: poolSize);
        Host.Step();
    }

    /// <summary>
    /// The samples are all zero; the default four seconds make 88200 of them.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 4f) => new(name, new short[(int)(22050 * seconds)], 22050);

    public static AudioLoopTypeDefinition Loop(AudioClip clip, float volume = 1f)
        => new() { m_AudioClip = clip, m_Volume = volume, m_ChangePitch = false };

    public AudioLoop Track(AudioTrackSettings.TrackID id) => Manager.m_AudioLoops.First(l => l.ID == id);

    public float Linear(string group) => Quillon.General.ExtensionMethods.GetLinearVolume(Mixer.FindGroup(group)!);
}
