namespace Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Kills the current world's tweens on <paramref name="target"/>; returns how many.</summary>
    public static int KillTweensOf(object? target, bool complete = false) => TweenManager.Instance.KillTweensOf(target, complete);

    public static int KillById(object? id, bool complete = false) => TweenManager.Instance.KillById(id, complete);

    public static int KillAll(bool complete = false) => TweenManager.Instance.KillAll(complete);

    public static bool IsTweening(object? target) => TweenManager.Instance.IsTweening(target);

    /// <summary>Alive tweens of the current world.</summary>
    public static int ActiveCount => TweenManager.Instance.ActiveCount;
}
