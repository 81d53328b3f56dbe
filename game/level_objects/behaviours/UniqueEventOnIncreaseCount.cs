/*
 * Raises one list entry per count, in list order. OnIncreaseCounter flags the tester bot as in a
 * cutscene, moves the index on and hands over to the entry, which invokes its event at once or
 * after its delay.
 */
using Nimbrel.LevelEditor;

namespace Nimbrel.LevelObjects;

/// <summary>An ordered list of one-time events: each count raises the next entry, and a used entry never runs again.</summary>
public class UniqueEventOnIncreaseCount : Component
{
    public sealed class UniqueEvent
    {
        public SceneEvent? m_OnEvent = new();
        public float m_Delay;

        public void OnSatelliteHackEvent(LevelTesterBot? bot)
        {
            if (m_Delay > 0f)
            {
                Timers.Schedule(m_Delay, () =>
                {
                    m_OnEvent?.Invoke();
                    // The bot may have been destroyed during the delay, so it is checked again
                    // here.
                    if (bot is not null && EngineObject.IsAlive(bot)) bot.SetCutsceneState(false);
                });
                return;
            }
            m_OnEvent?.Invoke();
        }
    }

    public LevelTesterBot? m_LevelTesterBot;
    public List<UniqueEvent> m_UniqueEvents = new();
    public int m_SatellitesHacked;

    public void OnIncreaseCounter()
    {
        if (m_SatellitesHacked >= m_UniqueEvents.Count) return;
        if (m_LevelTesterBot is not null && IsAlive(m_LevelTesterBot)) m_LevelTesterBot.m_InCutscene = true;
        var entry = m_UniqueEvents[m_SatellitesHacked];
        // Moved on before the event runs, so a handler that counts again gets the next entry.
        m_SatellitesHacked++;
        entry.OnSatelliteHackEvent(m_LevelTesterBot);
    }
}
