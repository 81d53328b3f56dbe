/*
 * Follows the first-start music volume from the stored option to the mixer, where it must arrive
 * as a finite decibel value.
 */
using Engine.Runtime;
using Nimbrel.Audio;

namespace Nimbrel.Tests.Audio;

public class AudioDefaultVolumeTests
{
    [Fact]
    public void First_start_defaults_are_stored_linear_and_reach_the_mixer_as_finite_decibels()
    {
        var f = new AudioFixture();
        Quillon.SaveGame.OptionsSaveData.SetMasterVolume(1f);
        // The defaults are written when no save was loaded, so this precondition is checked first.
        Assert.False(Quillon.SaveGame.OptionsSaveData.LoadedFromSave);
        f.Player.OnRaised(true);
        Assert.Equal(0.1f, Quillon.SaveGame.OptionsSaveData.MusicVolume, 4);
        Assert.Equal(0.1f, Quillon.SaveGame.OptionsSaveData.SFXVolume, 4);
        var settings = new GameObject("settings").AddComponent<LoadAudioSettings>();
        settings.m_MasterMixer = f.Mixer.Master;
        settings.m_MusicMixer = f.Mixer.FindGroup("Music");
        settings.Apply();
        Assert.True(f.Mixer.GetFloat("Music_Volume", out float db));
        Assert.True(float.IsFinite(db));
        // The linear 0.1 becomes 20 * log10(0.1) = -20 dB.
        Assert.Equal(-20f, db, 2);
    }
}
