/*
 * Runs the hacker enemy and the pawn that hunts for it. On each level update and enemy turn the
 * hacker scans its nodes, hands a character it sees to the pawn through SetTarget, and then passes
 * the update on. The pawn delegates path and steps to its chase behaviour, and its events travel
 * back to the hacker, which turns them into animation triggers. While the pawn's alert plays,
 * player input is blocked and updates are queued until OnAlertAnimationEnd replays them. A pawn
 * with m_HasHacker off takes updates and turns itself and hunts the custom level director's
 * player.
 */
using System.Collections;
using System.Numerics;
using Engine.Runtime;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>
/// A hacker stands still and watches the nodes in front of it; a character of its target faction seen there is
/// handed to its pawn, and its animations follow what the pawn does.
/// </summary>
public class Hacker : Enemy
{
    public HackPawn? m_HackPawn;
    public FactionTypeDefinition? m_TargetFaction;
    public Direction m_Direction = Direction.None;
    public List<Node> m_VisionRange = new();
    private LevelDirector? m_SubscribedDirector;

    public override EnemyTypes EnemyType => EnemyTypes.Hacker;

    public HackPawn? HackPawn => m_HackPawn;

    public override void Initialize()
    {
        // A second call would subscribe every handler twice, so it returns until Deinitialize has
        // cleared the flag.
        if (m_IsInitialized) return;
        MoveToNode(m_StartNode, Direction.None, true);
        GameObject.SetActive(true);
        var director = LevelDirector.Instance;
        if (director != null)
        {
            director.LevelUpdateEvent += OnLevelUpdate;
            // Remembered so that Deinitialize unsubscribes from this same director, even if
            // Instance has changed by then.
            m_SubscribedDirector = director;
        }
        if (m_TargetFaction == null) Log.Info(Name + ": Hacker doesn't have a target faction!", this);
        if (m_HackPawn == null) Log.Info(Name + ": Hacker doesn't have a HackPawn!", this);
        else
        {
            m_HackPawn.StartMoveEvent += OnPawnStartMove;
            m_HackPawn.StopMoveEvent += OnPawnStopMove;
            m_HackPawn.SetTargetEvent += OnPawnSetTarget;
            m_HackPawn.LostTargetEvent += OnPawnLostTarget;
        }
        m_IsInitialized = true;
    }

    public override void Deinitialize()
    {
        if (!m_IsInitialized) return;
        base.Deinitialize();
        if (m_SubscribedDirector is not null) m_SubscribedDirector.LevelUpdateEvent -= OnLevelUpdate;
        m_SubscribedDirector = null;
        if (m_HackPawn is not null)
        {
            m_HackPawn.StartMoveEvent -= OnPawnStartMove;
            m_HackPawn.StopMoveEvent -= OnPawnStopMove;
            m_HackPawn.SetTargetEvent -= OnPawnSetTarget;
            m_HackPawn.LostTargetEvent -= OnPawnLostTarget;
        }
        GameObject.SetActive(false);
        m_IsInitialized = false;
    }

    /// <summary>The watch: hands the last seen character of the target faction to the pawn, then updates the pawn.</summary>
    public void OnLevelUpdate()
    {
        if (!m_CanPatrol || !GameObject.ActiveInHierarchy || m_HackPawn == null) return;
        // No scan while the pawn has a target, so a chase is not redirected by someone else
        // walking into view. The loop does not stop at a hit: with matches on two visible nodes
        // SetTarget runs for both, and the outcome for the later one in m_VisionRange stands.
        if (!m_HackPawn.IsChasing())
        {
            foreach (var node in m_VisionRange)
            {
                if (node is null || !EngineObject.IsAlive(node) || !IsNodeWithinView(node)) continue;
                var seen = FirstOfTargetFaction(node);
                if (seen != null) m_HackPawn.SetTarget(seen);
            }
        }
        // Called even when nobody was seen. If SetTarget has just started the alert, the pawn
        // queues this update instead of running it.
        m_HackPawn.LevelUpdateFromHacker();
    }

