/*
 * Sends the player on a walk while a blocker key holds back movement input. OnEventStartAutowalk
 * takes the key if the player can move to the target, drops the old path and starts the move; the
 * player's PathFinishedEvent then calls OnAutowalkFinished, which gives the key back and
 * unsubscribes.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Walks the player to a chosen node, or one step onward in its next direction.</summary>
public class LevelObjectAutowalk : Component, IEventTargetFinder
{
    public const string c_BlockerKey = "AutowalkLO";

    public Node? m_TargetNode;
    private Player? m_Player;
    private bool m_Subscribed;

    public Node? TargetNode => m_TargetNode;

    protected override void OnStarted() => m_Player = Player.Instance;

    public void OnEventStartAutowalk()
    {
        m_Player ??= Player.Instance;
        var player = m_Player;
        if (player is null) return;
        var current = player.CurrentNode;
        // A set target wins over the neighbour in the player's next direction; with neither, or
        // when already there, nothing happens.
        var target = m_TargetNode ?? (current is null ? null : current.GetNeighbour(player.NextDirection));
        if (target is null || ReferenceEquals(target, current)) return;
        bool keyAdded = false;
        if (player.CanMove(target))
        {
            LevelTurnManager.Instance?.PlayerMovementInputBlocker.Add(c_BlockerKey, this);
            keyAdded = true;
        }
        player.ClearPath();
        if (player.Move(target, true))
        {
            player.PathFinishedEvent += OnAutowalkFinished;
            // Tells OnAutowalkFinished, which can also be called directly, whether there is a
            // handler to take off.
            m_Subscribed = true;
        }
        // A walk that did not start never reports its end: let go of the key now.
        else if (keyAdded) LevelTurnManager.Instance?.PlayerMovementInputBlocker.Remove(c_BlockerKey, this);
    }

    public void OnAutowalkFinished()
    {
        LevelTurnManager.Instance?.PlayerMovementInputBlocker.Remove(c_BlockerKey, this);
        if (m_Player is not null && m_Subscribed)
        {
            m_Player.PathFinishedEvent -= OnAutowalkFinished;
            m_Subscribed = false;
        }
    }

    public List<GameObject> GetAllEventTargetObjects() => m_TargetNode is null ? new() : new() { m_TargetNode.GameObject };

    public List<Transform>? GetAllEventTargetTransforms() => m_TargetNode is null ? null : new() { m_TargetNode.Transform };
}
