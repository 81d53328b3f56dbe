/*
 * Follows the LevelObjectStateManager on the same object from creation to destruction and applies
 * the actions whose State is the announced one, compared by reference. A state without an action
 * leaves the target as it was.
 */
namespace Nimbrel.LevelObjects;

/// <summary>Shows or hides a scene object by the state of the state machine on its object.</summary>
public class LevelObjectStateObjectEnabler : Component
{
    public sealed class StateAction
    {
        public LevelObjectState? State;
        public bool Enabled = true;
    }

    public GameObject? m_Target;
    public List<StateAction> m_Actions = new();
    private LevelObjectStateManager? m_LevelObjectStateManager;

    public GameObject? Target => m_Target;

    protected override void OnCreated()
    {
        m_LevelObjectStateManager = GetComponent<LevelObjectStateManager>();
        if (m_LevelObjectStateManager != null) m_LevelObjectStateManager.OnStateChange += OnStateChange;
    }

    protected override void OnDestroyed()
    {
        if (m_LevelObjectStateManager is not null) m_LevelObjectStateManager.OnStateChange -= OnStateChange;
    }

    public void OnStateChange(LevelObjectState? state)
    {
        foreach (var action in m_Actions)
        {
            // The loop does not stop at a match, so of two actions for one state the later
            // decides.
            if (ReferenceEquals(action.State, state) && m_Target is not null) m_Target.SetActive(action.Enabled);
        }
    }
}
