/*
 * Translates each state announced by the LevelObjectStateManager on the same object into its index
 * in the manager's list, then sets the trigger of the actions that carry that index. The
 * subscription lasts from creation to destruction.
 */
using Engine.Animation;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Sets animation triggers by the state of the state machine on its object.</summary>
public class LevelObjectStateAnimator : Component
{
    public sealed class AnimatorAction
    {
        /// <summary>
        /// Index into the manager's m_AllStates, so reordering that list changes which state this
        /// action answers to.
        /// </summary>
        public int State;
        public string AnimatorParameterName = "";
        private LevelObjectStateAnimator? m_Parent;

        public void SetParent(LevelObjectStateAnimator parent) => m_Parent = parent;

        public void Apply(Animator? animator)
        {
            if (animator is not null && !string.IsNullOrEmpty(AnimatorParameterName)) animator.SetTrigger(AnimatorParameterName);
        }
    }

    public AnimationsDefinition? m_CharacterAnimationsDefinition;
    public Animator? m_Animator;
    public List<AnimatorAction> m_Actions = new();
    public bool m_ResetAllTriggersOnStateChange;
    private LevelObjectStateManager? m_LevelObjectStateManager;

    public AnimationsDefinition? AnimationsDefinition => m_CharacterAnimationsDefinition;
    public LevelObjectStateManager? StateManager => m_LevelObjectStateManager;

    public void SetAnimator(Animator? animator) => m_Animator = animator;

    protected override void OnCreated()
    {
        m_LevelObjectStateManager = GetComponent<LevelObjectStateManager>();
        // The manager announces its first state from its own OnStarted, so a subscription made
        // only at start could miss it.
        if (m_LevelObjectStateManager != null) m_LevelObjectStateManager.OnStateChange += OnStateChange;
    }

    protected override void OnDestroyed()
    {
        if (m_LevelObjectStateManager is not null) m_LevelObjectStateManager.OnStateChange -= OnStateChange;
    }

    public void OnStateChange(LevelObjectState? state)
    {
        // All resets come before any trigger is set; done in one loop, a later action sharing a
        // parameter name could clear a trigger just set.
        if (m_ResetAllTriggersOnStateChange && m_Animator is not null)
        {
            foreach (var action in m_Actions)
            {
                if (!string.IsNullOrEmpty(action.AnimatorParameterName)) m_Animator.ResetTrigger(action.AnimatorParameterName);
            }
        }
        // The third listed state gives 2 and runs the actions with State 2; a null or unlisted
        // state gives -1.
        int index = state is null || m_LevelObjectStateManager is null ? -1 : m_LevelObjectStateManager.m_AllStates.IndexOf(state);
        foreach (var action in m_Actions)
        {
            if (action.State == index) action.Apply(m_Animator);
        }
    }
}
