/*
 * Turns a rotation, read and written through two delegates, towards Euler angles. Begin captures
 * the start and resolves the end for the chosen mode, and Apply then maps eased progress and the
 * loop number to a rotation for the setter. Shortest and Beyond360 work out each pose from the
 * captured start, while additive mode applies only the step since its last call to whatever the
 * getter returns now.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>A rotation tween towards Euler angles (degrees), the short way, beyond 360° or additive.</summary>
public sealed class RotationTween : Tween
{
    private readonly Func<Quaternion> m_Getter;
    private readonly Action<Quaternion> m_Setter;
    private readonly Vector3 m_EndEuler;
    private bool m_Relative;
    private Quaternion m_StartRotation, m_EndRotation;
    private Vector3 m_StartEuler, m_EndEulerResolved;
    private Vector3 m_Applied; // additive: the part of the turn already applied

    internal RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, double duration, RotateMode mode)
        : base(duration, Easing.DefaultEase)
    {
        m_Getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_EndEuler = endEuler;
        Mode = mode;
    }

    public RotateMode Mode { get; }

    /// <summary>The angles count from the start rotation (always so in additive mode).</summary>
    public RotationTween SetRelative(bool relative = true)
    {
        // Begin has already used the flag to resolve the end by then, so a later change would do
        // nothing.
        if (m_Begun) throw new InvalidOperationException("A tween cannot become relative after it started.");
        m_Relative = relative;
        return this;
    }

    private protected override void Begin()
    {
        m_StartRotation = m_Getter();
        m_Applied = Vector3.Zero;
        switch (Mode)
        {
            case RotateMode.Shortest:
                m_EndRotation = m_Relative
                    ? Quaternion.Normalize(m_StartRotation * Rotation.Euler(m_EndEuler))
                    : Rotation.Euler(m_EndEuler);
                break;
            case RotateMode.Beyond360:
                m_StartEuler = Rotation.ToEuler(m_StartRotation);
                m_EndEulerResolved = m_Relative ? m_StartEuler + m_EndEuler : m_EndEuler;
                break;
        }
    }

    private protected override void Apply(float eased, int loop)
    {
        int extra = m_LoopType == LoopType.Incremental ? loop : 0;
        switch (Mode)
        {
            case RotateMode.Shortest:
            {
                Quaternion a = m_StartRotation, b = m_EndRotation;
                if (extra > 0)
                {
                    // The turn goes on the right, as in Begin, so start * change gives the end.
                    // With a start of 0° and an end of 90° about one axis, loop 2 runs from 180°
                    // to 270°.
                    var change = Quaternion.Normalize(Quaternion.Inverse(m_StartRotation) * m_EndRotation);
                    for (int i = 0; i < extra; i++) a = Quaternion.Normalize(a * change);
                    b = Quaternion.Normalize(a * change);
                }
                m_Setter(eased == 0f ? a : eased == 1f ? b : Quaternion.Slerp(a, b, eased));
                break;
            }
            case RotateMode.Beyond360:
            {
                var change = m_EndEulerResolved - m_StartEuler;
                var a = m_StartEuler + change * extra;
                var euler = eased == 1f ? a + change : a + change * eased;
                // Adding the difference back to the start can miss the requested angles by a
                // rounding error, so the first loop lands on them directly.
                if (extra == 0 && eased == 1f) euler = m_EndEulerResolved;
                m_Setter(Rotation.Euler(euler));
                break;
            }
            default:
            {
                var amount = m_EndEuler * (extra + eased);
                // With 90° asked for, going from eased 0.5 to 0.75 turns by 67.5 - 45 = 22.5°.
                // When eased falls, the delta is negative and takes the turn back.
                var delta = amount - m_Applied;
                m_Applied = amount;
                if (delta != Vector3.Zero) m_Setter(Quaternion.Normalize(m_Getter() * Rotation.Euler(delta)));
                break;
            }
        }
    }
}
