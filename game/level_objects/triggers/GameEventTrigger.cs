/*
 * Trigger raises the plain channels first and then the bool channels, pairing each of those by
 * index with its entry in m_TriggerBoolValue. OnAuthoredValuesChanged pads that list with false or
 * cuts its tail to keep the pairs aligned.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Raises game events: those without a value in order, then the bool events each with its own bool.</summary>
public class GameEventTrigger : BaseTrigger
{
    public List<EventChannel> m_TriggerEvents = new();
    public List<EventChannel<bool>> m_TriggerBoolEvents = new();
    public List<bool> m_TriggerBoolValue = new();

    protected override void OnStarted()
    {
        if (m_TriggerEvents.Count == 0) Log.Warning("GameEventTrigger does not have a SimpleTriggers!", this);
    }

    public override void OnAuthoredValuesChanged()
    {
        base.OnAuthoredValuesChanged();
        while (m_TriggerBoolValue.Count < m_TriggerBoolEvents.Count) m_TriggerBoolValue.Add(false);
        if (m_TriggerBoolValue.Count > m_TriggerBoolEvents.Count) m_TriggerBoolValue.RemoveRange(m_TriggerBoolEvents.Count, m_TriggerBoolValue.Count - m_TriggerBoolEvents.Count);
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        if (!GameObject.ActiveSelf) return;
        // Loops over a copy, because a listener that changed the list during the loop would make
        // the enumeration throw.
        foreach (var e in m_TriggerEvents.ToArray()) e?.Raise();
        var bools = m_TriggerBoolEvents.ToArray();
        // An event without a matching value is raised with false.
        for (int i = 0; i < bools.Length; i++) bools[i]?.Raise(i < m_TriggerBoolValue.Count && m_TriggerBoolValue[i]);
    }
}
