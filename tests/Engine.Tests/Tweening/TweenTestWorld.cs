using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A fresh world whose tween manager the tests step by hand.</summary>
internal static class TweenTestWorld
{
    public const float Frame = 1f / 60f;

    public static TweenManager Fresh()
    {
        World.CreateNew();
        return TweenManager.Instance;
    }

    public static void Steps(this TweenManager manager, int frames, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) manager.Step(delta, delta);
    }

    /// <summary>Steps until the tween is complete; returns the number of steps taken.</summary>
    public static int StepsUntilComplete(this TweenManager manager, Tween tween, float delta = Frame, int max = 10000)
    {
        for (int i = 1; i <= max; i++)
        {
            manager.Step(delta, delta);
            if (tween.IsComplete || !tween.IsActive) return i;
        }
        return -1;
    }
}
