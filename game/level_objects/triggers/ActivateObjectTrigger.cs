/*
 * Sets or flips the active state of target objects and the enabled state of target components;
 * character entry, character leave and scene events all meet in ActivateObjects. OnStarted records
 * the starting states, PreReset marks a reset as pending, and PostReset then writes the states
 * back. With m_ToggleObjectsAfterLevelStart, PostReset writes the inverse and OnLevelPostStart
 * flips it to the recorded state.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Shows, hides or flips scene objects (tiles among them) and switches components when a character of its faction
/// enters or leaves its side; a reset puts every target back as it was when the trigger started.
/// </summary>
public class ActivateObjectTrigger : LevelMakerObject
{
    public const string c_MissingTarget = "ActivateObjectTrigger has a target object that is missing.";

    public FactionTypeDefinition? m_AllowedFaction;
    /// <summary>
    /// One list for both kinds, objects first and components after: with 2 objects and 3 scripts,
    /// the first script is at index 2. A missing target is stored as false to keep later indices in
    /// line, so the target lists must not be reordered after the start.
    /// </summary>
    public List<bool> m_OriginalObjectStates = new();
    public ActivateObjectBehaviourType m_Behaviour = ActivateObjectBehaviourType.On;
    public bool m_TriggerOnEnter;
    public bool m_TriggerOnLeave;
    public bool m_DisableAfterTrigger;
    public bool m_ToggleObjectsAfterLevelStart;
    /// <summary>
    /// Set by PreReset and cleared by ActivateObjects. PostReset leaves it set, because
    /// OnLevelPostStart still has to see it.
    /// </summary>
    public bool m_HasToReset;
    public bool m_ReAssignNeighbours = true;
    public List<GameObject?>? m_TargetSceneObjects = new();
    public List<Component?>? m_TargetScripts = new();
    public SceneEvent? m_TriggerEvent;
    private LevelDirector? m_Director;

    protected override void OnStarted()
    {
        m_OriginalObjectStates.Clear();
        foreach (var target in m_TargetSceneObjects ?? new()) m_OriginalObjectStates.Add(target != null && target.ActiveSelf);
        foreach (var script in m_TargetScripts ?? new()) m_OriginalObjectStates.Add(script != null && script.Enabled);
        // Kept in a field so that OnDestroyed unsubscribes from the same director, even if
        // Instance has changed by then.
        m_Director = LevelDirector.Instance;
        if (m_Director != null && m_ToggleObjectsAfterLevelStart) m_Director.LevelPostStartEvent += OnLevelPostStart;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && m_ToggleObjectsAfterLevelStart) m_Director.LevelPostStartEvent -= OnLevelPostStart;
        m_Director = null;
    }

    /// <summary>
    /// Compares by reference, and a null m_AllowedFaction matches only a character without a
    /// faction; in BaseTrigger null admits every faction.
    /// </summary>
    private bool Allowed(Character character) => ReferenceEquals(character.Faction, m_AllowedFaction);

    // The enabled state is not consulted: a trigger that disables itself still activates on the next entry.
    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnEnter && Allowed(character)) ActivateObjects();
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_TriggerOnLeave && Allowed(character)) ActivateObjects();
    }

    /// <summary>For events wired in story scenes.</summary>
    public void ActivateObjectOnEvent() => ActivateObjects();

    public void ActivateObjects()
    {
        // A null list stops the whole call, the event and the self-disable included; an empty list
        // does not.
        if (m_TargetSceneObjects == null || m_TargetScripts == null) return;
        switch (m_Behaviour)
        {
            case ActivateObjectBehaviourType.On:
            case ActivateObjectBehaviourType.Off:
                bool on = m_Behaviour == ActivateObjectBehaviourType.On;
                // Loops over a copy, since switching an object can run callbacks that change the
                // list, and changing a list while it is enumerated throws.
                foreach (var target in m_TargetSceneObjects.ToArray())
                {
                    if (target == null || !EngineObject.IsAlive(target)) continue;
                    target.SetActive(on);
                    if (m_ReAssignNeighbours) AssignNodeNeighbours();
                }
                foreach (var script in m_TargetScripts.ToArray()) if (script != null && EngineObject.IsAlive(script)) script.Enabled = on;
                break;
            // Toggle flips each target on its own, so one on and one off become one off and one
            // on.
            default:
                foreach (var target in m_TargetSceneObjects.ToArray()) if (target != null && EngineObject.IsAlive(target)) target.SetActive(!target.ActiveSelf);
                foreach (var script in m_TargetScripts.ToArray()) if (script != null && EngineObject.IsAlive(script)) script.Enabled = !script.Enabled;
                break;
        }
        m_TriggerEvent?.Invoke();
        if (m_DisableAfterTrigger) SetEnabled(false);
        // Ends the pending reset: until the next PreReset, PostReset and OnLevelPostStart leave
        // the targets as this call set them.
        m_HasToReset = false;
    }

    public override void PreReset()
    {
        SetEnabled(m_IsEnabledReset);
        m_HasToReset = true;
    }

    public override void PostReset()
    {
        if (!m_HasToReset || m_OriginalObjectStates.Count == 0) return;
        var targets = m_TargetSceneObjects ?? new();
        // The second bound covers targets added after the start, which have no recorded state.
        for (int i = 0; i < targets.Count && i < m_OriginalObjectStates.Count; i++)
        {
            var target = targets[i];
            if (target == null || !EngineObject.IsAlive(target))
            {
                Log.Error(c_MissingTarget, this);
                continue;
            }
            // The comparison inverts the state only when the flag is set: a recorded true gives
            // true without it, and false with it until OnLevelPostStart runs.
            target.SetActive(m_OriginalObjectStates[i] != m_ToggleObjectsAfterLevelStart);
        }
        var scripts = m_TargetScripts ?? new();
        for (int j = 0; j < scripts.Count && targets.Count + j < m_OriginalObjectStates.Count; j++)
        {
            var script = scripts[j];
            if (script != null && EngineObject.IsAlive(script)) script.Enabled = m_OriginalObjectStates[targets.Count + j] != m_ToggleObjectsAfterLevelStart;
        }
    }

    /// <summary>After a reset the targets of a flipping trigger stand inverted until the level has started again.</summary>
    public void OnLevelPostStart()
    {
        // Without a pending reset the targets were not inverted, so a flip here would move them
        // away from their recorded state.
        if (m_TargetSceneObjects == null || m_TargetScripts == null || !m_ToggleObjectsAfterLevelStart || !m_HasToReset) return;
        foreach (var target in m_TargetSceneObjects.ToArray()) if (target != null && EngineObject.IsAlive(target)) target.SetActive(!target.ActiveSelf);
        foreach (var script in m_TargetScripts.ToArray()) if (script != null && EngineObject.IsAlive(script)) script.Enabled = !script.Enabled;
    }
}