    private Character? FirstOfTargetFaction(Node node)
    {
        foreach (var c in node.Characters)
        {
            // Factions are compared by reference, and a character without one is passed over, so a
            // hacker with no target faction finds nobody.
            if (EngineObject.IsAlive(c) && c.Faction != null && ReferenceEquals(c.Faction, m_TargetFaction)) return c;
        }
        return null;
    }

    public override void DoEnemyTurn()
    {
        if (!GameObject.ActiveInHierarchy) return;
        // The watch runs before the pawn's step, so a character who has just come into view is
        // handed over in this same turn.
        OnLevelUpdate();
        // Tested after the watch. Without a director the comparison with true also lets the step
        // through.
        if (LevelDirector.Instance?.HasLevelEnded != true && m_HackPawn != null) m_HackPawn.LevelPlayerUpdateFromHacker();
    }

    /// <summary>
    /// Tells whether a node lies in the facing direction, whatever its distance; m_VisionRange sets
    /// the reach. The limit 0.9 is a cone of about 26 degrees to each side. Facing North, an offset
    /// of (1, 0, 3) gives 3 / 3.16 = 0.95 and is seen, while (1, 0, 2) gives 2 / 2.24 = 0.89 and is
    /// not.
    /// </summary>
    public bool IsNodeWithinView(Node node)
    {
        if (ReferenceEquals(node, m_CurrentNode)) return true;
        var from = EngineObject.IsAlive(m_CurrentNode) ? m_CurrentNode!.GetPosition() : Transform.Position;
        var v = node.GetPosition() - from;
        float length = v.Length();
        // A node at the same spot has no direction; the zero vector gives 0 along any axis and so
        // fails the limit.
        v = length > 0.00001f ? v / length : Vector3.Zero;
        // Picks the part of the unit vector that points the way the hacker faces. With no compass
        // direction the result is negative infinity, so only the hacker's own node counts as seen.
        float along = m_Direction switch
        {
            Direction.North => v.Z,
            Direction.East => v.X,
            Direction.South => -v.Z,
            Direction.West => -v.X,
            _ => float.NegativeInfinity,
        };
        return along > 0.9f;
    }

    private bool AnimatorActive => m_Animator != null && m_Animator.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The pawn raises this event for every MoveToNode, including placements without a target, so
    /// only moves during a chase may start the hacking animation.
    /// </summary>
    public void OnPawnStartMove() { if (m_HackPawn != null && m_HackPawn.IsChasing() && AnimatorActive) m_Animator!.SetTrigger("HeavyHacking"); }

    public void OnPawnStopMove() { if (m_HackPawn != null && m_HackPawn.IsChasing() && AnimatorActive) m_Animator!.SetTrigger("IdleHacking"); }

    public void OnPawnSetTarget() { if (AnimatorActive) m_Animator!.SetTrigger("PlayerSeen"); }

    public void OnPawnLostTarget() { if (AnimatorActive) m_Animator!.SetTrigger("PlayerLost"); }

    public override void Reset()
    {
        base.Reset();
        // Clearing the target through SetTarget raises no event, so PlayerLost is not triggered
        // and Idle is the only trigger set here.
        if (m_HackPawn != null) m_HackPawn.SetTarget(null);
        if (AnimatorActive) m_Animator!.SetTrigger("Idle");
    }
}

/// <summary>The dark hacker: laughs at the start and whenever the player dies.</summary>
public class RuzoRerovo : Hacker
{
    public bool m_LaughAtStart;
    private LevelDirector? m_LaughDirector;

    public override void Initialize()
    {
        base.Initialize();
        var director = LevelDirector.Instance;
        if (director == null) return;
        // The base call returns early when already initialized, but this part runs again; removing
        // before adding keeps a single subscription, so one death gives one laugh.
        director.OnLevelEndEvent -= OnPlayerDefeat;
        director.OnLevelEndEvent += OnPlayerDefeat;
        m_LaughDirector = director;
        if (m_LaughAtStart && m_Animator != null) m_Animator.SetTrigger("Laugh");
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        if (m_LaughDirector is not null) m_LaughDirector.OnLevelEndEvent -= OnPlayerDefeat;
        m_LaughDirector = null;
    }

