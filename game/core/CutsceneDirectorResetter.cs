/*
 * Puts the cut-scene timeline back to time zero whenever the level director raises its reset
 * event. It listens only while enabled, and looks up the director and the timeline again later if
 * the lookup at creation found nothing.
 */
using Engine.Timeline;

namespace Nimbrel.Core;

/// <summary>Rewinds the cut-scene timeline on its object to its start when the level resets.</summary>
public class CutsceneDirectorResetter : Component
{
    protected LevelDirector? m_LevelDirector;
    protected PlayableDirector? m_CutsceneDirector;
    /// <summary>
    /// The director whose event was joined, so OnDisabled leaves that same one even if
    /// m_LevelDirector has changed since.
    /// </summary>
    private LevelDirector? m_Subscribed;

    protected override void OnCreated()
    {
        m_LevelDirector = LevelDirector.Instance;
        m_CutsceneDirector = GetComponent<PlayableDirector>();
    }

    protected override void OnEnabled()
    {
        if (m_LevelDirector == null) m_LevelDirector = LevelDirector.Instance;
        if (m_LevelDirector == null) return;
        m_LevelDirector.LevelResetEvent += Reset;
        m_Subscribed = m_LevelDirector;
    }

    protected override void OnDisabled()
    {
        if (m_Subscribed is not null) m_Subscribed.LevelResetEvent -= Reset;
        m_Subscribed = null;
    }

    public void Reset()
    {
        if (m_CutsceneDirector == null) m_CutsceneDirector = GetComponent<PlayableDirector>();
        if (m_CutsceneDirector == null) return;
        m_CutsceneDirector.InitialTime = 0;
        m_CutsceneDirector.Time = m_CutsceneDirector.InitialTime;
        // Evaluate applies the new time to the animated objects now, without waiting for playback.
        m_CutsceneDirector.Evaluate();
    }
}
