/*
 * Turns track commands into fades, clip changes and pauses on the sources of long-running music
 * and ambience. An AudioLoopStarter hands its AudioTrackSettings to the AudioLoopManager, which
 * finds the AudioLoop with the matching id and builds a chain of audio actions from the command,
 * the loop definition and its own default fade settings. The chain runs on the track's main source
 * through TransitionToNext. A cross-fade needs two sources, so the AudioLoop swaps its pair, and
 * code must read AudioSource afresh afterwards instead of keeping the old reference.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Json;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.Tweening;
using Quillon.General;

namespace Nimbrel.Audio;

/// <summary>One piece of music or ambience.</summary>
[DefinitionKind("audio_loops")]
public sealed class AudioLoopTypeDefinition : Definition
{
    /// <summary>
    /// A clip set here is played directly; when it is null, the manager first loads the one named
    /// by m_AudioClipRef. FromJson fills only the reference.
    /// </summary>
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
        // The comparison is exact: "sfx" or any other text gives MUSIC.
        m_Type = json["type"].AsString == "SFX" ? AudioLoopManager.AudioType.SFX : AudioLoopManager.AudioType.MUSIC;
        if (!json["volume"].IsMissing) m_Volume = Math.Clamp(json["volume"].AsFloat, 0f, 1f);
        if (!json["change_pitch"].IsMissing) m_ChangePitch = json["change_pitch"].AsBool;
        if (!json["pitch"].IsMissing) m_Pitch = json["pitch"].AsFloat;
    }
}

/// <summary>Volume and pitch a track is moved to.</summary>
[DefinitionKind("audio_loop_adjusters")]
public sealed class AudioLoopAdjusterTypeDefinition : Definition
{
    public AudioValues m_AudioValues = new();

    public AudioValues AllValues => m_AudioValues;

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        // The presence of a key sets its change flag: with only a pitch of 0.8, ChangeVolume is
        // false, ChangePitch is true and Pitch is 0.8.
        m_AudioValues = new AudioValues(!json["volume"].IsMissing, json["volume"].AsFloat, !json["pitch"].IsMissing, json["pitch"].IsMissing ? 1f : json["pitch"].AsFloat);
    }
}

/// <summary>A command for one track: play, stop, pause, un-pause or change values.</summary>
[Serializable]
public sealed class AudioTrackSettings
{
    public enum TrackID { DEFAULT = 0, TRACK_1 = 1, TRACK_2 = 2, TRACK_3 = 3 }

    public enum TrackMode { PLAY = 0, STOP = 1, PAUSE = 2, UNPAUSE = 3, CHANGE_VALUES = 4 }

    [Serializable]
    public sealed class TrackPlayConfiguration
    {
        public AudioLoopTypeDefinition? m_AudioSettings;
        /// <summary>
        /// DEFAULT hands the choice to the manager: its mode and duration are used, and the
        /// duration and curves stored here are ignored.
        /// </summary>
        public AudioLoopManager.FadeInMode m_FadeInMode = AudioLoopManager.FadeInMode.DEFAULT;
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
        public AudioLoopManager.FadeOutMode m_FadeOutMode = AudioLoopManager.FadeOutMode.DEFAULT;
        public float m_FadeDuration = 1f;
        public AnimationCurve? m_FadeOutCurve;
    }

    [Serializable]
    public sealed class Settings
    {
        /// <summary>
        /// Each command carries all three configurations, but the manager reads only the one its
        /// mode selects; PAUSE and UNPAUSE read none.
        /// </summary>
        public TrackPlayConfiguration m_PlayTrackSettings = new();
        public TrackAlterationConfiguration m_AlterationSettings = new();
        public TrackStopConfiguration m_StopTrackSettings = new();
    }

    public TrackID m_Id;
    public TrackMode m_Mode;
    public Settings m_TrackSettings = new();

    public TrackID ID => m_Id;
    public TrackMode Mode => m_Mode;
    public TrackPlayConfiguration TrackPlaySettings => m_TrackSettings.m_PlayTrackSettings;
    public TrackAlterationConfiguration TrackAlterationSettings => m_TrackSettings.m_AlterationSettings;
    public TrackStopConfiguration TrackStopSettings => m_TrackSettings.m_StopTrackSettings;

    /// <summary>
    /// The duration counts only with a mode other than DEFAULT: OUTIN with 3 fades over 3, while
    /// DEFAULT with 3 still uses the manager's m_FadeInDuration.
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
    /// DEFAULT replaces the duration with the manager's and INSTANT replaces it with 0, so pass
    /// FADE for the given value to count.
    /// </summary>
    public static AudioTrackSettings Stop(TrackID id, AudioLoopManager.FadeOutMode mode = AudioLoopManager.FadeOutMode.DEFAULT, float duration = 1f)
    {
        var s = new AudioTrackSettings { m_Id = id, m_Mode = TrackMode.STOP };
        s.TrackStopSettings.m_FadeOutMode = mode;
        s.TrackStopSettings.m_FadeDuration = duration;
        return s;
    }
}

/// <summary>The mixer groups of one kind for one track; cross-fades alternate between them.</summary>
[Serializable]
public sealed class TrackAudioMixerData
{
    public AudioMixerGroup[] m_MixerGroups = Array.Empty<AudioMixerGroup>();
    public int m_MixerGroupIndex;

    /// <summary>
    /// Null means that no group is configured. The clamp keeps a stored index usable with a shorter
    /// array: index 3 with two groups gives the second.
    /// </summary>
    public AudioMixerGroup? MixerGroup => m_MixerGroups.Length == 0 ? null : m_MixerGroups[Math.Clamp(m_MixerGroupIndex, 0, m_MixerGroups.Length - 1)];
}

/// <summary>One track: a main source, a source for the outgoing clip of a cross-fade, and its mixer groups.</summary>
public sealed class AudioLoop : Component
{
    public AudioTrackSettings.TrackID m_ID;
    public AudioSource m_AudioSource = null!;
    public AudioSource m_TransitionAudioSource = null!;
    public TrackAudioMixerData m_MusicMixers = new();
    public TrackAudioMixerData m_SFXMixers = new();

    public AudioTrackSettings.TrackID ID => m_ID;
    public AudioSource AudioSource => m_AudioSource;
    public AudioSource TransitionAudioSource => m_TransitionAudioSource;

    /// <summary>
    /// Pass false right after FadeOutOnTransitionAudioSource, because stopping the fades would cut
    /// off the outgoing clip that has just begun to fade. The action goes to whichever source is
    /// main at this moment.
    /// </summary>
    public void TransitionToNext(AudioAction action, bool stopAllFades)
    {
        if (stopAllFades) StopAllFades();
        action.Apply(m_AudioSource, null);
    }

    /// <summary>
    /// Clears the way for a new transition. The main source is not stopped and keeps the volume its
    /// fade had reached, so a following fade can go on from there.
    /// </summary>
    public void StopAllFades()
    {
        Tween.KillTweensOf(m_AudioSource);
        Tween.KillTweensOf(m_TransitionAudioSource);
        StopAllRoutines();
        m_TransitionAudioSource.Stop();
    }

    /// <summary>
    /// Makes the spare source the main one and fades out the old main source in its new role.
    /// Returns the mixer group for the incoming clip, or null if that kind has none; the caller
    /// then starts the new clip itself.
    /// </summary>
    public AudioMixerGroup? FadeOutOnTransitionAudioSource(AudioAction fadeOut, AudioLoopManager.AudioType nextType)
    {
        // This has to come before the swap, since it stops the present transition source, which is
        // about to become the main one.
        StopAllFades();
        (m_AudioSource, m_TransitionAudioSource) = (m_TransitionAudioSource, m_AudioSource);
        // Carries the pitch over, so a definition that does not change pitch goes on at the old
        // source's pitch.
        m_AudioSource.Pitch = m_TransitionAudioSource.Pitch;
        var data = GetAudioMixerData(nextType);
        AudioMixerGroup? next = null;
        if (data != null && data.m_MixerGroups.Length > 0)
        {
            // Steps on and wraps, so successive cross-faded clips of one kind use different groups
            // when there are two or more: with two, index 1 becomes (1 + 1) % 2 = 0.
            data.m_MixerGroupIndex = (data.m_MixerGroupIndex + 1) % data.m_MixerGroups.Length;
            next = data.MixerGroup;
        }
        m_AudioSource.GameObject.Name = m_ID + "_Main";
        m_TransitionAudioSource.GameObject.Name = m_ID + "_FadeOut";
        fadeOut.Apply(m_TransitionAudioSource, null);
        return next;
    }

    public TrackAudioMixerData? GetAudioMixerData(AudioLoopManager.AudioType type)
    {
        switch (type)
        {
            case AudioLoopManager.AudioType.MUSIC: return m_MusicMixers;
            case AudioLoopManager.AudioType.SFX: return m_SFXMixers;
            default:
                Log.Error("Invalid audio type: " + type + ". It's impossible to select an AudioMixerGroup!");
                return null;
        }
    }

    public AudioMixerGroup? GetAudioMixerGroup(AudioLoopManager.AudioType type) => GetAudioMixerData(type)?.MixerGroup;

    /// <summary>
    /// A source faded to volume 0 counts as not playing even if it still runs, which is how a track
    /// silenced by StopAudioLoop is recognised.
    /// </summary>
    public bool IsPlaying() => m_AudioSource.Clip != null && m_AudioSource.IsPlaying && m_AudioSource.Volume > 0f;
}

/// <summary>Owns the four music and ambience tracks and applies track commands to them.</summary>
public sealed class AudioLoopManager : Singleton<AudioLoopManager>
{
    public enum AudioType { MUSIC = 0, SFX = 1 }

    public enum FadeInMode { DEFAULT = 0, INSTANT = 1, CROSSFADE = 2, OUTIN = 3, ONLYIN = 4, ONLYOUT = 5 }

    public enum FadeOutMode { DEFAULT = 0, INSTANT = 1, FADE = 2 }

    public AudioLoop[] m_AudioLoops = Array.Empty<AudioLoop>();
    /// <summary>
    /// Applies to commands whose mode is DEFAULT. If this is DEFAULT too, PlayAudioLoop ends in its
    /// warning branch and starts no clip.
    /// </summary>
    public FadeInMode m_FadeInMode = FadeInMode.CROSSFADE;
    /// <summary>
    /// Also the fade time for pausing, un-pausing, default value changes and
    /// PlayAudioOnDefaultTrack, so a change here reaches beyond starting loops.
    /// </summary>
    public float m_FadeInDuration = 2f;
    public float m_FadeOutDuration = 2f;

    /// <summary>
    /// Commands run in the order given, and one with an unknown track id is skipped while the rest
    /// go on. A PLAY command that has to load its clip can return before the clip starts, so a
    /// later command for the same track may take effect first.
    /// </summary>
    public void ChangeAudioLoops(IEnumerable<AudioTrackSettings> commands)
    {
        foreach (var command in commands)
        {
            var track = GetAudioLoop(command.ID);
            if (track == null) continue;
            switch (command.Mode)
            {
                case AudioTrackSettings.TrackMode.PLAY: LoadAndPlayAudioLoop(track, command.TrackPlaySettings); break;
                case AudioTrackSettings.TrackMode.STOP: StopAudioLoop(track, command.TrackStopSettings); break;
                case AudioTrackSettings.TrackMode.PAUSE: PauseAudio(track, true); break;
                case AudioTrackSettings.TrackMode.UNPAUSE: PauseAudio(track, false); break;
                case AudioTrackSettings.TrackMode.CHANGE_VALUES: ChangeAudioValues(track, command.TrackAlterationSettings); break;
                default: Log.Warning("Unknown audioloop TrackMode: " + command.Mode); break;
            }
        }
    }

    public AudioLoop? GetAudioLoop(AudioTrackSettings.TrackID id)
    {
        foreach (var loop in m_AudioLoops)
        {
            if (IsAlive(loop) && loop.ID == id) return loop;
        }
        Log.Error("Audio loop with id " + id + " does not exist.");
        return null;
    }

    public void LoadAndPlayAudioLoop(AudioLoop track, AudioTrackSettings.TrackPlayConfiguration play)
    {
        var def = play.m_AudioSettings;
        if (def == null) return;
        if (def.Clip != null)
        {
            PlayAudioLoop(track, play, def.Clip);
            return;
        }
        var handle = AudioClips.LoadAsync(def.ClipRef);
        handle.Completed += _ =>
        {
            // The manager or the track may be destroyed before the load finishes, hence both
            // checks. A failed load leaves the track as it is.
            if (handle.Result != null && IsAlive(this) && IsAlive(track)) PlayAudioLoop(track, play, handle.Result);
        };
    }

    /// <summary>
    /// Prepares the possible actions first and then picks their order by mode. The play settings
    /// must hold a definition, which LoadAndPlayAudioLoop checks before it calls this.
    /// </summary>
    public void PlayAudioLoop(AudioLoop track, AudioTrackSettings.TrackPlayConfiguration play, AudioClip clip)
    {
        var def = play.m_AudioSettings!;
        var group = track.GetAudioMixerGroup(def.Type);
        FadeInMode mode;
        float duration;
        AnimationCurve? outCurve = null, inCurve = null;
        if (play.m_FadeInMode != FadeInMode.DEFAULT)
        {
            mode = play.m_FadeInMode;
            duration = play.m_FadeDuration;
            outCurve = play.m_FadeOutCurve;
            inCurve = play.m_FadeInCurve;
        }
        else
        {
            mode = m_FadeInMode;
            duration = m_FadeInDuration;
        }
        var values = def.GetAudioValues();
        AudioAction Clip(AudioMixerGroup? g) => new AudioChangeClip(clip, g);
        var playAction = new AudioPlay();
        var fadeOut = new AudioChangeValues(track, new AudioValues(true, 0f, false, 1f), duration, outCurve);
        var fadeIn = new AudioChangeValues(track, values, duration, inCurve);
        var instant = new AudioChangeValues(track, values, 0f);
        // Silences the source before a new clip starts, so that fadeIn rises from 0, and sets the
        // definition's pitch in the same step so that it does not glide during the fade.
        var mute = new AudioChangeValues(track, new AudioValues(true, 0f, def.ChangePitch, def.Pitch), 0f);

        var main = track.AudioSource;
        // A track without a clip counts as not different, so a first play is told apart by
        // IsPlaying.
        bool different = main.Clip != null && main.Clip != clip;
        bool playing = track.IsPlaying();

        switch (mode)
        {
            case FadeInMode.INSTANT:
                track.TransitionToNext(new SequentialAudioActions(Clip(group), instant, playAction), true);
                break;
            case FadeInMode.CROSSFADE:
                // Three cases: another clip is audible, so both sources are used; nothing is
                // audible, so the clip fades in on the main source; or the same clip is already
                // playing, so it is not restarted and only moves to the new values.
                if (playing && different)
                {
                    // The sources swap inside this call, so the chain below runs on the new main
                    // source, and passing false keeps the fade-out alive. The returned group
                    // replaces the one read earlier, because the mixer index has moved on.
                    var next = track.FadeOutOnTransitionAudioSource(fadeOut, def.Type);
                    track.TransitionToNext(new SequentialAudioActions(Clip(next), mute, playAction, fadeIn), false);
                }
                else if (different || !track.IsPlaying())
                    track.TransitionToNext(new SequentialAudioActions(Clip(group), mute, playAction, fadeIn), true);
                else
                    track.TransitionToNext(fadeIn, true);
                break;
            case FadeInMode.OUTIN:
                // After the fade-out the volume is 0, so no mute is needed before the new clip.
                // The same clip, or a first one, fades from the source's present volume; a
                // different clip on a silent track is muted first.
                if (playing && different)
                    track.TransitionToNext(new SequentialAudioActions(fadeOut, Clip(group), playAction, fadeIn), true);
                else if (!different)
                    track.TransitionToNext(new SequentialAudioActions(Clip(group), playAction, fadeIn), true);
                else
                    track.TransitionToNext(new SequentialAudioActions(Clip(group), mute, playAction, fadeIn), true);
                break;
            case FadeInMode.ONLYIN:
                track.TransitionToNext(new SequentialAudioActions(Clip(group), mute, playAction, fadeIn), true);
                break;
            case FadeInMode.ONLYOUT:
                if (playing)
                    track.TransitionToNext(new SequentialAudioActions(fadeOut, Clip(group), instant, playAction), true);
                else
                    track.TransitionToNext(new SequentialAudioActions(Clip(group), instant, playAction), true);
                break;
            default:
                Log.Warning("No audio transition could be made for fade in mode: " + mode);
                track.StopAllFades();
                break;
        }
    }

    /// <summary>
    /// A null configuration selects the manager's fade-out duration, as StopAllAudioLoops does. The
    /// action sent moves the volume to 0 and leaves the pitch alone.
    /// </summary>
    public void StopAudioLoop(AudioLoop track, AudioTrackSettings.TrackStopConfiguration? stop)
    {
        float duration;
        AnimationCurve? curve = null;
        if (stop != null && stop.m_FadeOutMode != FadeOutMode.DEFAULT)
        {
            curve = stop.m_FadeOutCurve;
            switch (stop.m_FadeOutMode)
            {
                case FadeOutMode.INSTANT: duration = 0f; break;
                case FadeOutMode.FADE: duration = stop.m_FadeDuration; break;
                default:
                    duration = stop.m_FadeDuration;
                    Log.Warning("Unknown fade mode: " + stop.m_FadeOutMode);
                    break;
            }
        }
        else duration = m_FadeOutDuration;
        track.TransitionToNext(new AudioChangeValues(track, new AudioValues(true, 0f, false, 1f), duration, curve), true);
    }

    public void StopAllAudioLoops()
    {
        foreach (var loop in m_AudioLoops)
        {
            if (IsAlive(loop)) StopAudioLoop(loop, null);
        }
    }

    public void PauseAudio(AudioLoop track, bool pause)
    {
        var fade = new AudioChangeValues(track, new AudioValues(true, pause ? 0f : 1f, false, 1f), m_FadeInDuration);
        // The order matters: a pause must wait until the fade has finished, and a source has to
        // run again before its fade-in can be heard.
        var action = pause
            ? new SequentialAudioActions(fade, new AudioPause(true))
            : new SequentialAudioActions(new AudioPause(false), fade);
        track.TransitionToNext(action, true);
    }

    public void ChangeAudioValues(AudioLoop track, AudioTrackSettings.TrackAlterationConfiguration alteration)
    {
        float duration;
        switch (alteration.m_FadeMode)
        {
            case FadeOutMode.INSTANT: duration = 0f; break;
            // DEFAULT borrows the fade-in duration and ignores the one in the command.
            case FadeOutMode.DEFAULT: duration = m_FadeInDuration; break;
            case FadeOutMode.FADE: duration = alteration.m_FadeDuration; break;
            default:
                duration = alteration.m_FadeDuration;
                Log.Warning("Unknown fade mode: " + alteration.m_FadeMode);
                break;
        }
        var values = alteration.m_AudioSettings?.AllValues ?? new AudioValues();
        track.TransitionToNext(new AudioChangeValues(track, values, duration), true);
    }

    /// <summary>
    /// Puts a bare clip, one without a definition, on the DEFAULT track. A pitch of -100 leaves the
    /// pitch alone; another value is set at once, while the volume is brought to 0 and before the
    /// clip changes.
    /// </summary>
    public void PlayAudioOnDefaultTrack(AudioClip clip, float volume, float pitch)
    {
        var track = GetAudioLoop(AudioTrackSettings.TrackID.DEFAULT);
        if (track == null) return;
        var chain = new SequentialAudioActions(
            new AudioChangeValues(track, new AudioValues(true, 0f, pitch != -100f, pitch), 0f),
            new AudioChangeClip(clip, track.GetAudioMixerGroup(AudioType.MUSIC)),
            new AudioChangeValues(track, new AudioValues(true, volume, false, 1f), m_FadeInDuration));
        track.TransitionToNext(chain, true);
    }
}

/// <summary>Hands its track commands to the manager: screens, the level director and triggers use it.</summary>
public sealed class AudioLoopStarter : Component
{
    public bool m_PlayOnAwake;
    public AudioTrackSettings[] m_AudioTracks = Array.Empty<AudioTrackSettings>();

    /// <summary>
    /// If no manager exists at this moment the commands are not applied, and nothing retries them
    /// until ApplyAudioSettings is called again.
    /// </summary>
    protected override void OnCreated()
    {
        if (m_PlayOnAwake) ApplyAudioSettings();
    }

    public void ApplyAudioSettings()
    {
        var manager = AudioLoopManager.Instance;
        if (manager != null) manager.ChangeAudioLoops(m_AudioTracks);
    }

    /// <summary>
    /// Changes the stored command in place, to be heard at the next ApplyAudioSettings. The mode
    /// stays as it is, so a STOP command still stops. An id without a command is ignored.
    /// </summary>
    public void ReplaceAudioLoop(AudioLoopTypeDefinition definition, AudioTrackSettings.TrackID id)
    {
        var command = GetTrackByID(id);
        if (command != null) command.TrackPlaySettings.AudioSettings = definition;
    }

    public AudioTrackSettings? GetTrackByID(AudioTrackSettings.TrackID id) => m_AudioTracks.FirstOrDefault(t => t.ID == id);
}
