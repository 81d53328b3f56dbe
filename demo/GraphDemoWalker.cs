using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.Demo;

/// <summary>A figure whose steps between nodes are linear tweens of 0.3 s.</summary>
public sealed class GraphDemoWalker : Character
{
    public const float StepTime = 0.3f;

    public override bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        if (!base.MoveToNode(node, direction, skipAnimation)) return false;
        if (!skipAnimation) Transform.TweenPosition(node!.GetPosition(), StepTime).SetEase(Ease.Linear).OnComplete(() => OnMoveEnd(false));
        return true;
    }
}
