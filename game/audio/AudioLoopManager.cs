/*
 * Turns each track command into a chain of audio actions and hands it to the matching AudioLoop.
 * ChangeAudioLoops finds the track by ID and picks a method by mode; playing may first wait for a
 * clip to load, then PlayAudioLoop builds the chain for the chosen fade mode. The manager's own
 * mode and durations apply wherever a command says DEFAULT. Except for the second half of a
 * cross-fade, chains are started with running fades stopped, so a new command replaces the one in
 * progress on that track.
 */
using Engine.Audio;
using Engine.Mathematics;
using Quillon.General;

namespace Nimbrel.Audio;

/// <summary>Owns the four music and ambience tracks and applies track commands to them.</summary>
public sealed class AudioLoopManager : Singleton<AudioLoopManager>
{
    public enum AudioType { MUSIC = 0, SFX = 1 }

    public enum FadeInMode { DEFAULT = 0, INSTANT = 1, CROSSFADE = 2, OUTIN = 3, ONLYIN = 4, ONLYOUT = 5 }

    public enum FadeOutMode { DEFAULT = 0, INSTANT = 1, FADE = 2 }

    public AudioLoop[] m_AudioLoops = Array.Empty<AudioLoop>();
    /// <summary>
    /// Must name a real mode: left at DEFAULT, PlayAudioLoop falls to its warning branch and starts
    /// nothing.
    /// </summary>
    public FadeInMode m_FadeInMode = FadeInMode.CROSSFADE;
    public float m_FadeInDuration = 2f;
    public float m_FadeOutDuration = 2f;

    public void ChangeAudioLoops(IEnumerable<AudioTrackSettings> commands)
    {
        foreach (var command in commands)
        {
            var track = GetAudioLoop(command.ID);
            // A command for an unknown track is skipped and the rest still run.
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
        // The command object is read when the load ends, so fade settings changed while waiting
        // take effect.
        handle.Completed += _ =>
        {
            // The manager or the track may be gone by then, and a load without a result leaves the
            // track as it was.
            if (handle.Result != null && IsAlive(this) && IsAlive(track)) PlayAudioLoop(track, play, handle.Result);
        };
    }

    public void PlayAudioLoop(AudioLoop track, AudioTrackSettings.TrackPlayConfiguration play, AudioClip clip)
    {
        var def = play.m_AudioSettings!;
        var group = track.GetAudioMixerGroup(def.Type);
        FadeInMode mode;
        float duration;
        AnimationCurve? outCurve = null, inCurve = null;
        // An explicit mode brings its own duration and curves, even a duration of 0, which applies
        // volumes without a gradual fade. With DEFAULT the command's duration and curves are
        // ignored.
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
        // Leaves pitch alone, so the old clip does not bend while it fades.
        var fadeOut = new AudioChangeValues(track, new AudioValues(true, 0f, false, 1f), duration, outCurve);
        var fadeIn = new AudioChangeValues(track, values, duration, inCurve);
        var instant = new AudioChangeValues(track, values, 0f);
        // Silences the group but already sets the new pitch, so the clip starts at its pitch and
        // fadeIn only has volume left to raise.
        var mute = new AudioChangeValues(track, new AudioValues(true, 0f, def.ChangePitch, def.Pitch), 0f);

        var main = track.AudioSource;
        // Stays false for a source without a clip, so "not different" covers both the same clip
        // and none.
        bool different = main.Clip != null && main.Clip != clip;
        bool playing = track.IsPlaying();

        switch (mode)
        {
            case FadeInMode.INSTANT:
                track.TransitionToNext(new SequentialAudioActions(Clip(group), instant, playAction), true);
                break;
            case FadeInMode.CROSSFADE:
                // The swap comes first, so the second call works on the freed source and its new
                // group while the old clip fades. The same clip already playing only gets fadeIn
                // and is not restarted.
                if (playing && different)
                {
                    var next = track.FadeOutOnTransitionAudioSource(fadeOut, def.Type);
                    track.TransitionToNext(new SequentialAudioActions(Clip(next), mute, playAction, fadeIn), false);
                }
                else if (different || !track.IsPlaying())
                    track.TransitionToNext(new SequentialAudioActions(Clip(group), mute, playAction, fadeIn), true);
                else
                    track.TransitionToNext(fadeIn, true);
                break;
            case FadeInMode.OUTIN:
                // One source does it all: the old clip reaches silence before the clip changes.
                // With the same clip or none there is no muting, so fadeIn starts from the group's
                // current volume.
                if (playing && different)
                    track.TransitionToNext(new SequentialAudioActions(fadeOut, Clip(group), playAction, fadeIn), true);
                else if (!different)
                    track.TransitionToNext(new SequentialAudioActions(Clip(group), playAction, fadeIn), true);
                else
                    track.TransitionToNext(new SequentialAudioActions(Clip(group), mute, playAction, fadeIn), true);
                break;
            case FadeInMode.ONLYIN:
                // Mutes first even if the same clip is playing, so the rise starts from silence.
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
    /// Fades the group to 0 and leaves the source itself running; a null stop or DEFAULT uses
    /// m_FadeOutDuration without a curve.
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
        // Order matters: pausing first would cut the fade-out off, and fading in before resuming
        // would go unheard.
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
            // DEFAULT takes the fade-in duration here, unlike StopAudioLoop, which takes the
            // fade-out one.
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

    public void PlayAudioOnDefaultTrack(AudioClip clip, float volume, float pitch)
    {
        var track = GetAudioLoop(AudioTrackSettings.TrackID.DEFAULT);
        if (track == null) return;
        // A pitch of -100 means keep the current one. The old clip's group is silenced before the
        // clip and group change, and the last step raises the music group to the given volume.
        var chain = new SequentialAudioActions(
            new AudioChangeValues(track, new AudioValues(true, 0f, pitch != -100f, pitch), 0f),
            new AudioChangeClip(clip, track.GetAudioMixerGroup(AudioType.MUSIC)),
            new AudioChangeValues(track, new AudioValues(true, volume, false, 1f), m_FadeInDuration));
        track.TransitionToNext(chain, true);
    }
}
