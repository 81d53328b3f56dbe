namespace Nimbrel.LevelObjects;

/// <summary>A node blocker whose blocking and side follow the state of the state machine on its object.</summary>
public class LevelObjectNodeStateBlocker : LevelObjectNodeBlocker
{
    public sealed class BlockerStateAction
    {
        public LevelObjectState? State;
        public bool SetBlocked = true;
        public bool ChangeDirection;
        public BlockDirection SetBlockedDirection = BlockDirection.East;
    }

    public List<BlockerStateAction> m_Actions = new();
    private LevelObjectStateManager? m_LevelObjectStateManager;

    protected override void OnCreated()
    {
        m_LevelObjectStateManager = GetComponent<LevelObjectStateManager>();
        if (m_LevelObjectStateManager != null) m_LevelObjectStateManager.OnStateChange += OnStateChange;
    }

    protected override void OnDestroyed()
    {
        if (m_LevelObjectStateManager is not null) m_LevelObjectStateManager.OnStateChange -= OnStateChange;
    }

    // The node keeps the side a blocker was added with, so a new side shows only after a removal and a new add.
    public void OnStateChange(LevelObjectState? state)
    {
        foreach (var action in m_Actions)
        {
            if (!ReferenceEquals(action.State, state)) continue;
            SetBlocked(action.SetBlocked);
            if (action.ChangeDirection) m_BlockedDirection = action.SetBlockedDirection;
        }
    }
}
