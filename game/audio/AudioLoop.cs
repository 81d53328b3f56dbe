/*
 * Applies actions to the main source and, for a cross-fade, swaps the two sources so the old clip
 * plays on while the main one is free for the next clip. Volume fades act on mixer groups, so each
 * swap also moves to the next group of the wanted type. A cross-fade calls
 * FadeOutOnTransitionAudioSource first, then TransitionToNext with the group it returned and
 * stopAllFades false.
 */
using Engine.Audio;
using Engine.Tweening;

namespace Nimbrel.Audio;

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

    public void TransitionToNext(AudioAction action, bool stopAllFades)
    {
        // False keeps a fade-out alive that FadeOutOnTransitionAudioSource has just started.
        if (stopAllFades) StopAllFades();
        action.Apply(m_AudioSource, null);
    }

    public void StopAllFades()
    {
        Tween.KillTweensOf(m_AudioSource);
        Tween.KillTweensOf(m_TransitionAudioSource);
        StopAllRoutines();
        m_TransitionAudioSource.Stop();
    }

    public AudioMixerGroup? FadeOutOnTransitionAudioSource(AudioAction fadeOut, AudioLoopManager.AudioType nextType)
    {
        StopAllFades();
        (m_AudioSource, m_TransitionAudioSource) = (m_TransitionAudioSource, m_AudioSource);
        // The new main source starts from the outgoing pitch, so a sound that doesn't change pitch
        // keeps it.
        m_AudioSource.Pitch = m_TransitionAudioSource.Pitch;
        var data = GetAudioMixerData(nextType);
        AudioMixerGroup? next = null;
        if (data != null && data.m_MixerGroups.Length > 0)
        {
            // Wraps round: with two groups the index goes 0, 1, 0.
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
    /// Volume here is the source's own, not that of its mixer group, where fades happen.
    /// </summary>
    public bool IsPlaying() => m_AudioSource.Clip != null && m_AudioSource.IsPlaying && m_AudioSource.Volume > 0f;
}
