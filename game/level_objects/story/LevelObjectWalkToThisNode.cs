/*
 * Starts a player walk when a scene event calls OnEventStartMoveToNode and finishes it in
 * OnWalkToNodeFinished, reached through the player's PathFinishedEvent or directly if the player
 * is already there. The key added to the movement blocker has to be removed however the walk ends,
 * or input stays held.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Walks the player to this object's node, holding the player's own moves until it arrives.</summary>
public class LevelObjectWalkToThisNode : Component
{
    public const string c_BlockerKey = "WalkToNode";

    private Player? m_Player;
    public Node? m_TargetNode;
    public bool m_ExecutePlayerActionOnWalkComplete;
    public SceneEvent m_OnMoveEndEvent = new();
    private bool m_Subscribed;

    protected override void OnStarted() => m_Player = Player.Instance;

    public void OnEventStartMoveToNode()
    {
        if (m_TargetNode is null) return;
        m_Player ??= Player.Instance;
        var player = m_Player;
        if (player is null) return;
        bool keyAdded = false;
        // Input is held only for a move that is possible; keyAdded tells the failure branch below
        // whether there is a key to give back.
        if (player.CanMove(m_TargetNode))
        {
            LevelTurnManager.Instance?.PlayerMovementInputBlocker.Add(c_BlockerKey, this);
            keyAdded = true;
        }
        player.ClearPath();
        // No walk means no PathFinishedEvent to wait for, so the finish is called by hand.
        if (ReferenceEquals(player.CurrentNode, m_TargetNode))
        {
            OnWalkToNodeFinished();
            return;
        }
        if (player.Move(m_TargetNode, true))
        {
            player.PathFinishedEvent += OnWalkToNodeFinished;
            m_Subscribed = true;
        }
        // A walk that did not start never reports its end: let go of the key now.
        else if (keyAdded) LevelTurnManager.Instance?.PlayerMovementInputBlocker.Remove(c_BlockerKey, this);
    }

    public void OnWalkToNodeFinished()
    {
        // The key goes first, so the jump and the end event run with this hold already lifted.
        LevelTurnManager.Instance?.PlayerMovementInputBlocker.Remove(c_BlockerKey, this);
        if (m_Player is not null && m_Subscribed)
        {
            m_Player.PathFinishedEvent -= OnWalkToNodeFinished;
            m_Subscribed = false;
        }
        if (m_ExecutePlayerActionOnWalkComplete && m_Player is not null) m_Player.PlayerActionJump();
        m_OnMoveEndEvent.Invoke();
    }
}
