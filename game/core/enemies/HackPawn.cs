/*
 * Drives a pawn that hunts one target through a PathfindBehaviour. SetTarget starts the hunt and
 * may start an alert, during which updates are only noted; OnAlertAnimationEnd replays them and
 * frees the player's input. With m_HasHacker set, the pawn ignores its own level updates and
 * turns, and moves only through the public FromHacker methods; without it, OnLevelUpdate and
 * DoEnemyTurn call those same methods. A target without a valid path is dropped, but
 * m_PersistentTarget lets a pawn on its own try again on a later turn.
 */
using System.Collections;
using System.Numerics;
using Nimbrel.LevelEditor;

namespace Nimbrel.Core;

/// <summary>
/// The hacker's pawn: on a new target it plays its alert (the player waits), then chases the target one node
/// per enemy turn along an A* path; a character of an enemy faction on its node dies.
/// </summary>
public class HackPawn : Enemy
{
    public const string AlertKey = "HackPawn Alert Animation";

    public delegate void HackPawnDelegate();

    public PathfindBehaviour? m_ChaseBehaviour;
    public bool m_HasHacker = true;
    protected Character? m_Target;
    /// <summary>
    /// Set only in Initialize, for a pawn without a hacker, and kept by Reset, which clears just
    /// m_Target. The first turn after a reset therefore picks the hunt up again from here.
    /// </summary>
    protected Character? m_PersistentTarget;
    protected bool m_IsAlertAnimationPlaying;
    /// <summary>
    /// A flag, not a count: several updates arriving during one alert are replayed as one.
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

    /// <summary>
    /// Has no early return, so a repeated call resets the pawn and starts over. Reset comes first
    /// because it clears the target, and the behaviour must be initialized before SetTarget asks it
    /// for a path.
    /// </summary>
    public override void Initialize()
    {
        Reset();
        GameObject.SetActive(true);
        if (m_ChaseBehaviour != null)
        {
            m_ChaseBehaviour.Initialize(this);
            m_ChaseBehaviour.OnEnter();
        }
        StartRoutine(DelayedSubscription());
        var custom = CustomLevelDirector.Instance;
        if (!m_HasHacker && custom != null && custom.Player != null)
        {
            SetTarget(custom.Player);
            m_PersistentTarget = custom.Player;
            m_ChaseBehaviour?.LookAtNextNode();
        }
        m_IsInitialized = true;
    }

    private IEnumerator DelayedSubscription()
    {
        yield return new WaitForEndOfFrame();
        // Keeps a repeated Initialize from subscribing twice, which would run the chase's level
        // update twice per event.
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
            // Unsubscribes from the director that was stored, since LevelDirector.Instance may be
            // another one or null by now.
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
        if (IsActive && !m_HasHacker) LevelUpdateFromHacker();
    }

    public override void DoEnemyTurn()
    {
        if (IsActive && m_CanPatrol && !m_HasHacker) LevelPlayerUpdateFromHacker();
    }

    public bool IsChasing() => m_Target != null;

    /// <summary>
    /// Null clears the target and resets the chase without raising LostTargetEvent. Otherwise the
    /// order matters: the target node is set before HasValidPath is asked, so the answer is about
    /// the new target. Without an animator there is no alert, no key and no queueing.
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
            LevelTurnManager.Instance?.PlayerInputBlocker.Add(AlertKey, this);
        }
        SetTargetEvent?.Invoke();
        // Comes after SetTargetEvent, so listeners hear of a gained target first and then of its
        // loss when it cannot be reached. A missing behaviour counts as no path.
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
        // Must be cleared before the replays: with the flag still on, both methods would only
        // queue themselves again, and the lines after them would erase that request.
        m_IsAlertAnimationPlaying = false;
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
        // Released last, so the player stays blocked until the queued updates have been handed to
        // the chase.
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
        // Picks the persistent target up again when the target or its path was lost. If a blocked
        // route made SetTarget drop the player, each later turn comes through here, aims at the
        // player's current node and tries anew. m_Target is set directly, so no alert plays and no
        // event is raised.
        if (!m_HasHacker && m_PersistentTarget != null && (!m_ChaseBehaviour.HasValidPath() || m_Target == null))
        {
            m_Target = m_PersistentTarget;
            m_ChaseBehaviour.SetTargetNode(m_Target.CurrentNode);
        }
        m_ChaseBehaviour.LevelPlayerUpdate();
    }

    public override bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        // Raised before the base call decides, so listeners are told of an attempted move,
        // including one that is then refused.
        StartMoveEvent?.Invoke();
        return base.MoveToNode(node, direction, skipAnimation);
    }

    public override void OnMoveEnd(bool skipAnimation)
    {
        base.OnMoveEnd(skipAnimation);
        // The target may have walked on during the step, so the chase is aimed at its current node
        // before the path is judged below.
        if (m_ChaseBehaviour != null && m_Target != null) m_ChaseBehaviour.SetTargetNode(m_Target.CurrentNode);
        m_ChaseBehaviour?.OnMoveEnd(skipAnimation);
        StopMoveEvent?.Invoke();
        if (m_Target != null && (m_ChaseBehaviour == null || !m_ChaseBehaviour.HasValidPath()))
        {
            m_Target = null;
            LostTargetEvent?.Invoke();
        }
    }

    /// <summary>
    /// Turns only towards an open neighbour: facing East requires no character blocker on this
    /// node's East side nor on the neighbour's West side. An accepted turn also makes that
    /// neighbour the chase's target node, while m_Target stays as it is until OnMoveEnd aims at it
    /// again.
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
        // Strikes only those IsEnemy accepts, whereas Guard strikes whoever is not an ally.
        if (IsActive && !ReferenceEquals(character, this) && IsEnemy(character) && !m_IsDead) character.Die();
    }

    public void OnDeath(Character character)
    {
        m_BlocksNode = true;
        m_CanPatrol = false;
    }

    /// <summary>
    /// Lets Reset find out whether the key still counts, so it does not remove one that a level
    /// reset has already cleared.
    /// </summary>
    private static bool ContainsKey(InputBlocker blocker, string key)
    {
        foreach (var k in blocker.ActiveKeys) if (k == key) return true;
        return false;
    }

    public override void Reset()
    {
        base.Reset();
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
