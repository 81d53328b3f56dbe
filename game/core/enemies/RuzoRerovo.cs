/*
 * Adds a laugh to the hacker by setting an animator trigger, once in Initialize if m_LaughAtStart
 * is on and again when the level ends by death.
 */
namespace Nimbrel.Core;

/// <summary>The dark hacker: laughs at the start and whenever the player dies.</summary>
public class RuzoRerovo : Hacker
{
    public bool m_LaughAtStart;
    private LevelDirector? m_LaughDirector;

    public override void Initialize()
    {
        base.Initialize();
        var director = LevelDirector.Instance;
        if (director == null) return;
        // The base method returns early on a repeated call but this one goes on, so the handler is
        // removed before it is added and stays subscribed once.
        director.OnLevelEndEvent -= OnPlayerDefeat;
        director.OnLevelEndEvent += OnPlayerDefeat;
        m_LaughDirector = director;
        if (m_LaughAtStart && m_Animator != null) m_Animator.SetTrigger("Laugh");
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        if (m_LaughDirector is not null) m_LaughDirector.OnLevelEndEvent -= OnPlayerDefeat;
        m_LaughDirector = null;
    }

    public void OnPlayerDefeat(LevelDirector.LevelEndReason reason)
    {
        if (reason == LevelDirector.LevelEndReason.Death && m_Animator != null) m_Animator.SetTrigger("Laugh");
    }
}
