/*
 * Leads a character through the entries of m_Path, forwards or backwards, one per turn.
 * GetNextPathInfo works out the next index and sense without storing them, and Move,
 * LookAtNextNode and GetNextNode all ask it, so the step shown and the step taken follow the same
 * rule. Of these only Move stores the result, once a wait has passed or a step was accepted, so a
 * step that failed comes up again.
 */
using System.Text;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>Follows an authored list of steps; a None step waits one turn.</summary>
public class PatrolBehaviour : EnemyBehaviour
{
    public const string MovingKey = "Enemy Moving Patrol";

    public enum LoopType { None = 0, Loop = 1, PingPong = 2 }

    /// <summary>
    /// A negative PathID tells the caller that no step is possible; IsReversing says whether the
    /// entry's direction has to be inverted.
    /// </summary>
    public readonly struct PathInfo
    {
        public PathInfo(int pathID, bool isReversing)
        {
            PathID = pathID;
            IsReversing = isReversing;
        }

        public int PathID { get; }
        public bool IsReversing { get; }
    }

    protected Character? m_Character;
    public LoopType m_LoopType = LoopType.None;
    public bool m_ReverseWhenStuck;
    public bool m_IsReversing;
    public List<Direction> m_Path = new();
    /// <summary>
    /// Index of the last step done. The value -1 stands before the list, so the first forward step
    /// is -1 + 1 = 0.
    /// </summary>
    protected int m_CurrentPathID = -1;

    public int CurrentPathID => m_CurrentPathID;
    public bool IsReversing => m_IsReversing;

    public override void Initialize(Character character) => m_Character = character;

    public override void OnEnter() => m_CurrentPathID = -1;
    public override void OnLeave() { }
    public override void FrameUpdate() { }
    public override void LevelUpdate() { }
    public override void LevelPlayerUpdate() => Move();

    /// <summary>
    /// The recursive flag marks the single retry in the other sense, so a character blocked on both
    /// sides ends in the warning and -1 instead of endless recursion.
    /// </summary>
    public PathInfo GetNextPathInfo(int startPathID, bool isReversing, bool recursive)
    {
        int n = m_Path.Count;
        int id;
        bool reversing = isReversing;
        if (!reversing)
        {
            id = startPathID + 1;
            if (id >= n)
            {
                switch (m_LoopType)
                {
                    case LoopType.Loop: id = 0; break;
                    // The last entry is used again, inverted, to walk back over the step just
                    // made. With 3 entries the indexes run 0, 1, 2, then 2, 1, 0 reversed, then 0
                    // forwards again.
                    case LoopType.PingPong: id = n - 1; reversing = true; break;
                    default: id = n - 1; break;
                }
            }
        }
        else
        {
            id = startPathID - 1;
            if (id < 0)
            {
                switch (m_LoopType)
                {
                    case LoopType.Loop: id = n - 1; break;
                    case LoopType.PingPong: id = 0; reversing = false; break;
                    default: id = 0; break;
                }
            }
        }
        var direction = StepDirection(id, reversing);
        var current = m_Character?.CurrentNode;
        if (direction == Direction.None || (current is not null && current.CanEnter(direction))) return new PathInfo(id, reversing);
        // Starts from the blocked index, so the retry undoes the last step done: after step 2,
        // with step 3 blocked, it gives index 2 inverted.
        if (!recursive && m_ReverseWhenStuck) return GetNextPathInfo(id, !reversing, true);
        Log.Warning("GetNextDirection: " + Name + " is stuck!", this);
        return new PathInfo(-1, reversing);
    }

    private Direction StepDirection(int id, bool reversing)
    {
        // An index outside the list reads as a wait, which keeps an empty path from throwing.
        if (id < 0 || id >= m_Path.Count) return Direction.None;
        var d = m_Path[id];
        return reversing ? d.InverseDirection() : d;
    }

    public void Move()
    {
        if (m_Path.Count == 0 || m_Character == null) return;
        var info = GetNextPathInfo(m_CurrentPathID, m_IsReversing, false);
        if (info.PathID < 0) return;
        // A skipped turn still ends through OnMoveEnd, as does one with an occupied node below.
        // The index isn't advanced in either case, so the same step is due next turn.
        if (m_SkipMovement || m_Character.IsDead)
        {
            m_Character.OnMoveEnd(false);
            return;
        }
        var direction = StepDirection(info.PathID, info.IsReversing);
        if (direction == Direction.None)
        {
            // A wait counts as a step done; without storing the index here the patrol would never
            // get past it.
            m_CurrentPathID = info.PathID;
            m_IsReversing = info.IsReversing;
            return;
        }
        var next = m_Character.CurrentNode?.GetNeighbour(direction);
        if (m_Character.NextNodeOccupied(next))
        {
            m_Character.OnMoveEnd(false);
            return;
        }
        m_Character.LookAt(direction);
        // A refused move keeps the index and sense and holds no key, so the step is tried again next turn.
        if (!m_Character.MoveToNode(next, direction, false)) return;
        m_CurrentPathID = info.PathID;
        m_IsReversing = info.IsReversing;
        // Both flags were tested before the move and are read again, because the move itself may
        // have changed them.
        if (!m_SkipMovement && !m_Character.IsDead) HoldMovementKey(MovingKey);
        // Without an animator there is no animation to report the end of the step, so it is ended
        // here. This has to follow the holding of the key, which the move end releases.
        if (!HasAnimator(m_Character)) m_Character.OnMoveEnd(false);
    }

    public override void OnMoveEnd(bool snap)
    {
        if (!snap) ReleaseMovementKey(MovingKey);
        LookAtNextNode();
    }

    public void LookAtNextNode()
    {
        if (m_SkipMovement || m_Character == null || m_Path.Count == 0) return;
        var info = GetNextPathInfo(m_CurrentPathID, m_IsReversing, false);
        if (info.PathID < 0) return;
        var direction = StepDirection(info.PathID, info.IsReversing);
        if (direction != Direction.None) m_Character.LookAt(direction);
    }

    /// <summary>
    /// Tells only whether there are steps at all, not whether the next one can be entered.
    /// </summary>
    public override bool HasValidPath() => m_Path != null && m_Path.Count > 0;

    public override Node? GetNextNode()
    {
        if (m_Path.Count == 0) return null;
        var info = GetNextPathInfo(m_CurrentPathID, m_IsReversing, false);
        if (info.PathID < 0) return null;
        var direction = StepDirection(info.PathID, info.IsReversing);
        // Null stands for a wait as well as for a patrol that is empty or stuck.
        return direction == Direction.None ? null : m_Character?.CurrentNode?.GetNeighbour(direction);
    }

    public override bool CheckJSON(JsonNode record, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errors) => true;
    public override bool BuildJSON(JsonNode record, Character? characterTemplate, ref StringBuilder errors) => true;
    public override bool ConnectJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors) => true;
    public override bool SaveJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors) => true;

    public override void PreReset() { }
    public override void Reset()
    {
        EndStepOnReset();
        m_CurrentPathID = -1;
    }
    public override void PostReset() { }
}
