/*
 * OnEventMoveNode steps the index through m_TargetWorldPositions and asks the node to move to that
 * stop. The node's own events do the rest: OnNodeStartMove cuts its neighbour links and takes the
 * input holds, and OnNodeEndMove sets new links, releases the holds and requests a level update.
 * OnStarted must have run with a node first, since it subscribes to those events and sets
 * m_Initialized. OnReset calls the end handler directly.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Carries its node and the characters on it through a list of stops and back to its start, one stop per move.
/// While it moves the node is out of the graph and, with blocking on, the turn and the player wait.
/// </summary>
public class LevelObjectTileMover : Component, IResetableEvents
{
    public const string c_BlockerKey = "Tilemover Moving";

    public Node? m_Node;
    private bool m_MoveToTargetPosition;
    public List<Transform> m_MoveTargets = new();
    /// <summary>
    /// With a node set, entry 0 is its position when the list was built, and the non-null targets
    /// follow in order.
    /// </summary>
    private readonly List<Vector3> m_TargetWorldPositions = new();
    private Vector3 m_OriginalPosition;
    /// <summary>
    /// Where the node stood when the last move was requested; the end handler compares against it.
    /// </summary>
    private Vector3 m_PreviousPosition;
    private int m_TargetIndex;
    public float m_EaseTimePerTile = 0.25f;
    public bool m_BlockInputWhileMoving = true;
    public bool m_AutoAssignNeighboursOnMoveEnd = true;
    public Node? m_NorthNeighbour;
    public Node? m_EastNeighbour;
    public Node? m_SouthNeighbour;
    public Node? m_WestNeighbour;
    private bool m_Initialized;
    private bool m_BlockersAdded;
    private readonly BlockerKeyHold m_PlayerHold = new();
    private readonly BlockerKeyHold m_EnvironmentHold = new();
    /// <summary>
    /// Neighbours found at start, indexed by Direction values 0 to 3.
    /// </summary>
    private Node?[] m_OriginalNeighbours = new Node?[4];
    public SceneEvent m_OnMoveStartEvent = new();
    public SceneEvent m_OnMoveEndEvent = new();

    public IReadOnlyList<Transform> MoveTargets => m_MoveTargets;
    public Transform? FirstTarget => m_MoveTargets.Count > 0 ? m_MoveTargets[0] : null;
    public int TargetIndex => m_TargetIndex;
    public IReadOnlyList<Vector3> TargetWorldPositions => m_TargetWorldPositions;
    public bool BlockersAdded => m_BlockersAdded;
    public bool MoveToTargetPosition => m_MoveToTargetPosition;

    protected override void OnEnabled() => InitializeAllTargetPositions();

    protected override void OnStarted()
    {
        m_MoveToTargetPosition = false;
        // Guards against subscribing twice and against overwriting the original position and
        // neighbours on a later start.
        if (!m_Initialized && m_Node is not null)
        {
            m_Node.NodeStartMoveEvent += OnNodeStartMove;
            m_Node.NodeEndMoveEvent += OnNodeEndMove;
            m_OriginalPosition = m_Node.GetPosition();
            for (int i = 0; i < 4; i++) m_OriginalNeighbours[i] = m_Node.GetNeighbour((Direction)i);
            m_Initialized = true;
        }
        InitializeAllTargetPositions();
        var marker = FirstTarget is null ? null : FirstTarget.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (marker is not null) marker.GameObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (m_Node is null) return;
        m_Node.NodeStartMoveEvent -= OnNodeStartMove;
        m_Node.NodeEndMoveEvent -= OnNodeEndMove;
    }

    /// <summary>
    /// Stores positions as values, so a target that moves afterwards, for instance as a child of
    /// the node, does not shift its stop. Enabling the component runs this again, which makes the
    /// node's present position entry 0 and restarts the index.
    /// </summary>
    public void InitializeAllTargetPositions()
    {
        m_TargetWorldPositions.Clear();
        if (m_Node is not null) m_TargetWorldPositions.Add(m_Node.GetPosition());
        foreach (var t in m_MoveTargets) if (t is not null) m_TargetWorldPositions.Add(t.Position);
        m_TargetIndex = 0;
    }

    public void OnEventMoveNode()
    {
        var director = LevelDirector.Instance;
        if ((director is not null && director.IsLevelResetting) || !m_Initialized || m_Node is null) return;
        m_PreviousPosition = m_Node.GetPosition();
        // Advanced before the node moves; OnNodeEndMove takes the step back if the node got
        // nowhere.
        IncrementTargetIndex(true);
        if (m_TargetWorldPositions.Count == 0) return;
        var destination = m_TargetWorldPositions[m_TargetIndex];
        // A tile is 4 units, so one tile takes the ease time per tile.
        float time = Vector3.Distance(m_PreviousPosition, destination) * 0.25f * m_EaseTimePerTile;
        // At the default ease time, a stop 8 units away takes 8 * 0.25 * 0.25 = 0.5 seconds.
        m_Node.MovePosition(destination, time);
    }

    public void IncrementTargetIndex(bool up)
    {
        int count = m_TargetWorldPositions.Count;
        if (count == 0) { m_TargetIndex = 0; return; }
        // Adding count keeps the step down from going negative: with 3 entries, 0 goes to (0 - 1 +
        // 3) % 3 = 2.
        m_TargetIndex = up ? (m_TargetIndex + 1) % count : (m_TargetIndex - 1 + count) % count;
    }

    public void OnEventTweenStepon()
    {
        // Ends a bounce still under way, so two sequences do not drive the height together. The
        // bounce finishes at local height 0, which is taken as the rest height.
        Transform.KillTweens(true);
        var sequence = Tween.Sequence();
        sequence.Append(Transform.TweenLocalPositionY(-0.3f, 0.1f));
        sequence.Append(Transform.TweenLocalPositionY(0f, 0.5f));
    }

    public virtual void OnReset()
    {
        m_MoveToTargetPosition = false;
        // Runs the whole end handler, end event included, even when no move was under way. The
        // index is zeroed after it because the handler may step the index back, from 0 to the last
        // entry.
        OnNodeEndMove();
        m_TargetIndex = 0;
    }

    public virtual void OnNodeStartMove()
    {
        m_OnMoveStartEvent.Invoke();
        var turns = LevelTurnManager.Instance;
        if (m_BlockInputWhileMoving && turns is not null)
        {
            m_PlayerHold.Add(turns.PlayerInputBlocker, c_BlockerKey, this);
            m_EnvironmentHold.Add(turns.EnvironmentBlocker, c_BlockerKey, this);
            m_BlockersAdded = true;
        }
        if (m_Node is null) return;
        var current = new Node?[4];
        for (int i = 0; i < 4; i++) current[i] = m_Node.GetNeighbour((Direction)i);
        // Four empty entries replace the present neighbours, which takes the node out of the graph
        // until the move ends.
        NodeUtility.SetNewNeighbours(m_Node, current, new Node?[4]);
    }

    public virtual void OnNodeEndMove()
    {
        m_OnMoveEndEvent.Invoke();
        if (m_Node is null) return;
        var here = m_Node.Transform.Position;
        // The limit is a squared distance, so it means within 0.00001 units of where the move
        // began. The step taken for that move is undone, for example from 1 to 0, and the next
        // request aims at the same stop again.
        if (Vector3.DistanceSquared(here, m_PreviousPosition) < 1e-10f) IncrementTargetIndex(false);
        if (m_AutoAssignNeighboursOnMoveEnd) NodeUtility.AutoAssignNeighboursByRaycasting(m_Node, 2);
        else
        {
            var current = new Node?[4];
            for (int i = 0; i < 4; i++) current[i] = m_Node.GetNeighbour((Direction)i);
            // Back at the original position the neighbours found at start apply; at other stops
            // the four neighbour fields do, whichever stop it is. The clone keeps the stored array
            // out of the callee's reach.
            var next = Vector3.DistanceSquared(here, m_OriginalPosition) < 1e-10f
                ? (Node?[])m_OriginalNeighbours.Clone()
                : new[] { m_NorthNeighbour, m_EastNeighbour, m_SouthNeighbour, m_WestNeighbour };
            NodeUtility.SetNewNeighbours(m_Node, current, next);
        }
        if (m_BlockInputWhileMoving && m_BlockersAdded)
        {
            // Only keys that still count: a move a level reset cut short lost them with the reset.
            m_PlayerHold.Release(this);
            m_EnvironmentHold.Release(this);
            m_BlockersAdded = false;
        }
        // Requested last, when the new links are already in place.
        LevelDirector.Instance?.RequestLevelUpdate();
    }
}
