using Engine.Assets;
using Engine.Timeline;
using Nimbrel.Audio;
using Protocol.Json;

namespace Nimbrel;

/// <summary>
/// A clip of audio-track commands on a generic clip track (whose kind is this clip's name): its start command when
/// the play head enters it, its stop command when it leaves (or the cut-scene pauses or stops) if asked.
/// </summary>
public sealed class AudioLoopClip
{
    public const string Kind = nameof(AudioLoopClip);

    public AudioTrackSettings m_StartAudioTrackSettings = new();
    public bool m_ChangeAudioOnFinish;
    public AudioTrackSettings m_StopAudioTrackSettings = new();

    public static void Register() => TimelineKinds.Register(Kind, (clip, _) => FromSettings(clip.Settings).CreatePlayable());

    /// <summary>{"start": command, "change_audio_on_finish": bool, "stop": command}; see <see cref="ReadCommand"/>.</summary>
    public static AudioLoopClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AudioLoopClip
        {
            m_StartAudioTrackSettings = ReadCommand(settings["start"]),
            m_ChangeAudioOnFinish = settings["change_audio_on_finish"].AsBool,
            m_StopAudioTrackSettings = ReadCommand(settings["stop"]),
        };
    }

    /// <summary>
    /// {"id": "TRACK_1", "mode": "PLAY", "loop": audio-loop definition key, "fade_in_mode", "fade_out_mode",
    /// "fade_duration"}; unknown names keep the defaults.
    /// </summary>
    public static AudioTrackSettings ReadCommand(JsonNode json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var command = new AudioTrackSettings
        {
            m_Id = Enum.TryParse<AudioTrackSettings.TrackID>(json["id"].AsString, out var id) ? id : AudioTrackSettings.TrackID.DEFAULT,
            m_Mode = Enum.TryParse<AudioTrackSettings.TrackMode>(json["mode"].AsString, out var mode) ? mode : AudioTrackSettings.TrackMode.PLAY,
        };
        string loop = json["loop"].AsString;
        if (loop.Length > 0) command.TrackPlaySettings.m_AudioSettings = Definitions.Get<AudioLoopTypeDefinition>(loop);
        if (Enum.TryParse<AudioLoopManager.FadeInMode>(json["fade_in_mode"].AsString, out var fadeIn)) command.TrackPlaySettings.m_FadeInMode = fadeIn;
        if (Enum.TryParse<AudioLoopManager.FadeOutMode>(json["fade_out_mode"].AsString, out var fadeOut)) command.TrackStopSettings.m_FadeOutMode = fadeOut;
        if (json["fade_duration"].IsNumber)
        {
            float d = json["fade_duration"].AsFloat;
            command.TrackPlaySettings.m_FadeDuration = d;
            command.TrackStopSettings.m_FadeDuration = d;
        }
        return command;
    }

    public AudioLoopBehaviour CreatePlayable() => new()
    {
        m_StartAudioTrackSettings = m_StartAudioTrackSettings,
        m_ChangeAudioOnFinish = m_ChangeAudioOnFinish,
        m_StopAudioTrackSettings = m_StopAudioTrackSettings,
    };
}

public sealed class AudioLoopBehaviour : ClipBehaviour
{
    public AudioTrackSettings m_StartAudioTrackSettings = new();
    public bool m_ChangeAudioOnFinish;
    public AudioTrackSettings m_StopAudioTrackSettings = new();
    private AudioTrackSettings[]? m_Start, m_Stop;

    public override void OnBehaviourPlay(ClipFrame frame)
    {
        if (PlayableDirector.IsPreview) return;
        AudioLoopManager.Instance?.ChangeAudioLoops(One(ref m_Start, m_StartAudioTrackSettings));
    }

    public override void OnBehaviourPause(ClipFrame frame)
    {
        if (PlayableDirector.IsPreview || !m_ChangeAudioOnFinish) return;
        AudioLoopManager.Instance?.ChangeAudioLoops(One(ref m_Stop, m_StopAudioTrackSettings));
    }

    // The one-element list is kept while its command stays the same.
    private static AudioTrackSettings[] One(ref AudioTrackSettings[]? list, AudioTrackSettings command)
    {
        if (list == null || !ReferenceEquals(list[0], command)) list = new[] { command };
        return list;
    }
}
