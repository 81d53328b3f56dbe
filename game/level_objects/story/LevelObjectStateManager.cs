/*
 * Keeps the current and previous state as indices into m_AllStates. The index overload,
 * ToggleState and OnReset all lead to SetToState(LevelObjectState), which moves both indices and
 * then announces the change, first to OnStateChange listeners and then to the matching event
 * pairs. OnStarted announces the initial state and records the index a reset returns to.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The state machine of a level object over its named states. Every change is announced to the listeners on its
/// object and to the event pairs whose transition matches; a level reset returns it to its start state.
/// </summary>
public class LevelObjectStateManager : Component, IResetableEvents, IEventTargetFinder
{
    public delegate void StateChangeDelegate(LevelObjectState? state);

    /// <summary>
    /// An index outside the list is tolerated: CurrentState is then null.
    /// </summary>
    public int m_CurrentStateIndex;
    public List<LevelObjectState> m_AllStates = new();
    public bool m_TriggerOnChangeToSameState;
    private int m_PreviousStateIndex;
    public List<LevelObjectStateEventPair> m_OnStateChangeEvents = new();
    public bool m_ResetStateOnResetLevel = true;
    private int m_ResetStateIndex;

    public event StateChangeDelegate? OnStateChange;

    public int CurrentStateIndex => m_CurrentStateIndex;
    public int PreviousStateIndex => m_PreviousStateIndex;
    public int ResetStateIndex => m_ResetStateIndex;
    public IReadOnlyList<LevelObjectState> AllStates => m_AllStates;
    public LevelObjectState? CurrentState => StateAt(m_CurrentStateIndex);
    public LevelObjectState? PreviousState => StateAt(m_PreviousStateIndex);

    private LevelObjectState? StateAt(int index) => index >= 0 && index < m_AllStates.Count ? m_AllStates[index] : null;

    protected override void OnStarted()
    {
        // The previous index is still 0 here, so pairs from state 0 can fire on the start announcement.
        TriggerStateChangeEvent();
        // Raised only after the announcement, so a start index of -1 is announced as a null state
        // while resets go to state 0.
        if (m_CurrentStateIndex < 0) m_CurrentStateIndex = 0;
        m_ResetStateIndex = m_CurrentStateIndex;
        // Makes PreviousState null until the first change.
        m_PreviousStateIndex = -1;
    }

    public void SetToState(LevelObjectState? state)
    {
        // IndexOf finds the first occurrence, so a state listed at 1 and 3 resolves to 1, even
        // when asked for by index 3.
        int index = state is null ? -1 : m_AllStates.IndexOf(state);
        if (index < 0)
        {
            Log.Error("Trying to set state " + state + " in " + Name + ". State isn't mentioned in AllStates list", this);
            return;
        }
        if (index == m_CurrentStateIndex && !m_TriggerOnChangeToSameState) return;
        // Both indices move before the announcement, because the pairs are matched against
        // PreviousState and CurrentState.
        m_PreviousStateIndex = m_CurrentStateIndex;
        m_CurrentStateIndex = index;
        TriggerStateChangeEvent();
    }

    public void SetToState(int index)
    {
        // An index out of range is ignored without a log entry, unlike an unlisted state.
        if (index < 0 || index >= m_AllStates.Count) return;
        SetToState(m_AllStates[index]);
    }

    public void ToggleState()
    {
        if (m_AllStates.Count == 0) return;
        // Wraps after the last state: with 3 states, index 2 gives (2 + 1 + 3) % 3 = 0.
        SetToState((m_CurrentStateIndex + 1 + m_AllStates.Count) % m_AllStates.Count);
    }

    public void OnReset()
    {
        // Takes the normal path, so listeners hear of it, but when the object is already in its
        // reset state nothing happens unless m_TriggerOnChangeToSameState is on.
        if (m_ResetStateOnResetLevel) SetToState(m_ResetStateIndex);
    }

    private void TriggerStateChangeEvent()
    {
        OnStateChange?.Invoke(CurrentState);
        // Loops over a copy, since an undelayed pair invokes its event at once and a handler may
        // change the list.
        foreach (var pair in m_OnStateChangeEvents.ToArray())
        {
            var from = pair.FromState;
            // A null side matches any state; it comes from a negative index, one past the end, or
            // a pair with no state manager set.
            if (from != null && !ReferenceEquals(from, PreviousState)) continue;
            var to = pair.ToState;
            if (to != null && !ReferenceEquals(to, CurrentState)) continue;
            pair.TriggerEvent();
        }
    }

    public List<GameObject> GetAllEventTargetObjects()
    {
        var list = new List<GameObject>();
        foreach (var pair in m_OnStateChangeEvents)
        {
            foreach (var target in pair.m_Event.GetPersistentTargets())
            {
                if (target is GameObject go) list.Add(go);
                else if (target is Component c) list.Add(c.GameObject);
            }
        }
        return list;
    }

    public List<Transform>? GetAllEventTargetTransforms()
    {
        // Callers get null without pairs, but an empty list when the pairs have no usable targets.
        if (m_OnStateChangeEvents.Count == 0) return null;
        var list = new List<Transform>();
        foreach (var pair in m_OnStateChangeEvents)
        {
            foreach (var target in pair.m_Event.GetPersistentTargets())
            {
                Transform? t = target switch
                {
                    GameObject go => go.Transform,
                    Transform tr => tr,
                    Component c => c.Transform,
                    _ => null,
                };
                // Leaves out this object's own transform and its ancestors; children and siblings
                // stay in.
                if (t is null || IsSelfOrParent(t)) continue;
                list.Add(t);
            }
        }
        return list;
    }

    private bool IsSelfOrParent(Transform t)
    {
        for (var p = Transform; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, t)) return true;
        }
        return false;
    }
}
