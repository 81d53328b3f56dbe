/*
 * OnEventCameraShake draws a random shift and, after m_Delay, punches the local position by it.
 * All draws go through m_Random, so UseRandom decides the sequence of shakes.
 */
using System.Numerics;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>Punches its (camera) object by a random shift after a delay.</summary>
public class TweenCamShake : Component
{
    private static readonly int[] s_Signs = { -1, 1 };

    public float m_Delay;
    public float m_PositionShiftMax = 1f;
    public float m_PositionShiftMin = 0.5f;
    public float m_Duration = 0.5f;
    public float m_Elasticity = 1f;
    public int m_Vibratio = 10;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    public void OnEventCameraShake()
    {
        // Drawn when the event arrives, whereas the duration, vibration and elasticity are read
        // when the timer fires.
        var shift = GetRandomPositionShift();
        Timers.Schedule(m_Delay, () => Transform.PunchLocalPosition(shift, m_Duration, m_Vibratio, m_Elasticity), this);
    }

    public float RandomShift(float min, float max) => m_Random.Range(min, max);

    /// <summary>
    /// Each axis draws size and sign separately. Limits of 0.5 and 1 give a shift of 0.5 to 1
    /// either way, so no axis stays still.
    /// </summary>
    public Vector3 GetRandomPositionShift() => new(
        RandomShift(m_PositionShiftMin, m_PositionShiftMax) * ChooseRandom(s_Signs),
        RandomShift(m_PositionShiftMin, m_PositionShiftMax) * ChooseRandom(s_Signs),
        RandomShift(m_PositionShiftMin, m_PositionShiftMax) * ChooseRandom(s_Signs));

    public int ChooseRandom(int[] choices)
    {
        ArgumentNullException.ThrowIfNull(choices);
        // The array needs at least one entry, as an empty one has nothing to pick.
        return choices[m_Random.Range(0, choices.Length)];
    }
}
