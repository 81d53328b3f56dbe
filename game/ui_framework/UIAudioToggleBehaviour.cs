/*
 * Flips one mixer parameter between silent and full level, using the mixer's present value as the
 * toggle state, and stores the new level as 0 or 1 in the options.
 */
using Engine.Audio;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>Switches the music or the sound effects on and off on the mixer and records it in the options.</summary>
public class UIAudioToggleBehaviour : UIToggleBehaviour
{
    public enum AudioType { SFX = 0, Music = 1 }

    public const float s_OffDecibels = -80f;

    public AudioType m_audioToggleType;
    public AudioMixer? m_AudioMixer;
    public string m_AudioMixerParameter = "";

    private bool IsOn()
    {
        if (m_AudioMixer == null || !m_AudioMixer.GetFloat(m_AudioMixerParameter, out float db)) return false;
        // Turns decibels into a level of 10^(db/40): 0 dB gives 1 and -80 dB gives 0.01, so
        // anything above about -12 dB counts as on.
        return MathF.Pow(10f, db * 0.5f / 20f) > 0.5f;
    }

    public override bool Init_ToggleState() => IsOn();

    public override void OnComponentInteraction() => ToggleAudio();

    public void ToggleAudio()
    {
        if (m_AudioMixer == null) return;
        // Read before SetFloat, since the saved level below also depends on the old state.
        bool wasOn = IsOn();
        float db = wasOn ? s_OffDecibels : 40f * MathF.Log10(1f);
        m_AudioMixer.SetFloat(m_AudioMixerParameter, db);
        float level = wasOn ? 0f : 1f;
        if (m_audioToggleType == AudioType.Music) OptionsSaveData.SetMusicVolume(level);
        else OptionsSaveData.SetSFXVolume(level);
    }
}
