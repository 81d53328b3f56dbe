/*
 * Works on animateObjects, which is either a custom list or collected from its own object at
 * start. Disabling kills the running tweens without completing them; playing again still works
 * because TweenAnimation.Restart builds a new tween when the old one is no longer active.
 */
namespace Nimbrel.LevelObjects;

/// <summary>Restarts, rewinds or kills the tween animations of its object together; <see cref="RunOnStart"/> plays them when enabled.</summary>
public class TweenAnimationManager : Component
{
    public bool runOnStart = true;
    public bool m_UseCustomList;
    public List<TweenAnimation> animateObjects = new();

    public bool RunOnStart => runOnStart;

    protected override void OnEnabled()
    {
        if (runOnStart) OnEventPlayAnimations();
    }

    protected override void OnStarted()
    {
        // Collecting replaces the list, so a custom one must be left alone.
        if (!m_UseCustomList) GetTweenAnimations();
        if (runOnStart) OnEventPlayAnimations();
    }

    protected override void OnDisabled() => OnEventKillAndCompleteAnimations(false);

    public void GetTweenAnimations() => animateObjects = GetComponents<TweenAnimation>().ToList();

    public void OnEventPlayAnimations()
    {
        foreach (var a in animateObjects) if (IsAlive(a)) a.Restart();
    }

    public void OnEventRewindAnimations()
    {
        foreach (var a in animateObjects) if (IsAlive(a)) a.Rewind();
    }

    public void OnEventKillAndCompleteAnimations(bool complete)
    {
        foreach (var a in animateObjects)
        {
            // An animation that was never built, or whose tween has already been killed, has
            // nothing to stop.
            if (IsAlive(a) && a.Tween is { IsActive: true } tween) tween.Kill(complete);
        }
    }
}
