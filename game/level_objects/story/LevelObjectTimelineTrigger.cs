using Engine.Timeline;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Plays a cut-scene timeline from its start; a reset stops it.</summary>
public class LevelObjectTimelineTrigger : Component, IResetableEvents
{
    public PlayableDirector? m_TimelineDirector;

    public void OnEventPlayTimeline()
    {
        if (m_TimelineDirector is null) return;
        m_TimelineDirector.Stop();
        m_TimelineDirector.Play();
    }

    public virtual void OnReset() => m_TimelineDirector?.Stop();
}
