/*
 * Decides where an enemy steps on its turn, by a searched path, an authored list or a straight
 * line, and blocks further enemy movement while the step runs. LevelPlayerUpdate leads to Move,
 * which turns the character, asks MoveToNode for the neighbour and takes a blocker key if the move
 * is accepted. OnMoveEnd(false) gives the key back and turns the character towards its next step
 * where there is one. Initialize must supply the character first, since Move does nothing without
 * it. The idle variation timer at the end stands apart from this turn cycle and runs on frame
 * time.
 */
using System.Text;
using Engine.Animation;
using Engine.Json;
using Engine.Runtime;
using Nimbrel.LevelEditor;
using Quillon.Utilities;

namespace Nimbrel.Core;

/// <summary>
/// How an enemy walks: one step per enemy turn, decided by this component on the enemy's object. A step in
/// progress holds a key on the enemy-movement blocker until its move ends.
/// </summary>
public abstract class EnemyBehaviour : Component
{
    /// <summary>
    /// True from an accepted move until the step is released or reset. HoldMovementKey sets it even
    /// when no blocker was found, so it does not prove that a key is held.
    /// </summary>
    protected bool m_IsMoving;
    public bool m_SkipMovement;
    private string? m_HeldKey;
    private InputBlocker? m_HeldBlocker;
    /// <summary>
    /// The blocker's generation when the key went in. A key taken at generation 4 no longer counts
    /// once the blocker stands at 5, and is then forgotten without a Remove.
    /// </summary>
    private int m_HeldGeneration;

    public bool IsMoving => m_IsMoving;
    public bool SkipMovement => m_SkipMovement;

    public abstract void Initialize(Character character);
    public abstract void OnEnter();
    public abstract void OnLeave();
    public abstract void FrameUpdate();
    public abstract void LevelUpdate();
    public abstract void LevelPlayerUpdate();
    public abstract bool HasValidPath();
    public abstract Node? GetNextNode();
    /// <summary>
    /// With snap true the overrides leave the blocker key in place; only snap false releases it.
    /// </summary>
    public abstract void OnMoveEnd(bool snap);
    public abstract bool CheckJSON(JsonNode record, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errors);
    public abstract bool BuildJSON(JsonNode record, Character? characterTemplate, ref StringBuilder errors);
    public abstract bool ConnectJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors);
    public abstract bool SaveJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors);
    public abstract void PreReset();
    public abstract void Reset();
    public abstract void PostReset();

    public void SetSkipMovement(bool skip) => m_SkipMovement = skip;

    /// <summary>Ends a step still in progress, so its blocker key is released.</summary>
    public void DeInitialize()
    {
        // This runs the full override, so besides releasing the key it can turn the character or
        // raise PathFinishedEvent.
        if (m_IsMoving) OnMoveEnd(false);
    }

    /// <summary>Adds the step's key; only for an accepted move.</summary>
    protected void HoldMovementKey(string key)
    {
        // A second call within the same step must not add another key, because the fields remember
        // only one. After a level reset the old key fails this test and a new one is taken.
        if (HoldsCountedKey) return;
        var blocker = LevelTurnManager.Instance?.EnemyMovementInputBlocker;
        blocker?.Add(key, this);
        m_IsMoving = true;
        m_HeldKey = key;
        m_HeldBlocker = blocker;
        m_HeldGeneration = blocker?.Generation ?? 0;
    }

    /// <summary>
    /// The step's key still counts in the blocker: a level reset empties the blockers, and a key added before it
    /// must not be removed again afterwards.
    /// </summary>
    private bool HoldsCountedKey => m_IsMoving && m_HeldBlocker != null && m_HeldBlocker.Generation == m_HeldGeneration;

    /// <summary>A behaviour destroyed mid-step (its enemy taken out of the level) must not keep its key.</summary>
    protected override void OnDestroyed()
    {
        if (m_HeldKey != null) ReleaseMovementKey(m_HeldKey);
    }

    /// <summary>Removes the step's key, only when this behaviour holds it.</summary>
    protected void ReleaseMovementKey(string key)
    {
        if (!m_IsMoving) return;
        // Read before ForgetStep, which clears the fields this test relies on. They are cleared
        // before Remove too, so anything Remove sets off already sees the step as ended.
        bool counted = HoldsCountedKey;
        var blocker = m_HeldBlocker;
        ForgetStep();
        if (counted) blocker!.Remove(key, this);
    }

    /// <summary>
    /// A reset ends the step in progress: its enemy's move tween is killed, so no move end will come. A key that
    /// still counts (a reset outside a level reset) is released here; after a level reset it is already gone.
    /// </summary>
    protected void EndStepOnReset()
    {
        if (m_HeldKey != null) ReleaseMovementKey(m_HeldKey);
        ForgetStep();
    }

    private void ForgetStep()
    {
        m_IsMoving = false;
        m_HeldKey = null;
        m_HeldBlocker = null;
    }

    protected static bool HasAnimator(Character? character) => character != null && character.Animator != null;
}

