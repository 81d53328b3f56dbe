/*
 * Describes a loop by clip, type, volume and pitch, read from JSON or set in fields. JSON fills
 * only the clip's reference, so AudioLoopManager loads it by ClipRef unless m_AudioClip is set.
 */
using Engine.Assets;
using Engine.Audio;
using Protocol.Json;

namespace Nimbrel.Audio;

/// <summary>One piece of music or ambience.</summary>
[DefinitionKind("audio_loops")]
public sealed class AudioLoopTypeDefinition : Definition
{
    public AudioClip? m_AudioClip;
    public string m_AudioClipRef = "";
    public AudioLoopManager.AudioType m_Type = AudioLoopManager.AudioType.MUSIC;
    public float m_Volume = 1f;
    public bool m_ChangePitch = true;
    public float m_Pitch = 1f;

    public AudioClip? Clip => m_AudioClip;
    public string ClipRef => m_AudioClipRef;
    public AudioLoopManager.AudioType Type => m_Type;
    public bool ChangePitch => m_ChangePitch;
    public float Pitch => m_Pitch;

    public AudioValues GetAudioValues() => new(true, m_Volume, m_ChangePitch, m_Pitch);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_AudioClipRef = json["clip"].AsString;
        // Any text other than exactly SFX gives MUSIC.
        m_Type = json["type"].AsString == "SFX" ? AudioLoopManager.AudioType.SFX : AudioLoopManager.AudioType.MUSIC;
        // A missing key keeps the field's default; volume is clamped, so 1.5 becomes 1, while
        // pitch is taken as given.
        if (!json["volume"].IsMissing) m_Volume = Math.Clamp(json["volume"].AsFloat, 0f, 1f);
        if (!json["change_pitch"].IsMissing) m_ChangePitch = json["change_pitch"].AsBool;
        if (!json["pitch"].IsMissing) m_Pitch = json["pitch"].AsFloat;
    }
}
