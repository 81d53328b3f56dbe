using Engine.Runtime;

namespace Nimbrel.LevelObjects;

/// <summary>Runs a set of tween animations together; <see cref="RunOnStart"/> says whether they play from the start.</summary>
public class TweenAnimationManager : Component
{
    public bool m_RunOnStart = true;
    public List<TweenAnimation> m_TweenAnimations = new();

    public bool RunOnStart => m_RunOnStart;
}
