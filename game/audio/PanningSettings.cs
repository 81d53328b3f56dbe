/*
 * Sets the stereo position of a source for a sound: a fixed value, a tween between two values, or
 * a random draw.
 */
using Engine.Audio;
using Engine.Tweening;

namespace Nimbrel.Audio;

/// <summary>How a sound effect is panned between the speakers.</summary>
[Serializable]
public sealed class PanningSettings
{
    public enum PanningType { Default = 0, Transition = 1, Random = 2 }

    public PanningType _PanningType = PanningType.Default;
    public float StereoPan;
    public float StereoPanStart;
    public float StereoPanDestination;
    public float StereoPanDuration;
    public Ease StereoPanCurve = Ease.Linear;
    public float RandomMin;
    public float RandomMax = 1f;

    public void ApplyPanningSettings(AudioSource source)
    {
        switch (_PanningType)
        {
            case PanningType.Default:
                source.PanStereo = StereoPan;
                break;
            case PanningType.Transition:
                // Placed before the tween is made, because the tween reads its starting point from
                // the source.
                source.PanStereo = StereoPanStart;
                Tween.To(() => source.PanStereo, p => source.PanStereo = p, StereoPanDestination, StereoPanDuration).SetEase(StereoPanCurve).SetTarget(source);
                break;
            case PanningType.Random:
                // Draws from the sound effects' shared random source, so replacing that source
                // with a seeded one also makes these positions repeatable.
                source.PanStereo = SoundEffectTypeDefinition.Random.Range(RandomMin, RandomMax);
                break;
        }
    }
}