/// <summary>Walks an A* path to a target node, one step per turn.</summary>
public class PathfindBehaviour : EnemyBehaviour
{
    public const string MovingKey = "Enemy Moving PathFind";

    public delegate void PathFinishedDelegate();

    public PathVisuals? m_PathVisuals;
    protected Character? m_Character;
    protected Node? m_TargetNode;
    protected Pathfinder? m_Pathfinder;
    /// <summary>
    /// Index of the next direction to walk in the pathfinder's path. It goes back to zero with a
    /// new path and reaches Path.Count once the last direction is used up.
    /// </summary>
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
        // The pathfinder has to exist before the target is set, or SetTargetNode stores the node
        // without calculating a path.
        Initialize(character);
        SetTargetNode(targetNode);
    }

    public void SetTargetNode(Node? targetNode)
    {
        // Setting the same node again keeps the current path and the progress along it.
        if (ReferenceEquals(targetNode, m_TargetNode)) return;
        m_TargetNode = targetNode;
        // Without a pathfinder only the target is stored; LevelPlayerUpdate then calculates the
        // path on the first turn that finds none.
        if (m_TargetNode is not null && m_Pathfinder != null)
        {
            m_Pathfinder.CalculatePath(m_Character?.CurrentNode, m_TargetNode);
            ShowPath();
        }
        else if (m_TargetNode is null)
        {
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
        // Cleared first so that the new search does not reuse results from before the level
        // changed.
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

    /// <summary>
    /// The target stays set, so a later LevelPlayerUpdate finds no path and calculates one again.
    /// </summary>
    public override void OnLeave() => m_Pathfinder?.ClearPath();

    public override void FrameUpdate() { }

    public override void LevelUpdate()
    {
        if (m_Pathfinder == null || m_Character == null || m_TargetNode is null) return;
        // Plans again only when the rest of the path fails from the current node; a usable path
        // keeps its index.
        if (!m_Pathfinder.CanReachTarget(m_Character.CurrentNode, m_PathID)) Recalculate();
    }

    public override void LevelPlayerUpdate()
    {
        if (m_TargetNode is null || m_Pathfinder == null) return;
        // If the target cannot be reached, Move stops at its own HasPath test and the search is
        // repeated on the next turn.
        if (!m_Pathfinder.HasPath()) Recalculate();
        Move();
    }

    public void Move()
    {
        if (m_Pathfinder == null || !m_Pathfinder.HasPath() || m_Character == null) return;
        var direction = m_Pathfinder.GetPathDirection(m_PathID);
        // The index moves on before the outcome is known, so a None direction or a refused move
        // uses up its entry as well. LevelUpdate is what notices that the remaining path no longer
        // fits the current node, and plans again.
        m_PathID++;
        if (m_PathVisuals != null) m_PathVisuals.SetPathID(m_PathID);
        if (direction == Direction.None) return;
        m_Character.LookAt(direction);
        var next = m_Character.CurrentNode?.GetNeighbour(direction);
        if (m_Character.MoveToNode(next, direction, false)) HoldMovementKey(MovingKey);
    }

    public override void OnMoveEnd(bool snap)
    {
        if (!snap) ReleaseMovementKey(MovingKey);
        if (m_Pathfinder == null || !m_Pathfinder.HasPath()) return;
        // With a Path.Count of 3, the move ends at index 1 and 2 turn the character to its next
        // step, and the one at index 3 raises PathFinishedEvent.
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
        // Searches only when the stored path fails, and just compares the result with null;
        // m_PathID is left alone.
        return m_Pathfinder.FindPath(current, m_TargetNode) != null;
    }

    public override Node? GetNextNode()
    {
        if (m_Pathfinder == null || !m_Pathfinder.HasPath() || m_PathID >= m_Pathfinder.Path!.Count) return null;
        return m_Character?.CurrentNode?.GetNeighbour(m_Pathfinder.GetPathDirection(m_PathID));
    }

    /// <summary>
    /// The target arrives through SetTargetNode, so the four JSON methods leave the record
    /// untouched and report success.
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
        // Forgetting the target matters for the next start: SetTargetNode returns early on an
        // unchanged node, so the same target given again after a reset would otherwise get no new
        // path there.
        m_TargetNode = null;
        SetVisuals(null);
    }

    public override void PostReset() { }
}

/// <summary>Follows an authored list of steps; a None step waits one turn.</summary>
public class PatrolBehaviour : EnemyBehaviour
{
    public const string MovingKey = "Enemy Moving Patrol";

