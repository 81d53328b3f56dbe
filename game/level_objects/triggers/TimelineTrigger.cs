/*
 * Steps through a list of directors, one per accepted event, with m_CurrentDirectorID remembering
 * the last one played. Enter and leave check a flag and the faction, use checks its flag, and all
 * three end in PlayTimeline. Reset stops the current director and puts the index back to -1, so
 * the next event starts at the first.
 */
using Engine.Timeline;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Plays its timelines in turn, one per entry, leave or use by a character of its faction.</summary>
public class TimelineTrigger : LevelMakerObject
{
    public bool m_TriggerOnEnter;
    public bool m_TriggerOnLeave;
    public bool m_TriggerOnUse;
    public bool m_DisableAfterTrigger;
    public FactionTypeDefinition? m_AllowedFaction;
    public List<PlayableDirector?> m_TimelineDirectors = new();
    public int m_CurrentDirectorID = -1;

    private bool Allowed(Character character) => ReferenceEquals(character.Faction, m_AllowedFaction);

    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnEnter && Allowed(character)) PlayTimeline();
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnLeave && Allowed(character)) PlayTimeline();
    }

    public override bool OnCharacterUse(Character character)
    {
        // Runs even if use is not a trigger here; the return value reports only m_TriggerOnUse.
        OnCharacterUse(character, BaseTrigger.c_DefaultUseAnimation);
        if (m_TriggerOnUse) PlayTimeline();
        return m_TriggerOnUse;
    }

    /// <summary>Stops the one played last and plays the next, back to the first after the last.</summary>
    public void PlayTimeline()
    {
        if (!GameObject.ActiveSelf || !m_IsEnabled || m_TimelineDirectors.Count == 0) return;
        Director(m_CurrentDirectorID)?.Stop();
        // The start value -1 leads to 0; three directors then play as 0, 1, 2, 0.
        m_CurrentDirectorID = (m_CurrentDirectorID + 1) % m_TimelineDirectors.Count;
        Director(m_CurrentDirectorID)?.Play();
        // Turned off as the last timeline starts, so with a single entry the first play is also
        // the last.
        if (m_DisableAfterTrigger && m_CurrentDirectorID == m_TimelineDirectors.Count - 1) SetEnabled(false);
    }

    public override void Reset()
    {
        base.Reset();
        Director(m_CurrentDirectorID)?.Stop();
        m_CurrentDirectorID = -1;
    }

    private PlayableDirector? Director(int index)
    {
        if (index < 0 || index >= m_TimelineDirectors.Count) return null;
        var director = m_TimelineDirectors[index];
        // A destroyed director counts as an empty slot: it keeps its turn, but nothing plays.
        return director != null && EngineObject.IsAlive(director) ? director : null;
    }
}
