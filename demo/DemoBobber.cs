using Engine.Tweening;

namespace Nimbrel.Demo;

/// <summary>Bobs up and down on an endless yoyo tween.</summary>
public sealed class DemoBobber : Component
{
    protected override void OnStarted()
        => Transform.TweenLocalPositionY(Transform.LocalPosition.Y + 1f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
}
