/*
 * Builds audio transitions out of small steps that act on one AudioSource. A step's Apply does its
 * work and then calls onDone: at once for clip, play and pause, and from a routine when the volume
 * fades. SequentialAudioActions starts the next step from that callback, so a step that never
 * reports would hold up those behind it. Volume is faded on the source's mixer group, so an
 * AudioChangeClip that assigns the group belongs before the fade.
 */
using System.Collections;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.Tweening;
using Quillon.General;

namespace Nimbrel.Audio;

/// <summary>Volume and pitch that an action moves a source to.</summary>
[Serializable]
public sealed class AudioValues
{
    /// <summary>
    /// With a flag off, the value beside it is ignored and the source keeps what it has.
    /// </summary>
    public bool m_ChangeVolume = true;
    public float m_Volume = 1f;
    public bool m_ChangePitch = true;
    public float m_Pitch = 1f;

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

/// <summary>One step of an audio transition, applied to a source; reports completion through the callback.</summary>
public abstract class AudioAction
{
    public abstract void Apply(AudioSource source, Action? onDone);
}

public abstract class ComposedAudioActions : AudioAction
{
    protected readonly List<AudioAction> m_AudioActions = new();

    protected ComposedAudioActions(params AudioAction[] actions) => m_AudioActions.AddRange(actions);

    public void AddAudioAction(AudioAction action) => m_AudioActions.Add(action);

    public IReadOnlyList<AudioAction> Actions => m_AudioActions;
}

/// <summary>Runs its actions one after another, each when the previous one reports completion.</summary>
public sealed class SequentialAudioActions : ComposedAudioActions
{
    public SequentialAudioActions(params AudioAction[] actions) : base(actions) { }

    public override void Apply(AudioSource source, Action? onDone) => ApplyFrom(0, source, onDone);

    private void ApplyFrom(int index, AudioSource source, Action? onDone)
    {
        // With two actions the calls go 0, 1, 2, and index 2 reports the end; an empty list
        // reports at once. Count is read at each step, so an action added during the run is still
        // reached.
        if (index >= m_AudioActions.Count) { onDone?.Invoke(); return; }
        m_AudioActions[index].Apply(source, () => ApplyFrom(index + 1, source, onDone));
    }
}

/// <summary>Sets the clip and the output group.</summary>
public sealed class AudioChangeClip : AudioAction
{
    public AudioClip? Clip;
    public AudioMixerGroup? m_Mixer;

    public AudioChangeClip(AudioClip? clip, AudioMixerGroup? mixer)
    {
        Clip = clip;
        m_Mixer = mixer;
    }

    public override void Apply(AudioSource source, Action? onDone)
    {
        source.Clip = Clip;
        source.OutputAudioMixerGroup = m_Mixer;
        onDone?.Invoke();
    }
}

/// <summary>Resumes a paused source or starts it.</summary>
public sealed class AudioPlay : AudioAction
{
    public override void Apply(AudioSource source, Action? onDone)
    {
        // A source already playing is left alone, so its clip does not start over.
        if (source.IsPlaying || source.IsPaused)
        {
            if (source.IsPaused) source.UnPause();
        }
        else source.Play();
        onDone?.Invoke();
    }
}

/// <summary>Pauses, or resumes and plays.</summary>
public sealed class AudioPause : AudioAction
{
    public bool m_Pause;

    public AudioPause(bool pause) => m_Pause = pause;

    public override void Apply(AudioSource source, Action? onDone)
    {
        if (m_Pause) source.Pause();
        else
        {
            source.UnPause();
            // UnPause does not start a source that was never played, hence the check and Play.
            if (!source.IsPlaying) source.Play();
        }
        onDone?.Invoke();
    }
}

/// <summary>Fades pitch on the source and volume on the source's mixer group.</summary>
public sealed class AudioChangeValues : AudioAction
{
    /// <summary>
    /// Owns the fade routine: if it goes away during a fade, the routine stops and onDone is not
    /// called.
    /// </summary>
    public Component m_FadeRunner;
    public AudioValues m_AudioSettings;
    public float m_Duration;
    public AnimationCurve? m_FadeCurve;

    public AudioChangeValues(Component fadeRunner, AudioValues values, float duration, AnimationCurve? fadeCurve = null)
    {
        m_FadeRunner = fadeRunner;
        m_AudioSettings = values;
        m_Duration = duration;
        m_FadeCurve = fadeCurve;
    }

    public override void Apply(AudioSource source, Action? onDone)
    {
        if (m_AudioSettings.ChangePitch)
        {
            // The pitch tween is not waited for; completion follows the volume fade, or comes at
            // once without one. A negative duration counts as 0.
            Tween.To(() => source.Pitch, p => source.Pitch = p, m_AudioSettings.Pitch, Math.Max(0f, m_Duration)).SetTarget(source);
        }
        if (m_AudioSettings.ChangeVolume)
        {
            m_FadeRunner.StartRoutine(Fade(source, m_AudioSettings.Volume, onDone));
        }
        else
        {
            // Nothing to wait for: completing here keeps a sequence from stalling.
            onDone?.Invoke();
        }
    }

    private IEnumerator Fade(AudioSource source, float target, Action? onDone)
    {
        var group = source.OutputAudioMixerGroup;
        // Without a group, or already at the target, there is nothing to fade, so no frame is
        // spent.
        if (group == null || group.GetLinearVolume() == target)
        {
            onDone?.Invoke();
            yield break;
        }
        float start = group.GetLinearVolume();
        if (m_Duration <= 0f)
        {
            // At time 0 the volume is set one frame later. Both branches wait a frame after
            // setting it before reporting.
            if (Time.UnscaledTime != 0)
            {
                group.SetLinearVolume(target);
                yield return null;
            }
            else
            {
                yield return null;
                group.SetLinearVolume(target);
                yield return null;
            }
            onDone?.Invoke();
            yield break;
        }
        bool falling = start > target;
        // A rise from near silence mutes the source for its first frame; the loop sets it back to
        // 1 afterwards.
        if (start < 0.01f && !falling) source.Volume = 0f;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / m_Duration;
            // For a falling fade the curve is read as the remaining level, so it should run from 1
            // to 0. From 1 to 0.2, a curve value of 0.75 gives p = 0.25 and volume 0.8.
            float p = m_FadeCurve == null ? t : falling ? 1f - m_FadeCurve.Evaluate(t) : m_FadeCurve.Evaluate(t);
            group.SetLinearVolume(start + (target - start) * Math.Clamp(p, 0f, 1f));
            yield return null;
            source.Volume = 1f;
            // Strictly above 1: a duration of 2 with steps of 0.5 gives t = 0.25, 0.5, 0.75, 1,
            // 1.25 and ends after the fifth. The exact target is then set, whatever the curve
            // ended on.
            if (t > 1f)
            {
                group.SetLinearVolume(target);
                onDone?.Invoke();
                yield break;
            }
        }
    }
}
