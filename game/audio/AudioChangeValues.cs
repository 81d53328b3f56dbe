/*
 * Moves pitch with a tween on the source, and volume with a routine that writes to the linear
 * volume of the source's mixer group. Only the volume part reports completion; a pitch tween may
 * still be running when onDone is called. The routine runs on m_FadeRunner, so stopping that
 * component's routines ends the fade before onDone.
 */
using System.Collections;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Tweening;
using Quillon.General;

namespace Nimbrel.Audio;

/// <summary>Fades pitch on the source and volume on the source's mixer group.</summary>
public sealed class AudioChangeValues : AudioAction
{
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
            // Tagging the tween with the source lets AudioLoop.StopAllFades find it through
            // KillTweensOf.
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
        if (group == null || group.GetLinearVolume() == target)
        {
            onDone?.Invoke();
            yield break;
        }
        float start = group.GetLinearVolume();
        if (m_Duration <= 0f)
        {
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
        // A rise from near silence mutes the source itself for one frame, until the loop sets it
        // back to 1.
        if (start < 0.01f && !falling) source.Volume = 0f;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / m_Duration;
            // A falling fade reads the curve as the volume still left: from 0.8 to 0.2, a curve
            // value of 0.75 gives p = 0.25 and a volume of 0.65.
            float p = m_FadeCurve == null ? t : falling ? 1f - m_FadeCurve.Evaluate(t) : m_FadeCurve.Evaluate(t);
            group.SetLinearVolume(start + (target - start) * Math.Clamp(p, 0f, 1f));
            yield return null;
            source.Volume = 1f;
            if (t > 1f)
            {
                // Lands on the exact target even when the curve ends elsewhere.
                group.SetLinearVolume(target);
                onDone?.Invoke();
                yield break;
            }
        }
    }
}
