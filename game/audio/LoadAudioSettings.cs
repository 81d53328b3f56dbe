using Engine.Audio;
using Quillon.General;
using Quillon.SaveGame;

namespace Nimbrel.Audio;

/// <summary>Applies the stored master and music volumes to the mixer whenever the save game is loaded.</summary>
public sealed class LoadAudioSettings : Component
{
    public AudioMixerGroup? m_MasterMixer;
    public AudioMixerGroup? m_MusicMixer;

    protected override void OnCreated()
    {
        SaveGameManager.LoadEvent -= Apply;
        SaveGameManager.LoadEvent += Apply;
    }

    protected override void OnDestroyed() => SaveGameManager.LoadEvent -= Apply;

    public void Apply()
    {
        m_MasterMixer?.SetLinearVolume(OptionsSaveData.MasterVolume);
        m_MusicMixer?.SetLinearVolume(OptionsSaveData.MusicVolume);
    }
}
