/*
 * Wraps the general tween factories for the properties of a transform. Each method passes a getter
 * and a setter that go through the transform on every call, so a tween works on the live value and
 * not on a copy. The factory hands the new tween to the current world's manager, and SetTarget
 * then ties it to the transform, which is what KillTweens searches for. The tween is returned, so
 * callers can go on configuring it.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform; each has the transform as its target, so it dies with its object. Other modules
/// add their targets the same way, e.g. <c>Tween.To(() =&gt; group.Alpha, a =&gt; group.Alpha = a, 1f, 0.3f).SetTarget(group)</c>.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// The end is a world position; use TweenLocalPosition when the movement should follow a moving
    /// parent.
    /// </summary>
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, to, duration).SetTarget(transform);

    /// <summary>
    /// Writes all three axes at each step, so it competes with single-axis tweens running on the
    /// same transform.
    /// </summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration).SetTarget(transform);

    /// <summary>Only the local x; y and z stay free for other tweens.</summary>
    public static Tweener<float> TweenLocalPositionX(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.LocalPosition.X, v => { var p = transform.LocalPosition; p.X = v; transform.LocalPosition = p; }, to, duration).SetTarget(transform);

    /// <summary>
    /// Reads the whole vector afresh and replaces only y, so what an x or z tween wrote in the same
    /// frame is kept.
    /// </summary>
    public static Tweener<float> TweenLocalPositionY(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.LocalPosition.Y, v => { var p = transform.LocalPosition; p.Y = v; transform.LocalPosition = p; }, to, duration).SetTarget(transform);

    /// <summary>
    /// Works on z as the methods above do on x and y, so three tweens with different eases can
    /// drive one position.
    /// </summary>
    public static Tweener<float> TweenLocalPositionZ(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.LocalPosition.Z, v => { var p = transform.LocalPosition; p.Z = v; transform.LocalPosition = p; }, to, duration).SetTarget(transform);

    /// <summary>
    /// The end is the new scale itself, not a factor on the current one.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, to, duration).SetTarget(transform);

    /// <summary>
    /// A uniform value of 2 takes a scale of (1, 3, 1) to (2, 2, 2), so uneven proportions are lost
    /// on the way.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float uniform, float duration) =>
        transform.TweenScale(new Vector3(uniform), duration);

    /// <summary>
    /// The y and z scales are read again at each step and written back unchanged.
    /// </summary>
    public static Tweener<float> TweenScaleX(this Transform transform, float to, float duration) =>
        Tween.To(() => transform.LocalScale.X, v => { var s = transform.LocalScale; s.X = v; transform.LocalScale = s; }, to, duration).SetTarget(transform);

    /// <summary>World rotation, the short way.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Tween.To(() => transform.Rotation, v => transform.Rotation = v, to, duration).SetTarget(transform);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static RotationTween TweenRotation(this Transform transform, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Rotate(() => transform.Rotation, v => transform.Rotation = v, toEuler, duration, mode).SetTarget(transform);

    /// <summary>
    /// Takes the short way, so it cannot show a full turn; the Euler overload with Beyond360 can.
    /// </summary>
    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Tween.To(() => transform.LocalRotation, v => transform.LocalRotation = v, to, duration).SetTarget(transform);

    /// <summary>
    /// The mode decides the path: (0, 1080, 0) is the same orientation as no rotation, so Shortest
    /// ends there without the three turns that Beyond360 makes.
    /// </summary>
    public static RotationTween TweenLocalRotation(this Transform transform, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Rotate(() => transform.LocalRotation, v => transform.LocalRotation = v, toEuler, duration, mode).SetTarget(transform);

    /// <summary>
    /// The offset is punch times a decaying sine of the eased progress. With vibrato 10, progress
    /// 0.05 is the top of the first swing and gives 0.95 of the punch. Elasticity 0 removes the
    /// swings to the other side.
    /// </summary>
    public static CustomTween<Vector3> PunchLocalPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Punches the local scale by <paramref name="punch"/> (added to the scale) and springs back.</summary>
    public static CustomTween<Vector3> PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>
    /// The wave scales the angles before they become a rotation, which is then applied on top of
    /// the start rotation.
    /// </summary>
    public static CustomTween<Quaternion> PunchLocalRotation(this Transform transform, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.PunchRotation(() => transform.LocalRotation, v => transform.LocalRotation = v, punchEuler, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>
    /// Strength is per axis, so a zero keeps that axis still. Without a seed, one is drawn from the
    /// manager during this call, so the order of such calls affects the shakes they get.
    /// </summary>
    public static CustomTween<Vector3> ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tween.Shake(() => transform.Position, v => transform.Position = v, duration, strength, vibrato, randomness, fadeOut, seed).SetTarget(transform);

    /// <summary>
    /// The offsets are added to the local position, so the shake moves along with the parent.
    /// </summary>
    public static CustomTween<Vector3> ShakeLocalPosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tween.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, seed).SetTarget(transform);

    /// <summary>
    /// Strength is in Euler degrees. With fadeOut, vibrato 10 over 0.5 s gives five shakes at 100,
    /// 80, 60, 40 and 20 percent of it.
    /// </summary>
    public static CustomTween<Quaternion> ShakeLocalRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tween.ShakeRotation(() => transform.LocalRotation, v => transform.LocalRotation = v, duration, strength, vibrato, randomness, fadeOut, seed).SetTarget(transform);

    /// <summary>
    /// The offsets are added to the scale, not multiplied, so a strength larger than the current
    /// scale can turn an axis negative.
    /// </summary>
    public static CustomTween<Vector3> ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Tween.Shake(() => transform.LocalScale, v => transform.LocalScale = v, duration, strength, vibrato, randomness, fadeOut, seed).SetTarget(transform);

    /// <summary>Jumps to a world position: an arc <paramref name="jumpPower"/> high over the straight move, <paramref name="jumps"/> times.</summary>
    public static CustomTween<Vector3> Jump(this Transform transform, Vector3 to, float jumpPower, int jumps, float duration) =>
        Tween.Jump(() => transform.Position, v => transform.Position = v, to, jumpPower, jumps, duration).SetTarget(transform);

    /// <summary>
    /// The arc rises along local y. Two jumps with a jumpPower of 3 peak at progress 0.25 and 0.75,
    /// each 3 * 4 * 0.5 * 0.5 = 3 above the straight line; fewer than one jump counts as one.
    /// </summary>
    public static CustomTween<Vector3> LocalJump(this Transform transform, Vector3 to, float jumpPower, int jumps, float duration) =>
        Tween.Jump(() => transform.LocalPosition, v => transform.LocalPosition = v, to, jumpPower, jumps, duration).SetTarget(transform);

    /// <summary>Kills the tweens on this transform (and sequences holding one); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.KillTweensOf(transform, complete);
}