    public void OnPlayerDefeat(LevelDirector.LevelEndReason reason)
    {
        if (reason == LevelDirector.LevelEndReason.Death && m_Animator != null) m_Animator.SetTrigger("Laugh");
    }
}

/// <summary>
/// The hacker's pawn: on a new target it plays its alert (the player waits), then chases the target one node
/// per enemy turn along an A* path; a character of an enemy faction on its node dies.
/// </summary>
public class HackPawn : Enemy
{
    public const string AlertKey = "HackPawn Alert Animation";

    public delegate void HackPawnDelegate();

    public PathfindBehaviour? m_ChaseBehaviour;
    /// <summary>
    /// True when a Hacker drives this pawn. When false, the pawn answers the director's update
    /// event and its own enemy turn, and may regain a lost target.
    /// </summary>
    public bool m_HasHacker = true;
    protected Character? m_Target;
    /// <summary>
    /// The player a pawn without a hacker keeps hunting. Losing the path clears m_Target but not
    /// this, so a later turn can try again.
    /// </summary>
    protected Character? m_PersistentTarget;
    protected bool m_IsAlertAnimationPlaying;
    /// <summary>
    /// The two queue marks are flags, not counters: several updates of one kind during an alert are
    /// replayed as one.
    /// </summary>
    protected bool m_HasLevelUpdateQueued;
    protected bool m_HasLevelPlayerUpdateQueued;
    protected bool m_Subscribed;
    private LevelDirector? m_SubscribedDirector;

    public event HackPawnDelegate? StartMoveEvent;
    public event HackPawnDelegate? StopMoveEvent;
    public event HackPawnDelegate? SetTargetEvent;
    public event HackPawnDelegate? LostTargetEvent;

    public override EnemyTypes EnemyType => EnemyTypes.HackPawn;

    public Character? Target => m_Target;
    public Character? PersistentTarget => m_PersistentTarget;
    public bool IsAlertAnimationPlaying => m_IsAlertAnimationPlaying;
    public bool HasLevelPlayerUpdateQueued => m_HasLevelPlayerUpdateQueued;

    private bool IsActive => GameObject.ActiveInHierarchy;

    public override void Initialize()
    {
        Reset();
        GameObject.SetActive(true);
        if (m_ChaseBehaviour != null)
        {
            // The behaviour must know its pawn before SetTarget below, which asks it for a path at
            // once.
            m_ChaseBehaviour.Initialize(this);
            m_ChaseBehaviour.OnEnter();
        }
        StartRoutine(DelayedSubscription());
        var custom = CustomLevelDirector.Instance;
        if (!m_HasHacker && custom != null && custom.Player != null)
        {
            SetTarget(custom.Player);
            // Set apart from SetTarget, which may already have dropped m_Target for want of a
            // path.
            m_PersistentTarget = custom.Player;
            m_ChaseBehaviour?.LookAtNextNode();
        }
        m_IsInitialized = true;
    }

    private IEnumerator DelayedSubscription()
    {
        // Subscribing waits for the end of the frame, so level updates raised before then do not
        // reach the pawn through the event.
        yield return new WaitForEndOfFrame();
        if (m_Subscribed) yield break;
        var director = LevelDirector.Instance;
        if (director == null) yield break;
        director.LevelUpdateEvent += OnLevelUpdate;
        m_SubscribedDirector = director;
        m_Subscribed = true;
    }

    public override void Deinitialize()
    {
        if (!m_IsInitialized) return;
        base.Deinitialize();
        if (m_Subscribed && m_SubscribedDirector is not null)
        {
            m_SubscribedDirector.LevelUpdateEvent -= OnLevelUpdate;
            m_SubscribedDirector = null;
            m_Subscribed = false;
        }
        GameObject.SetActive(false);
        m_IsInitialized = false;
    }

    protected override void OnUpdate()
    {
        if (IsActive && m_ChaseBehaviour != null) m_ChaseBehaviour.FrameUpdate();
    }

    protected override void OnEnabled() => DieEvent += OnDeath;

    protected override void OnDisabled() => DieEvent -= OnDeath;

