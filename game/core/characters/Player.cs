/*
 * Turns keys, clicks and requests from other code into walks from node to node. Each frame
 * OnUpdate reads the keys first, and HandleMovement then either slides the player towards
 * m_NextNode or, when standing, starts a queued request. Walk requests go through one of the Move
 * overloads to MoveToNode, which leaves the old node and sets m_IsMoving; OnMoveEnd clears it on
 * arrival, enters the new node and hands the turn on. A planned path is walked one step at a time:
 * OnMoveEnd queues its next direction in m_QueuedTargetDirection, and HandleMovement starts it
 * once the turn manager gives input back.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Input;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>
/// The user's character. It walks one node per step by keys, along planned paths by clicks and taps, or on request
/// of level objects; requests made while it walks or while the world still moves are queued. Every walked arrival
/// runs the player step and ends the player's turn.
/// </summary>
public partial class Player : Character
{
    public delegate void PlayerDelegate();
    public delegate void PlayerActionDelegate(Direction direction);

    // The live instance is kept across manager resets, as a singleton's is.
    private static readonly WorldLocal<Box<Player>> s_Live = new(() => new Box<Player>());
    private static Player? s_Instance { get => s_Live.Value.Value; set => s_Live.Value.Value = value; }

    /// <summary>
    /// A destroyed player still held in the box is reported as null, so callers need only a null
    /// check.
    /// </summary>
    public static Player? Instance => EngineObject.IsAlive(s_Instance) ? s_Instance : null;

    public event PlayerDelegate? IntoAnimationEndEvent;
    public event PlayerDelegate? PathClearedEvent;
    public event PlayerDelegate? PathFinishedEvent;
    public event PlayerActionDelegate? PlayerMoveEvent;
    public event PlayerActionDelegate? PlayerUseEvent;

    public CheckpointSystem? m_CheckpointSystem;
    public float m_MovementSpeed = 10f;
    public float m_MinIdleVariationTime = 6f;
    public float m_MaxIdleVariationTime = 12f;
    public EventChannel? m_PlayerMoveEndEvent;
    public EventChannel? m_PlayerStompEvent;
    public bool m_PreventStompAction;
    protected bool m_PlayerActionActive;
    protected bool m_PlayerActionBuildupActive;
    protected bool m_StompInsteadOfWalk;
    protected bool m_PlayerActionStarted;
    protected bool m_SkipTurnOnJump = true;
    protected LevelObject? m_LevelObjectToUse;
    protected LevelMakerObject? m_LevelMakerObjectToUse;
    public BugHeadSwarm? m_BugSwarm;
    protected Direction m_Direction = Direction.North;
    protected float m_CurrentIdleVariationTime;
    protected float m_IdleVariationTimer;
    protected string? m_OnUseAnimationName;
    protected Pathfinder? m_Pathfinder = new();
    /// <summary>
    /// Index of the path step in hand; it goes back to 0 whenever a path is planned or cleared, and
    /// OnMoveEnd raises it by one as the path goes on.
    /// </summary>
    protected int m_PathID;
    /// <summary>
    /// The queue is one slot for a node and one for a direction: a newer request overwrites the
    /// older one, and on arrival the direction is considered before the node.
    /// </summary>
    protected Node? m_QueuedTargetNode;
    protected Direction m_QueuedTargetDirection = Direction.None;
    protected Animator? m_OriginalAnimator;
    public ParticleSystem? m_JumpLandParticles;
    public ParticleSystem? m_PlayerJumpIndicatorParticles;
    private RandomSource? m_IdleRandom;

    public Direction Direction => m_Direction;
    public string? OnUseAnimationName => m_OnUseAnimationName;
    public Pathfinder? Pathfinder => m_Pathfinder;
    public int PathID => m_PathID;
    public Node? QueuedTargetNode => m_QueuedTargetNode;
    public Direction QueuedTargetDirection => m_QueuedTargetDirection;
    public bool PlayerActionActive => m_PlayerActionActive;
    public bool PlayerActionBuildupActive => m_PlayerActionBuildupActive;
    public bool PlayerActionStarted => m_PlayerActionStarted;
    public bool SkipTurnOnJump => m_SkipTurnOnJump;
    public LevelObject? LevelObjectToUse => m_LevelObjectToUse;
    public LevelMakerObject? LevelMakerObjectToUse => m_LevelMakerObjectToUse;

    // ---- the turn manager's view ----

    private static bool HasPlayerInput(bool ignoreEnemyMovement)
        => LevelTurnManager.Instance?.HasPlayerInput(ignoreEnemyMovement) ?? true;

    /// <summary>
    /// Without a turn manager input counts as granted and movement as not blocked, so the player
    /// can still walk.
    /// </summary>
    private static bool IsPlayerMovementInputBlocked()
        => LevelTurnManager.Instance?.IsPlayerMovementInputBlocked() ?? false;

    /// <summary>
    /// True when no character of another faction stands within two links of the player's node (or the player
    /// stands on none): then walking enemies far away need not be waited for.
    /// </summary>
    public bool CanIgnoreEnemyMovement()
    {
        var current = m_CurrentNode;
        if (!EngineObject.IsAlive(current)) return true;
        // The casts rely on the values 0 to 3 being the four link directions. The second ring may
        // lead back to the player's own node, which is harmless because HoldsOtherFaction skips
        // the player itself.
        for (int i = 0; i < 4; i++)
        {
            var n = current!.GetNeighbour((Direction)i);
            if (n is null) continue;
            if (HoldsOtherFaction(n)) return false;
            for (int j = 0; j < 4; j++)
            {
                var nn = n.GetNeighbour((Direction)j);
                if (nn is not null && HoldsOtherFaction(nn)) return false;
            }
        }
        return true;
    }

    private bool HoldsOtherFaction(Node node)
    {
        foreach (var c in node.Characters)
        {
            if (ReferenceEquals(c, this) || !EngineObject.IsAlive(c)) continue;
            // Factions are compared by reference, and a character with none counts as foreign even
            // if the player has none either.
            if (c.Faction == null || !ReferenceEquals(c.Faction, m_Faction)) return true;
        }
        return false;
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        // Death also freezes a step in progress, because HandleMovement is no longer reached.
        if (m_IsDead) return;
        HandleWalkAnimation();
        // Keys come before movement, so a pressed direction starts moving in the same frame and
        // gets in ahead of a queued request.
        HandleKeyboardInput();
        HandleMovement();
        HandleIdleAnimation();
    }

    protected void HandleKeyboardInput()
    {
        if (!HasPlayerInput(CanIgnoreEnemyMovement()) || IsPlayerMovementInputBlocked()) return;
        var gameplay = NBInput.Input.Gameplay;
        // A held key walks on step after step; the m_IsMoving test keeps it from filling the queue
        // during a step.
        if (gameplay.Move.IsPressed() && !m_IsMoving)
        {
            var v = GetMoveDirectionFromCameraRotation();
            // Zero input must be dropped here, since DirectionFromInput would turn (0, 0) into
            // South.
            if (v.LengthSquared() > 0f) Move(DirectionFromInput(v));
        }
        if (gameplay.Activate.WasPerformedThisFrame()) OnKeyboardPressPlayerAction();
    }

    /// <summary>East or West when x is strictly larger in size, else North or South.</summary>
    public static Direction DirectionFromInput(Vector2 v)
    {
        // For example (-0.8, 0.3) gives West, while the tie (0.7, 0.7) falls through to North.
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0 ? Direction.East : Direction.West;
        return v.Y > 0 ? Direction.North : Direction.South;
    }

    /// <summary>The Move action turned by the main camera's heading: x is world East, y is world North.</summary>
    public Vector2 GetMoveDirectionFromCameraRotation()
    {
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var m = NBInput.Input.Gameplay.Move.ReadValue<Vector2>();
        return CameraRelative(m, camera.Transform.Forward, camera.Transform.Right);
    }

    public static Vector2 CameraRelative(Vector2 m, Vector3 cameraForward, Vector3 cameraRight)
    {
        // The forward vector is flattened so that the camera's tilt doesn't weaken the up and down
        // input. A camera looking straight down has no heading left, and then only m.X counts.
        // With a forward of (1, 0, 0), the input (0, 1) becomes (1, 0), which is East.
        var f = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        f = f.Length() > 1e-5f ? Vector3.Normalize(f) : Vector3.Zero;
        var r = cameraRight;
        return new Vector2(m.X * r.X + m.Y * f.X, m.X * r.Z + m.Y * f.Z);
    }

    protected void HandleMovement()
    {
        if (!m_IsMoving)
        {
            if (!HasPlayerInput(CanIgnoreEnemyMovement())) return;
            if (m_QueuedTargetDirection != Direction.None)
            {
                Move(m_QueuedTargetDirection);
                // The slot is emptied whether or not the step started; otherwise a blocked
                // direction would be tried again every frame.
                m_QueuedTargetDirection = Direction.None;
            }
            if (m_QueuedTargetNode != null)
            {
                Move(m_QueuedTargetNode, false);
                m_QueuedTargetNode = null;
            }
            return;
        }
        // If the target node is destroyed during the step, the player stops where it is and
        // OnMoveEnd does not run, so no arrival is reported.
        if (!EngineObject.IsAlive(m_NextNode))
        {
            m_IsMoving = false;
            return;
        }
        var position = Transform.Position;
        var target = m_NextNode!.GetPosition();
        var d = Unit(target - position);
        var next = position + d * m_MovementSpeed * Time.DeltaTime;
        var e = Unit(target - next);
        // Arrival is found by overshoot: once the player would pass the target, the direction to
        // it flips and the dot product turns negative; an exact hit gives 0. At speed 10 and a
        // frame of 0.02 the stride is 0.2, so a target 0.1 away is passed and the player is set
        // exactly on it.
        if (Vector3.Dot(e, d) <= 0f)
        {
            Transform.Position = target;
            OnMoveEnd(false);
        }
        else Transform.Position = next;
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN, and the arrival test in HandleMovement would then
    /// never be true; a zero vector makes the dot product 0, which counts as arrived.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    // ---- move requests ----

    public bool Move(Direction direction)
    {
        // Raised before any check, so listeners also hear of requests that are then queued or
        // refused, and hear a queued one again when it is started.
        PlayerMoveEvent?.Invoke(direction);
        if (!EngineObject.IsAlive(m_CurrentNode)) return false;
        if (m_IsMoving)
        {
            m_QueuedTargetDirection = direction;
            return false;
        }
        // The facing changes even if the step is then refused, and later relative moves turn from
        // it. Direction.None leaves it as it was.
        if (direction is >= Direction.North and <= Direction.West) m_Direction = direction;
        LookAt(direction);
        bool started = MoveToNode(m_CurrentNode!.GetNeighbour(direction), direction, false);
        if (started) ResetRandomIdleVariation();
        m_SkipTurnOnJump = true;
        return started;
    }

    /// <summary>Walks to a node along a planned path. An unreachable target plans an empty path and still answers true.</summary>
    public bool Move(Node? targetNode, bool ignoreMaxWalkDistance)
    {
        if (m_IsMoving)
        {
            m_QueuedTargetNode = targetNode;
            return false;
        }
        // A target equal to the planner's current one is refused, so clicking it again does not
        // restart the plan.
        if (m_Pathfinder == null || targetNode is null || ReferenceEquals(targetNode, m_Pathfinder.TargetNode)) return false;
        m_Pathfinder.CalculatePath(m_CurrentNode, targetNode);
        m_PathID = 0;
        // While input is withheld only the first step is queued; OnMoveEnd supplies the later ones
        // from the stored path.
        if (HasPlayerInput(CanIgnoreEnemyMovement())) MovePath();
        else m_QueuedTargetDirection = m_Pathfinder.GetPathDirection(0);
        m_SkipTurnOnJump = true;
        return true;
    }

    public bool Move(RelativeDirection relativeDirection)
    {
        // Counted in quarter turns from the current facing; int.MinValue marks an unknown value,
        // which is refused below.
        int turns = relativeDirection switch
        {
            RelativeDirection.Forward => 0,
            RelativeDirection.Backward => 2,
            RelativeDirection.Left => -1,
            RelativeDirection.Right => 1,
            _ => int.MinValue,
        };
        if (turns == int.MinValue) return false;
        return Move(DirectionUtilities.RotateDirection(m_Direction, turns));
    }

    public bool MovePath()
    {
        if (m_Pathfinder == null || !m_Pathfinder.HasPath()) return false;
        return Move(m_Pathfinder.GetPathDirection(m_PathID));
    }

    public bool CanMove(Direction direction)
    {
        if (!EngineObject.IsAlive(m_CurrentNode) || m_IsMoving) return false;
        return CanMoveToNode(m_CurrentNode!.GetNeighbour(direction), direction, false);
    }

    public bool CanMove(Node? targetNode)
    {
        // Refuses the same cases as Move to a node, but answers whether a path can be found, which
        // that method's result does not tell.
        if (m_IsMoving || m_Pathfinder == null || targetNode is null || ReferenceEquals(targetNode, m_Pathfinder.TargetNode)) return false;
        return m_Pathfinder.CanFindPath(m_CurrentNode, targetNode);
    }

    /// <summary>A click or tap on a node: the player's own node jumps, another walks there.</summary>
    public bool RegisteredUserOnScreenInput(Node? targetNode)
    {
        // Checked before the input block, so the block does not stop a jump here. During a step
        // m_CurrentNode is still the node being left, as it changes only on arrival.
        if (targetNode is not null && ReferenceEquals(targetNode, m_CurrentNode))
        {
            PlayerActionJump();
            return true;
        }
        if (IsPlayerMovementInputBlocked()) return false;
        return Move(targetNode, false);
    }

    /// <summary>A click on empty space: the walk and the queued requests are dropped.</summary>
    public void StopMove()
    {
        if (IsPlayerMovementInputBlocked()) return;
        ClearPath();
    }

    /// <summary>
    /// A step already under way still finishes, because m_IsMoving and m_NextNode are left alone.
    /// PathClearedEvent is raised only if there was a path, and after it is gone.
    /// </summary>
    public void ClearPath()
    {
        m_PathID = 0;
        m_QueuedTargetNode = null;
        m_QueuedTargetDirection = Direction.None;
        if (m_Pathfinder != null && m_Pathfinder.HasPath())
        {
            m_Pathfinder.ClearPath();
            PathClearedEvent?.Invoke();
        }
        else m_Pathfinder?.ClearPath();
    }

    public void SetPath(Pathfinder? pathfinder)
    {
        // Clearing first resets m_PathID, so the new path begins at its first step. Nothing walks
        // until MovePath is called, and null merely clears.
        ClearPath();
        if (pathfinder != null) m_Pathfinder = pathfinder;
    }

    public bool HasPath() => m_Pathfinder != null && m_Pathfinder.HasPath();

    // ---- the step ----

    public override bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        if (!CanMoveToNode(node, direction, skipAnimation)) return false;
        // The old node is left before m_NextNode is set, and its events are dropped here to match
        // JoinCurrentNodeEvents on arrival.
        if (EngineObject.IsAlive(m_CurrentNode))
        {
            LeaveCurrentNodeEvents();
            m_CurrentNode!.OnCharacterLeave(this, direction);
        }
        m_NextNode = node;
        m_NextDirection = direction;
        // Stomp or walk is decided once, as the step begins, and OnMoveEnd resets it.
        if (!m_IsMoving) m_StompInsteadOfWalk = ShouldStompNextNode(node);
        // With skipAnimation the whole arrival runs inside this call, so the player already stands
        // on the node when it returns.
        if (skipAnimation) OnMoveEnd(true);
        else
        {
            // Must come before m_IsMoving is set, or the Stomp trigger would never fire.
            if (m_StompInsteadOfWalk && !m_IsMoving && AnimatorActive) SetAnimatorTrigger("Stomp");
            m_IsMoving = true;
            if (!m_StompInsteadOfWalk && AnimatorActive) SetAnimatorTrigger("Walk");
        }
        m_IsUsing = false;
        return true;
    }

    private static bool ShouldStompNextNode(Node? node)
        => node is not null && node.Characters.Any(c => c is Enemy e && EngineObject.IsAlive(e) && e.IsStompable);

    /// <summary>
    /// The player step, in the order level objects, challenges and the turn manager rely on: decide what comes
    /// next, report the step's start, enter the node, report its end, use on arrival, then end the turn.
    /// </summary>
    public override void OnMoveEnd(bool skipAnimation)
    {
        // Both m_IsMoving and m_CurrentNode must be updated before the queue is examined: CanMove
        // refuses while moving and looks from the current node.
        m_IsMoving = false;
        m_StompInsteadOfWalk = false;
        m_CurrentNode = m_NextNode;
        var node = EngineObject.IsAlive(m_CurrentNode) ? m_CurrentNode : null;
        if (skipAnimation)
        {
            if (node != null) Transform.Position = node.GetPosition();
        }
        else
        {
            bool keptDirection = false, keptNode = false;
            if (m_QueuedTargetDirection != Direction.None)
            {
                // A queued direction wins over a queued node, and that over the path. Requests
                // that can't be carried out are dropped here, so the path can go on.
                if (CanMove(m_QueuedTargetDirection)) keptDirection = true;
                else m_QueuedTargetDirection = Direction.None;
            }
            if (!keptDirection && m_QueuedTargetNode != null)
            {
                if (CanMove(m_QueuedTargetNode)) keptNode = true;
                else m_QueuedTargetNode = null;
            }
            if (!keptDirection && !keptNode && HasPath())
            {
                // On a path of three steps the arrivals raise m_PathID to 1, 2 and 3; the first
                // two queue the next step, and at 3 the planner answers None, which ends the path.
                m_PathID++;
                var step = m_Pathfinder!.GetPathDirection(m_PathID);
                if (step != Direction.None) m_QueuedTargetDirection = step;
                else
                {
                    PathFinishedEvent?.Invoke();
                    ClearPath();
                }
            }
            m_PlayerMoveEndEvent?.Raise();
        }
        m_LocalHeightOnNode = node != null && !node.ShouldTweenCharacterWithNode() ? 0f : s_DefaultLocalHeightOnNode;
        var director = LevelDirector.Instance;
        if (!skipAnimation && director != null) director.PlayerMoveStart();
        if (node != null)
        {
            node.OnCharacterEnter(this, m_NextDirection, skipAnimation);
            JoinCurrentNodeEvents();
        }
        // Fetched again because entering the node runs other code, after which the earlier
        // reference may be out of date.
        director = LevelDirector.Instance;
        if (director != null) director.PlayerMoveEnd();
        TweenToLocalHeightOnNode();
        UseCurrentNode();
        // A skipped step asks for a level update instead of ending the turn.
        if (skipAnimation) LevelDirector.Instance?.RequestLevelUpdate();
        else LevelTurnManager.Instance?.EndPlayerTurn();
        // Checked anew, since using the node or ending the turn may have destroyed or changed it.
        node = EngineObject.IsAlive(m_CurrentNode) ? m_CurrentNode : null;
        if (node != null && (node.HasStompTriggerAction || node.StompableNeighbour))
        {
            SetPlayerActionBuildup(true);
            m_PlayerActionBuildupActive = true;
        }
        else if (m_Animator != null && m_Animator.GameObject.ActiveInHierarchy && !m_Animator.IsTriggerSet("QuitStompBuildup"))
        {
            SetPlayerActionBuildup(false);
            m_PlayerActionBuildupActive = false;
        }
        ResetRandomIdleVariation();
    }

    // ---- helpers ----

    private bool AnimatorActive => m_Animator != null && m_Animator.GameObject.ActiveInHierarchy;

    /// <summary>Sets a trigger the model knows; models without it simply don't animate that.</summary>
    protected void SetAnimatorTrigger(string name)
    {
        if (m_Animator != null && m_Animator.HasParameter(name, AnimatorParameterType.Trigger)) m_Animator.SetTrigger(name);
    }

    protected void ResetAnimatorTrigger(string name)
    {
        if (m_Animator != null && m_Animator.HasParameter(name, AnimatorParameterType.Trigger)) m_Animator.ResetTrigger(name);
    }

    /// <summary>
    /// Keeps a trigger of the player's table set while <paramref name="on"/> holds and clears it otherwise: "Walk"
    /// and "Talking" are triggers (level objects play them by name) that the player also holds like a flag.
    /// </summary>
    protected void SetAnimatorTriggerHeld(string name, bool on)
    {
        if (on) SetAnimatorTrigger(name);
        else ResetAnimatorTrigger(name);
    }

    protected void SetAnimatorBool(string name, bool value)
    {
        if (m_Animator != null && m_Animator.HasParameter(name, AnimatorParameterType.Bool)) m_Animator.SetBool(name, value);
    }

    protected void ResetRandomIdleVariation()
    {
        // Seeded from the object's name, so the same name gives the same series of waits in every
        // run. The unchecked cast lets hashes above int.MaxValue wrap to negative seeds.
        m_IdleRandom ??= new RandomSource(unchecked((int)TextHash.Fnv1a(GameObject.Name)));
        m_IdleVariationTimer = 0f;
        m_CurrentIdleVariationTime = m_IdleRandom.Range(m_MinIdleVariationTime, m_MaxIdleVariationTime);
    }

    /// <summary>
    /// Hands over the method rather than a position, so the audio player reads the current place at
    /// each call and gets null once the player is destroyed.
    /// </summary>
    private void SetPlayerPosition() => AudioPlayer.PlayerPosition = PlayerPositionForAudio;

    private Vector3? PlayerPositionForAudio() => EngineObject.IsAlive(this) ? Transform.Position : null;
}
