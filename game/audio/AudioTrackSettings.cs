/*
 * Holds one command for a track, built in code by Play and Stop or filled in as serialized data.
 * m_Mode decides which of the three settings blocks AudioLoopManager reads; the others are
 * ignored, and PAUSE and UNPAUSE read none. AudioLoopManager.ChangeAudioLoops consumes the
 * commands.
 */
using Engine.Mathematics;

namespace Nimbrel.Audio;

/// <summary>A command for one track: play, stop, pause, un-pause or change values.</summary>
[Serializable]
public sealed class AudioTrackSettings
{
    /// <summary>
    /// AudioSetup builds a track for each value, named after it.
    /// </summary>
    public enum TrackID { DEFAULT = 0, TRACK_1 = 1, TRACK_2 = 2, TRACK_3 = 3 }

    public enum TrackMode { PLAY = 0, STOP = 1, PAUSE = 2, UNPAUSE = 3, CHANGE_VALUES = 4 }

    [Serializable]
    public sealed class TrackPlayConfiguration
    {
        public AudioLoopTypeDefinition? m_AudioSettings;
        public AudioLoopManager.FadeInMode m_FadeInMode = AudioLoopManager.FadeInMode.DEFAULT;
        /// <summary>
        /// Used only with a mode other than DEFAULT; its start value of 0 means no gradual fade.
        /// </summary>
        public float m_FadeDuration;
        public AnimationCurve? m_FadeOutCurve;
        public AnimationCurve? m_FadeInCurve;

        public AudioLoopTypeDefinition? AudioSettings { get => m_AudioSettings; set => m_AudioSettings = value; }
    }

    [Serializable]
    public sealed class TrackAlterationConfiguration
    {
        public AudioLoopAdjusterTypeDefinition? m_AudioSettings;
        public AudioLoopManager.FadeOutMode m_FadeMode = AudioLoopManager.FadeOutMode.DEFAULT;
        public float m_FadeDuration = 1f;
    }

    [Serializable]
    public sealed class TrackStopConfiguration
    {
        /// <summary>
        /// DEFAULT also leaves m_FadeOutCurve unread, as the manager then fades with its own
        /// duration and no curve.
        /// </summary>
        public AudioLoopManager.FadeOutMode m_FadeOutMode = AudioLoopManager.FadeOutMode.DEFAULT;
        public float m_FadeDuration = 1f;
        public AnimationCurve? m_FadeOutCurve;
    }

    [Serializable]
    public sealed class Settings
    {
        public TrackPlayConfiguration m_PlayTrackSettings = new();
        public TrackAlterationConfiguration m_AlterationSettings = new();
        public TrackStopConfiguration m_StopTrackSettings = new();
    }

    public TrackID m_Id;
    public TrackMode m_Mode;
    /// <summary>
    /// Created with every block in place, because the accessors below read through it without null
    /// checks.
    /// </summary>
    public Settings m_TrackSettings = new();

    public TrackID ID => m_Id;
    public TrackMode Mode => m_Mode;
    public TrackPlayConfiguration TrackPlaySettings => m_TrackSettings.m_PlayTrackSettings;
    public TrackAlterationConfiguration TrackAlterationSettings => m_TrackSettings.m_AlterationSettings;
    public TrackStopConfiguration TrackStopSettings => m_TrackSettings.m_StopTrackSettings;

    /// <summary>
    /// A duration passed without a mode has no effect; CROSSFADE needs one, such as 2, to be
    /// gradual. Curves stay null, so fades are linear.
    /// </summary>
    public static AudioTrackSettings Play(TrackID id, AudioLoopTypeDefinition loop, AudioLoopManager.FadeInMode mode = AudioLoopManager.FadeInMode.DEFAULT, float duration = 0f)
    {
        var s = new AudioTrackSettings { m_Id = id, m_Mode = TrackMode.PLAY };
        s.TrackPlaySettings.m_AudioSettings = loop;
        s.TrackPlaySettings.m_FadeInMode = mode;
        s.TrackPlaySettings.m_FadeDuration = duration;
        return s;
    }

    /// <summary>
    /// The duration counts only with FADE: DEFAULT uses the manager's own and INSTANT uses 0.
    /// </summary>
    public static AudioTrackSettings Stop(TrackID id, AudioLoopManager.FadeOutMode mode = AudioLoopManager.FadeOutMode.DEFAULT, float duration = 1f)
    {
        var s = new AudioTrackSettings { m_Id = id, m_Mode = TrackMode.STOP };
        s.TrackStopSettings.m_FadeOutMode = mode;
        s.TrackStopSettings.m_FadeDuration = duration;
        return s;
    }
}
