/*
 * Turns a scene event into one analytics call, chosen by m_EventName, with the texts set on the
 * component.
 */
using Nimbrel.Flow;

namespace Nimbrel.LevelObjects;

/// <summary>Sends a puzzle or position event of the level to analytics.</summary>
public class LevelObjectAnalyticsEventTrigger : Component
{
    public enum EventName
    {
        PUZZLE_STARTED = 0,
        PUZZLE_STEP = 1,
        PUZZLE_FINISHED = 2,
        REACHED_POSITION = 3,
    }

    public EventName m_EventName;
    public string m_PuzzleName = "";
    /// <summary>
    /// Sent together with the puzzle name for PUZZLE_STEP and alone for REACHED_POSITION; a
    /// puzzle's start and finish leave it out.
    /// </summary>
    public string m_Description = "";

    public void OnEventSendAnalytics()
    {
        switch (m_EventName)
        {
            case EventName.PUZZLE_STARTED: AnalyticsDataSender.PuzzleStartedEvent(m_PuzzleName); break;
            case EventName.PUZZLE_STEP: AnalyticsDataSender.PuzzleStepEvent(m_PuzzleName, m_Description); break;
            case EventName.PUZZLE_FINISHED: AnalyticsDataSender.PuzzleFinishedEvent(m_PuzzleName); break;
            case EventName.REACHED_POSITION: AnalyticsDataSender.PositionReached(m_Description); break;
        }
    }
}
