/*
 * Moves a character along a path from a Pathfinder, with m_PathID as the index of the next step.
 * SetTargetNode computes the path, LevelPlayerUpdate takes one step per call, and OnMoveEnd then
 * either turns the character to the next step or raises PathFinishedEvent. LevelUpdate checks that
 * the target can still be reached from the current step and computes a new path if not. The index
 * belongs to one path only, so it goes back to 0 whenever the path is replaced.
 */
using System.Text;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>Walks an A* path to a target node, one step per turn.</summary>
public class PathfindBehaviour : EnemyBehaviour
{
    public const string MovingKey = "Enemy Moving PathFind";

    public delegate void PathFinishedDelegate();

    public PathVisuals? m_PathVisuals;
    protected Character? m_Character;
    protected Node? m_TargetNode;
    protected Pathfinder? m_Pathfinder;
    protected int m_PathID;

    public event PathFinishedDelegate? PathFinishedEvent;

    public Node? TargetNode => m_TargetNode;
    public int PathID => m_PathID;
    public Pathfinder? Pathfinder => m_Pathfinder;

    public override void Initialize(Character character)
    {
        m_Character = character;
        m_Pathfinder = new Pathfinder();
    }

    public void Initialize(Character character, Node? targetNode)
    {
        // The pathfinder has to exist first: without one, SetTargetNode would store the node and
        // compute no path.
        Initialize(character);
        SetTargetNode(targetNode);
    }

    public void SetTargetNode(Node? targetNode)
    {
        // Naming the same target again keeps the path and the index, so a walk under way isn't
        // restarted.
        if (ReferenceEquals(targetNode, m_TargetNode)) return;
        m_TargetNode = targetNode;
        if (m_TargetNode is not null && m_Pathfinder != null)
        {
            m_Pathfinder.CalculatePath(m_Character?.CurrentNode, m_TargetNode);
            ShowPath();
        }
        else if (m_TargetNode is null)
        {
            // Only the drawn line is cleared here. The path stays in the pathfinder, and the walk
            // stops because LevelPlayerUpdate tests the target first.
            SetVisuals(null);
        }
        m_PathID = 0;
    }

    private void SetVisuals(List<Node>? nodes)
    {
        if (m_PathVisuals == null) return;
        m_PathVisuals.SetPathNodes(nodes);
        m_PathVisuals.SetPathID(0);
        m_PathVisuals.UpdateVisuals();
    }

    private void Recalculate()
    {
        if (m_Pathfinder == null) return;
        m_Pathfinder.ClearCache();
        m_Pathfinder.CalculatePath(m_Character?.CurrentNode, m_TargetNode);
        m_PathID = 0;
        ShowPath();
    }

    // The path's nodes are a new list: only worth making when there is a line to draw them.
    private void ShowPath()
    {
        if (m_PathVisuals != null && m_Pathfinder != null) SetVisuals(m_Pathfinder.GetPathNodes());
    }

    public override void OnEnter() { }

    public override void OnLeave() => m_Pathfinder?.ClearPath();

    public override void FrameUpdate() { }

    public override void LevelUpdate()
    {
        if (m_Pathfinder == null || m_Character == null || m_TargetNode is null) return;
        if (!m_Pathfinder.CanReachTarget(m_Character.CurrentNode, m_PathID)) Recalculate();
    }

    public override void LevelPlayerUpdate()
    {
        if (m_TargetNode is null || m_Pathfinder == null) return;
        // The path can be missing because OnLeave cleared it or because an earlier search found
        // none. If this search fails too, Move does nothing and the next turn tries again.
        if (!m_Pathfinder.HasPath()) Recalculate();
        Move();
    }

    public void Move()
    {
        if (m_Pathfinder == null || !m_Pathfinder.HasPath() || m_Character == null) return;
        var direction = m_Pathfinder.GetPathDirection(m_PathID);
        // Advanced before the step is made, so that OnMoveEnd finds the index already pointing
        // past it.
        m_PathID++;
        if (m_PathVisuals != null) m_PathVisuals.SetPathID(m_PathID);
        if (direction == Direction.None) return;
        m_Character.LookAt(direction);
        var next = m_Character.CurrentNode?.GetNeighbour(direction);
        // The key is held only for a step that was accepted, since a refused one has no move end
        // to release it.
        if (m_Character.MoveToNode(next, direction, false)) HoldMovementKey(MovingKey);
    }

    public override void OnMoveEnd(bool snap)
    {
        if (!snap) ReleaseMovementKey(MovingKey);
        if (m_Pathfinder == null || !m_Pathfinder.HasPath()) return;
        // On a path of 3 steps, index 1 or 2 means there is a step left to look towards, and 3
        // means the last one is done.
        if (m_PathID < m_Pathfinder.Path!.Count) LookAtNextNode();
        else PathFinishedEvent?.Invoke();
    }

    public void LookAtNextNode()
    {
        if (m_Pathfinder == null || !m_Pathfinder.HasPath() || m_Character == null) return;
        m_Character.LookAt(m_Pathfinder.GetPathDirection(m_PathID));
    }

    public override bool HasValidPath()
    {
        if (m_Pathfinder == null) return false;
        var current = m_Character?.CurrentNode;
        if (m_Pathfinder.CanReachTarget(current, m_PathID)) return true;
        // The path found is only tested for null and not stored here, so asking doesn't change the
        // walk in progress.
        return m_Pathfinder.FindPath(current, m_TargetNode) != null;
    }

    public override Node? GetNextNode()
    {
        // At the end of the path there is no next step, so the answer is null rather than a lookup
        // past the last entry.
        if (m_Pathfinder == null || !m_Pathfinder.HasPath() || m_PathID >= m_Pathfinder.Path!.Count) return null;
        return m_Character?.CurrentNode?.GetNeighbour(m_Pathfinder.GetPathDirection(m_PathID));
    }

    /// <summary>
    /// These four hooks touch nothing and report success: the target comes from SetTargetNode at
    /// run time, not from the level record.
    /// </summary>
    public override bool CheckJSON(JsonNode record, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errors) => true;
    public override bool BuildJSON(JsonNode record, Character? characterTemplate, ref StringBuilder errors) => true;
    public override bool ConnectJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors) => true;
    public override bool SaveJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors) => true;

    public override void PreReset() { }

    public override void Reset()
    {
        EndStepOnReset();
        m_Pathfinder?.ClearPath();
        m_PathID = 0;
        m_TargetNode = null;
        SetVisuals(null);
    }

    public override void PostReset() { }
}
