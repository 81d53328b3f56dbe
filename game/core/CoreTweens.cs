using System.Numerics;
using Engine.Tweening;

namespace Nimbrel.Core;

/// <summary>The few tweens the node graph and characters make, in one place.</summary>
internal static class CoreTweens
{
    /// <summary>World position of a transform, linear; the completion runs at the end or on a completing kill.</summary>
    public static Tween MovePosition(Transform target, Vector3 to, float duration, Action onComplete)
        => target.TweenPosition(to, duration).SetEase(Ease.Linear).OnComplete(onComplete);

    /// <summary>Local y of a transform with the default ease.</summary>
    public static Tweener<float> LocalY(Transform target, float to, float duration) => target.TweenLocalPositionY(to, duration);

    /// <summary>Local y through (value, duration) legs, one after the other.</summary>
    public static Tween LocalYSequence(Transform target, IReadOnlyList<(float y, float duration)> legs)
    {
        var sequence = Tween.Sequence().SetTarget(target);
        foreach (var (y, d) in legs) sequence.Append(target.TweenLocalPositionY(y, d));
        return sequence;
    }

    /// <summary>
    /// A given-away object rises to (0, 2, 0) in 0.6 s, then turns towards no rotation in endless incremental
    /// loops of 1 s until it is stopped. An endless loop cannot sit inside a sequence, so the loop is the handle:
    /// it waits out the rise, and killing it stops the rise too. The shrink that would follow the loop never comes.
    /// </summary>
    public static Tween GiveAway(Transform held)
    {
        var rise = held.TweenLocalPosition(new Vector3(0, 2, 0), 0.6f);
        return held.TweenLocalRotation(Vector3.Zero, 1f).SetDelay(0.6f).SetLoops(-1, LoopType.Incremental).OnKill(() => rise.Kill());
    }
}
