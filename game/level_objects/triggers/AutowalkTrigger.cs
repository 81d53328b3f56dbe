/*
 * Takes over the player's movement: Trigger picks the target, blocks movement input and calls Walk
 * at once or from a timer. A started walk ends in OnPathFinished, one that fails to start ends in
 * Walk, and both release the blocker and clear m_CurrentPlayer.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Walks the player on by one tile (or to a set tile), holding player movement until the walk ends.</summary>
public class AutowalkTrigger : BaseTrigger
{
    public const string c_BlockerKey = "AutowalkTrigger";

    public Node? m_TargetNode;
    public float m_Delay;
    public Player? m_CurrentPlayer;
    private TimerHandle? m_DelayTimer;
    /// <summary>
    /// True while this trigger holds its key, so a repeated release does nothing.
    /// </summary>
    private bool m_BlockerAdded;

    /// <summary>
    /// A set node wins; otherwise it is the neighbour in the character's next direction, or null if
    /// there is none.
    /// </summary>
    private Node? TargetFor(Character character)
        => m_TargetNode ?? character.CurrentNode?.GetNeighbour(character.NextDirection);

    public override bool CanUse(Character character)
    {
        if (!base.CanUse(character)) return false;
        var target = TargetFor(character);
        // Refuses only a walk to the tile the character is on; a null target passes this test.
        if (target is not null && ReferenceEquals(target, character.CurrentNode)) return false;
        if (m_AllowedFaction != null) return true;
        Log.Error("AutowalkTrigger Allowed Faction should always be set", this);
        return character is Player;
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        var turns = LevelTurnManager.Instance;
        // Any holder's block counts, so a second forced walk cannot start during the first.
        if (turns != null && turns.IsPlayerMovementInputBlocked()) return;
        if (!CanUse(character)) return;
        m_CurrentPlayer = character as Player;
        if (m_CurrentPlayer == null) return;
        var target = TargetFor(character);
        if (m_CurrentPlayer.CanMove(target) && turns != null)
        {
            turns.PlayerMovementInputBlocker.Add(c_BlockerKey, this);
            m_BlockerAdded = true;
        }
        m_CurrentPlayer.ClearPath();
        if (m_Delay * 1000f <= 0f) Walk(target);
        else
        {
            // A new trigger replaces the waiting walk. The target is the one found now, not looked
            // up again when the timer fires.
            Timers.Cancel(m_DelayTimer);
            m_DelayTimer = Timers.Schedule(m_Delay, () => Walk(target), this);
        }
    }

    private void Walk(Node? target)
    {
        var player = m_CurrentPlayer;
        if (player == null) return;
        if (player.Move(target, true))
        {
            // Removing first keeps a single subscription; removing an absent handler has no
            // effect.
            player.PathFinishedEvent -= OnPathFinished;
            player.PathFinishedEvent += OnPathFinished;
            return;
        }
        // The walk did not start (the move was only queued): nothing would ever free player movement.
        ReleaseBlocker();
        m_CurrentPlayer = null;
    }

    private void OnPathFinished()
    {
        ReleaseBlocker();
        if (m_CurrentPlayer != null) m_CurrentPlayer.PathFinishedEvent -= OnPathFinished;
        m_CurrentPlayer = null;
    }

    private void ReleaseBlocker()
    {
        if (!m_BlockerAdded) return;
        m_BlockerAdded = false;
        LevelTurnManager.Instance?.PlayerMovementInputBlocker.Remove(c_BlockerKey, this);
    }

    protected override void OnDestroyed()
    {
        // Keeps a waiting timer or a finished path from calling into a destroyed trigger.
        Timers.Cancel(m_DelayTimer);
        if (m_CurrentPlayer != null) m_CurrentPlayer.PathFinishedEvent -= OnPathFinished;
    }
}