    public void OnLevelUpdate()
    {
        // A pawn with a hacker ignores the event because the hacker already passes the update on;
        // otherwise it would update twice.
        if (IsActive && !m_HasHacker) LevelUpdateFromHacker();
    }

    public override void DoEnemyTurn()
    {
        if (IsActive && m_CanPatrol && !m_HasHacker) LevelPlayerUpdateFromHacker();
    }

    public bool IsChasing() => m_Target != null;

    /// <summary>
    /// Starts or ends a chase. Null clears the target and path without raising an event. For a
    /// character, the alert and SetTargetEvent come before the path is tested, so an unreachable
    /// one still causes an alert, and listeners get SetTargetEvent followed by LostTargetEvent.
    /// </summary>
    public void SetTarget(Character? target)
    {
        m_Target = target;
        if (target == null)
        {
            m_ChaseBehaviour?.Reset();
            return;
        }
        if (m_ChaseBehaviour != null) m_ChaseBehaviour.SetTargetNode(target.CurrentNode);
        // One alert at a time: a second hand-over while it plays must not hold a second key that no end releases.
        if (m_Animator != null && !m_IsAlertAnimationPlaying)
        {
            m_Animator.SetTrigger("Alert");
            m_IsAlertAnimationPlaying = true;
            // Input stays blocked under this key until OnAlertAnimationEnd or Reset removes it, so
            // the Alert animation has to raise its end event.
            LevelTurnManager.Instance?.PlayerInputBlocker.Add(AlertKey, this);
        }
        SetTargetEvent?.Invoke();
        if (m_ChaseBehaviour == null || !m_ChaseBehaviour.HasValidPath())
        {
            m_Target = null;
            LostTargetEvent?.Invoke();
        }
    }

    public void OnAlertAnimationEnd()
    {
        // An end after a reset (which already dropped the alert) has nothing left to release.
        if (!m_IsAlertAnimationPlaying) return;
        // Cleared before the replay, or the two calls below would only queue themselves again.
        m_IsAlertAnimationPlaying = false;
        // Replays in the order of a normal turn: level update first, then the step. The input key
        // goes last, so the player stays blocked until both calls have returned.
        if (m_HasLevelUpdateQueued)
        {
            LevelUpdateFromHacker();
            m_HasLevelUpdateQueued = false;
        }
        if (m_HasLevelPlayerUpdateQueued)
        {
            LevelPlayerUpdateFromHacker();
            m_HasLevelPlayerUpdateQueued = false;
        }
        LevelTurnManager.Instance?.PlayerInputBlocker.Remove(AlertKey, this);
    }

    public void LevelUpdateFromHacker()
    {
        if (!IsActive || m_IsDead) return;
        if (m_IsAlertAnimationPlaying)
        {
            m_HasLevelUpdateQueued = true;
            return;
        }
        m_ChaseBehaviour?.LevelUpdate();
    }

    public void LevelPlayerUpdateFromHacker()
    {
        if (!IsActive || m_IsDead) return;
        if (m_IsAlertAnimationPlaying)
        {
            m_HasLevelPlayerUpdateQueued = true;
            return;
        }
        if (m_ChaseBehaviour == null) return;
        // Only a pawn without a hacker picks its target up again, aiming at the node where the
        // character stands now. With a hacker, a lost target stays lost until the hacker sees
        // someone again.
        if (!m_HasHacker && m_PersistentTarget != null && (!m_ChaseBehaviour.HasValidPath() || m_Target == null))
        {
            m_Target = m_PersistentTarget;
            m_ChaseBehaviour.SetTargetNode(m_Target.CurrentNode);
        }
        m_ChaseBehaviour.LevelPlayerUpdate();
    }

