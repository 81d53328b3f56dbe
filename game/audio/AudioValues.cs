/*
 * Pairs a volume and a pitch with flags that say whether each is to change, so one can move while
 * the other is left alone.
 */
namespace Nimbrel.Audio;

/// <summary>Volume and pitch that an action moves a source to.</summary>
[Serializable]
public sealed class AudioValues
{
    public bool m_ChangeVolume = true;
    public float m_Volume = 1f;
    public bool m_ChangePitch = true;
    public float m_Pitch = 1f;

    /// <summary>
    /// Without arguments both flags are on and both values are 1.
    /// </summary>
    public AudioValues() { }

    public AudioValues(bool changeVolume, float volume, bool changePitch, float pitch)
    {
        m_ChangeVolume = changeVolume;
        m_Volume = volume;
        m_ChangePitch = changePitch;
        m_Pitch = pitch;
    }

    public bool ChangeVolume => m_ChangeVolume;
    public float Volume => m_Volume;
    public bool ChangePitch => m_ChangePitch;
    public float Pitch => m_Pitch;
}
