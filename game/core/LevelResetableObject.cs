/*
 * Lets a component join the director's three reset passes by overriding the OnLevel hooks;
 * OnStarted subscribes and remembers the director, and OnDestroyed unsubscribes from that same
 * one.
 */
namespace Nimbrel.Core;

/// <summary>Base of scene components that follow the level director's pre-reset, reset and post-reset events.</summary>
public abstract class LevelResetableObject : Component
{
    private LevelDirector? m_SubscribedDirector;

    protected override void OnStarted()
    {
        var director = LevelDirector.Instance;
        if (director == null) return;
        director.LevelPreResetEvent += PreReset;
        director.LevelResetEvent += Reset;
        director.LevelPostResetEvent += PostReset;
        m_SubscribedDirector = director;
    }

    protected override void OnDestroyed()
    {
        var director = m_SubscribedDirector;
        m_SubscribedDirector = null;
        // Tests the reference itself, so the handlers also come off a director that was destroyed
        // first. Clearing the field beforehand makes a second call do nothing.
        if (director is null) return;
        director.LevelPreResetEvent -= PreReset;
        director.LevelResetEvent -= Reset;
        director.LevelPostResetEvent -= PostReset;
    }

    public virtual void PreReset() => OnLevelPreReset();
    public virtual void Reset() => OnLevelReset();
    public virtual void PostReset() => OnLevelPostReset();

    public virtual void OnLevelPreReset() { }
    public virtual void OnLevelReset() { }
    public virtual void OnLevelPostReset() { }
}