    public enum LoopType { None = 0, Loop = 1, PingPong = 2 }

    /// <summary>
    /// The result of looking one step ahead. A PathID of -1 means that no step is possible, and
    /// callers must test for it before using the rest.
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
    /// Index of the last step done, or -1 before the first, so that a forward look ahead begins at
    /// index 0.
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
    /// Works out the next step without changing the patrol's state: Move stores the result once the
    /// step is accepted, while LookAtNextNode and GetNextNode only read it. The recursive flag
    /// marks the second look after a turn back and prevents a third.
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
                    // The end index is used again in the other sense, because walking back starts
                    // by undoing the last step. With three steps the indexes run 0, 1, 2 forwards,
                    // then 2, 1, 0 reversed, then 0 forwards again.
                    case LoopType.PingPong: id = n - 1; reversing = true; break;
                    // Without a loop the last index repeats, so the enemy keeps trying the final
                    // direction until that way is closed.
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
        // A None step needs no node to enter, so waiting succeeds even where the character has no
        // current node.
        if (direction == Direction.None || (current is not null && current.CanEnter(direction))) return new PathInfo(id, reversing);
        // The blocked index is passed as the start, so the turn back undoes the step before it. If
        // step 2 is blocked going forwards, the second look gives index 1 reversed: an East there
        // is walked as West.
        if (!recursive && m_ReverseWhenStuck) return GetNextPathInfo(id, !reversing, true);
        Log.Warning("GetNextDirection: " + Name + " is stuck!", this);
        return new PathInfo(-1, reversing);
    }

    private Direction StepDirection(int id, bool reversing)
    {
        // An index outside the list reads as None, which covers the -1 that an empty list can
        // produce above.
        if (id < 0 || id >= m_Path.Count) return Direction.None;
        var d = m_Path[id];
        return reversing ? d.InverseDirection() : d;
    }

    public void Move()
    {
        if (m_Path.Count == 0 || m_Character == null) return;
        var info = GetNextPathInfo(m_CurrentPathID, m_IsReversing, false);
        // A stuck patrol keeps its index and raises no move end, so the same look ahead runs again
        // next turn.
        if (info.PathID < 0) return;
        if (m_SkipMovement || m_Character.IsDead)
        {
            // The character's turn ends here with the index unchanged, so the patrol later goes on
            // from the same step.
            m_Character.OnMoveEnd(false);
            return;
        }
        var direction = StepDirection(info.PathID, info.IsReversing);
        if (direction == Direction.None)
        {
            // No move follows a wait, so the index is stored right here; otherwise the patrol
            // would stay on this None step every turn.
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
        // Stored before the move end below, because LookAtNextNode starts its look ahead from
        // these two values.
        m_CurrentPathID = info.PathID;
        m_IsReversing = info.IsReversing;
        // Both conditions already held further up, so this test matters only if LookAt or
        // MoveToNode changed one of them.
        if (!m_SkipMovement && !m_Character.IsDead) HoldMovementKey(MovingKey);
        // Without an animator the step is ended at once instead of being left in progress.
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
    /// Tests only that steps exist; a patrol that is stuck at the moment still counts as having a
    /// path.
    /// </summary>
    public override bool HasValidPath() => m_Path != null && m_Path.Count > 0;

    public override Node? GetNextNode()
    {
        if (m_Path.Count == 0) return null;
        var info = GetNextPathInfo(m_CurrentPathID, m_IsReversing, false);
        if (info.PathID < 0) return null;
        var direction = StepDirection(info.PathID, info.IsReversing);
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

    /// <summary>
    /// Prefers the current direction, then its opposite, and gives None when both are closed or
    /// there is no node. Heading North with North closed and South open, it gives South. The stored
    /// direction is not changed here; Move and LookAtNextNode do that.
    /// </summary>
    public Direction GetNextDirection()
    {
        var current = m_Character?.CurrentNode;
        if (current is null) return Direction.None;
        // None and Center are directions too but lead to no neighbour, so only North to West (0 to
        // 3) may reach CanEnter.
        if (m_CurrentDirection is >= Direction.North and <= Direction.West && current.CanEnter(m_CurrentDirection)) return m_CurrentDirection;
        var back = m_CurrentDirection.InverseDirection();
        if (back is >= Direction.North and <= Direction.West && current.CanEnter(back)) return back;
        return Direction.None;
    }

    public override bool HasValidPath() => GetNextDirection() != Direction.None;

    /// <summary>
    /// Uses the stored direction without testing whether the node can be entered. LookAtNextNode
    /// has usually turned that direction at the previous move end, so the answer then already
    /// allows for a closed way.
    /// </summary>
    public override Node? GetNextNode() => m_Character?.CurrentNode?.GetNeighbour(m_CurrentDirection);

    public void Move()
    {
        if (m_Character == null) return;
        // Ends a step that is still open before starting another; otherwise HoldMovementKey would
        // find the old key still counting and take none for the new step.
        if (m_IsMoving) OnMoveEnd(false);
        var direction = GetNextDirection();
        if (!m_SkipMovement && direction != Direction.None && !m_Character.IsDead)
        {
            m_CurrentDirection = direction;
            m_Character.LookAt(direction);
            bool moved = m_Character.MoveToNode(m_Character.CurrentNode!.GetNeighbour(direction), direction, false);
            if (moved && !m_SkipMovement && !m_Character.IsDead) HoldMovementKey(MovingKey);
            // Only an accepted move on an animated character leaves its end for later. A skipped,
            // dead, enclosed or refused character, or one without an animator, falls through and
            // ends its turn now.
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
        // Keeps the turned direction, so the next Move goes on the way the character already
        // faces.
        m_CurrentDirection = direction;
    }

    public void SetStartRotation(Direction direction)
    {
        // Both are set, so the new direction applies at once and Reset returns to it.
        // SetCurrentRotation changes only the current one, which Reset then discards.
        m_StartDirection = direction;
        m_CurrentDirection = direction;
    }

    public void SetCurrentRotation(Direction direction) => m_CurrentDirection = direction;

    public override bool CheckJSON(JsonNode record, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errors)
    {
        // The key is optional: a record without it passes, and BuildJSON reads it as None.
        if (!record.ContainsKey(PatrolDirectionKey)) return true;
        return UtilityMethods.CheckIntInJSONObject(record, PatrolDirectionKey, 0, 4, null, errorPrefix, errorSuffix, errors);
    }

    public override bool BuildJSON(JsonNode record, Character? characterTemplate, ref StringBuilder errors)
    {
        // Fills only the start direction. Initialize or Reset copies it to the current one, so
        // this has to run before one of them.
        m_StartDirection = record.ContainsKey(PatrolDirectionKey) ? (Direction)record[PatrolDirectionKey].AsInt : Direction.None;
        return true;
    }

    public override bool ConnectJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors) => true;

    public override bool SaveJSON(JsonNode record, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errors)
    {
        // None is stored by leaving the key out, matching what BuildJSON reads back. East is
        // written as 1 and returns as East.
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

/// <summary>Plays an idle variation on a character now and then while it stands.</summary>
public class IdleVariationBehaviour : Component
{
    public Character? m_Character;
    public Animator? m_CharacterAnimator;
    public string m_IdleVariationTriggerName = "";
    public float m_MinIdleVariationTime = 10f;
    public float m_MaxIdleVariationTime = 25f;
    /// <summary>
    /// Seconds stood still so far; m_CurrentIdleVariationTime is the randomly drawn limit they
    /// count up to.
    /// </summary>
    protected float m_IdleVariationTime;
    protected float m_CurrentIdleVariationTime;
    /// <summary>
    /// Seeded from a fixed text, so instances begin with the same sequence. UseRandom replaces the
    /// source for later draws only: a limit already drawn in OnCreated stays until the next reset.
    /// </summary>
    private RandomSource m_Random = new(unchecked((int)TextHash.Fnv1a("IdleVariationBehaviour")));

    public float IdleVariationTime => m_IdleVariationTime;
    public float CurrentIdleVariationTime => m_CurrentIdleVariationTime;

    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnCreated() => ResetIdleVariationTime();

    public void ResetIdleVariationTime()
    {
        m_IdleVariationTime = 0f;
        m_CurrentIdleVariationTime = m_Random.Range(m_MinIdleVariationTime, m_MaxIdleVariationTime);
    }

    protected override void OnUpdate()
    {
        if (m_Character == null || m_Character.IsDead) return;
        // Walking puts the count back to zero, whereas a character that merely cannot move leaves
        // through the next test and keeps the time it has gathered.
        if (m_Character.IsMoving) m_IdleVariationTime = 0f;
        if (string.IsNullOrEmpty(m_IdleVariationTriggerName) || !m_Character.CanMove() || m_Character.IsMoving) return;
        m_IdleVariationTime += Time.DeltaTime;
        if (m_IdleVariationTime < m_CurrentIdleVariationTime) return;
        if (m_CharacterAnimator != null) m_CharacterAnimator.SetTrigger(m_Random.Range(0, 2) == 1 ? "Idle" : m_IdleVariationTriggerName);
        // Draws a new limit even when there is no animator to trigger. With the default range of
        // 10 to 25, a draw of 14 means the next variation comes after 14 seconds of standing.
        ResetIdleVariationTime();
    }
}
