/*
 * Walks a character in its current direction and turns it round when the node ahead can't be
 * entered. GetNextDirection makes the choice, Move takes the step, and LookAtNextNode repeats the
 * choice at the end of a step, so a turn is shown and stored before the next move.
 * m_StartDirection is the authored value, read from and written to the level record;
 * m_CurrentDirection is the running one, which Initialize and Reset set back to it.
 */
using System.Text;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.Core;

/// <summary>Walks straight on and turns back when the way ahead is closed.</summary>
public class StraightPatrolBehaviour : EnemyBehaviour
{
    public const string MovingKey = "Enemy Moving StraightPatrol";
    public const string PatrolDirectionKey = "patrol_direction";

    public Direction m_StartDirection = Direction.None;
    protected Direction m_CurrentDirection = Direction.None;
    protected Character? m_Character;

    public Direction StartDirection => m_StartDirection;
    public Direction CurrentDirection => m_CurrentDirection;

    public override void Initialize(Character character)
    {
        m_Character = character;
        m_CurrentDirection = m_StartDirection;
    }

    public override void OnEnter() { }
    public override void OnLeave() { }
    public override void FrameUpdate() { }
    public override void LevelUpdate() { }
    public override void LevelPlayerUpdate() => Move();

    public Direction GetNextDirection()
    {
        var current = m_Character?.CurrentNode;
        if (current is null) return Direction.None;
        // The range test keeps None and other values outside the four directions away from
        // CanEnter. Facing North in a dead end with the south open, the result is South; with both
        // closed it is None.
        if (m_CurrentDirection is >= Direction.North and <= Direction.West && current.CanEnter(m_CurrentDirection)) return m_CurrentDirection;
        var back = m_CurrentDirection.InverseDirection();
        if (back is >= Direction.North and <= Direction.West && current.CanEnter(back)) return back;
        return Direction.None;
    }

    public override bool HasValidPath() => GetNextDirection() != Direction.None;

    /// <summary>
    /// Uses the stored direction untested, relying on LookAtNextNode having turned it at the end of
    /// the last step.
    /// </summary>
    public override Node? GetNextNode() => m_Character?.CurrentNode?.GetNeighbour(m_CurrentDirection);

    public void Move()
    {
        if (m_Character == null) return;
        // A step still marked as moving is ended first, so that its key is released before the
        // next step holds one.
        if (m_IsMoving) OnMoveEnd(false);
        var direction = GetNextDirection();
        if (!m_SkipMovement && direction != Direction.None && !m_Character.IsDead)
        {
            m_CurrentDirection = direction;
            m_Character.LookAt(direction);
            bool moved = m_Character.MoveToNode(m_Character.CurrentNode!.GetNeighbour(direction), direction, false);
            if (moved && !m_SkipMovement && !m_Character.IsDead) HoldMovementKey(MovingKey);
            // With an animator the end of the step is reported later. A blocked, skipped, refused
            // or unanimated step falls through to the call below, so its move end is still
            // reported.
            if (moved && HasAnimator(m_Character)) return;
        }
        m_Character.OnMoveEnd(false);
    }

    public override void OnMoveEnd(bool snap)
    {
        if (!snap) ReleaseMovementKey(MovingKey);
        LookAtNextNode();
    }

    public void LookAtNextNode()
    {
        if (m_SkipMovement || m_Character == null) return;
        var direction = GetNextDirection();
        if (direction == Direction.None) return;
        m_Character.LookAt(direction);
        m_CurrentDirection = direction;
    }

    /// <summary>
    /// Sets both values, so the direction applies at once and survives a Reset, whereas one given
    /// to SetCurrentRotation lasts only until then.
    /// </summary>
    public void SetStartRotation(Direction direction)
    {
        m_StartDirection = direction;
        m_CurrentDirection = direction;
    }

    public void SetCurrentRotation(Direction direction) => m_CurrentDirection = direction;

    public override bool CheckJSON(JsonNode record, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errors)
    {
        // The key is optional: BuildJSON takes its absence as None.
        if (!record.ContainsKey(PatrolDirectionKey)) return true;
        return UtilityMethods.CheckIntInJSONObject(record, PatrolDirectionKey, 0, 4, null, errorPrefix, errorSuffix, errors);
    }

    public override bool BuildJSON(JsonNode record, Character? characterTemplate, ref StringBuilder errors)
    {
        // The number is cast without a test here; its range is checked in CheckJSON. The running
        // direction follows only when Initialize copies it.
        m_StartDirection = record.ContainsKey(PatrolDirectionKey) ? (Direction)record[PatrolDirectionKey].AsInt : Direction.None;
        return true;
    }

    public override bool ConnectJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors) => true;

    public override bool SaveJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors)
    {
        // None is saved by leaving the key out, which loads as None again.
        if (m_StartDirection != Direction.None) record.Set(PatrolDirectionKey, JsonNode.From((int)m_StartDirection));
        return true;
    }

    public override void PreReset() { }
    public override void Reset()
    {
        EndStepOnReset();
        m_CurrentDirection = m_StartDirection;
    }
    public override void PostReset() { }
}