    public override bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        // Raised before the move is tried, so listeners hear it even if the base call returns
        // false.
        StartMoveEvent?.Invoke();
        return base.MoveToNode(node, direction, skipAnimation);
    }

    public override void OnMoveEnd(bool skipAnimation)
    {
        base.OnMoveEnd(skipAnimation);
        // The target may have moved during the step, so the path is aimed at its current node
        // before the behaviour handles the end of the move and the path is tested.
        if (m_ChaseBehaviour != null && m_Target != null) m_ChaseBehaviour.SetTargetNode(m_Target.CurrentNode);
        m_ChaseBehaviour?.OnMoveEnd(skipAnimation);
        // Comes before the target can be dropped: the hacker answers only while IsChasing is true,
        // so on a last step it sets IdleHacking and then PlayerLost.
        StopMoveEvent?.Invoke();
        if (m_Target != null && (m_ChaseBehaviour == null || !m_ChaseBehaviour.HasValidPath()))
        {
            m_Target = null;
            LostTargetEvent?.Invoke();
        }
    }

    /// <summary>
    /// Turns only towards a neighbour that can be entered, and also makes that neighbour the chase
    /// behaviour's target node. Both sides of the edge are checked: for North, this node's blockers
    /// to the North and the neighbour's to the South. If any check fails, facing and path stay as
    /// they were.
    /// </summary>
    public override void LookAt(Vector3 direction)
    {
        var d = DirectionUtilities.DirectionFromVector3(direction);
        if (d is Direction.None or Direction.Center || !EngineObject.IsAlive(m_CurrentNode)) return;
        var current = m_CurrentNode!;
        if (current.HasCharacterBlockers(d)) return;
        var neighbour = current.GetNeighbour(d);
        if (neighbour is null || neighbour.HasCharacterBlockers(d.InverseDirection())) return;
        m_ChaseBehaviour?.SetTargetNode(neighbour);
        base.LookAt(direction);
    }

    public override void OnCharacterEnterCurrentNode(Character character)
    {
        base.OnCharacterEnterCurrentNode(character);
        // The pawn's own arrival is ignored, and a dead pawn kills nobody.
        if (IsActive && !ReferenceEquals(character, this) && IsEnemy(character) && !m_IsDead) character.Die();
    }

    public void OnDeath(Character character)
    {
        // A dead pawn is set to block its node, and with m_CanPatrol off its own enemy turn does
        // nothing.
        m_BlocksNode = true;
        m_CanPatrol = false;
    }

    /// <summary>
    /// Needed because InputBlocker.Remove lowers the count before it looks for the key. With one
    /// block held under another key, removing an absent alert key would bring the count from 1 to 0
    /// and free the input too early.
    /// </summary>
    private static bool ContainsKey(InputBlocker blocker, string key)
    {
        foreach (var k in blocker.ActiveKeys) if (k == key) return true;
        return false;
    }

    public override void Reset()
    {
        base.Reset();
        // Cleared directly, so no LostTargetEvent is raised. m_PersistentTarget is left alone,
        // which lets a pawn without a hacker resume its hunt on its next turn.
        m_Target = null;
        m_ChaseBehaviour?.Reset();
        // An alert cut short must not hold back the next updates, nor keep its key (a level reset has already
        // cleared the blockers; a reset on its own has not).
        var turns = LevelTurnManager.Instance;
        if (m_IsAlertAnimationPlaying && turns != null && ContainsKey(turns.PlayerInputBlocker, AlertKey))
            turns.PlayerInputBlocker.Remove(AlertKey, this);
        m_IsAlertAnimationPlaying = false;
        m_HasLevelUpdateQueued = false;
        m_HasLevelPlayerUpdateQueued = false;
    }
}

/// <summary>Passes the animation events of the pawn's model on to the pawn and its dissolve effect.</summary>
public class HackPawnAnimationEventForwarder : Component
{
    public HackPawn? m_HackPawn;
    public DissolveEffect? m_DissolveEffect;

    protected override void OnStarted()
    {
        // An assigned pawn is kept; otherwise the parents are searched. Without a pawn the alert's
        // end would go nowhere and its input key would stay.
        if (m_HackPawn is null) m_HackPawn = GetComponentInParent<HackPawn>();
    }

    public void OnAlertAnimationEnd() { if (m_HackPawn != null) m_HackPawn.OnAlertAnimationEnd(); }

    public void OnDissolveIn(float time) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveIn(time, false); }

    public void OnDissolveOut(float time) { if (m_DissolveEffect != null) m_DissolveEffect.OnDissolveOut(time, false); }
}
