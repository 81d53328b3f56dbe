/*
 * Couples a stationary enemy to a separate pawn: the hacker scans its list of vision nodes, passes
 * a target to the pawn and then drives the pawn's updates itself. The scan runs on the director's
 * level update event and again in DoEnemyTurn, where the pawn then gets its turn update unless the
 * level has ended. In the other direction, four pawn events come back and are turned into animator
 * triggers. Initialize wires both sides up and Deinitialize takes the same subscriptions off
 * again.
 */
using System.Numerics;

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
    /// <summary>
    /// The director that was actually subscribed to, so that Deinitialize detaches from that one
    /// even if LevelDirector.Instance has changed since.
    /// </summary>
    private LevelDirector? m_SubscribedDirector;

    public override EnemyTypes EnemyType => EnemyTypes.Hacker;

    public HackPawn? HackPawn => m_HackPawn;

    public override void Initialize()
    {
        // A second run would add the handlers again, and each pawn event would then set its
        // trigger twice.
        if (m_IsInitialized) return;
        MoveToNode(m_StartNode, Direction.None, true);
        GameObject.SetActive(true);
        var director = LevelDirector.Instance;
        if (director != null)
        {
            director.LevelUpdateEvent += OnLevelUpdate;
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
        // A pawn that is already chasing keeps its target: the scan is skipped, but the pawn is
        // still updated below.
        if (!m_HackPawn.IsChasing())
        {
            foreach (var node in m_VisionRange)
            {
                if (node is null || !EngineObject.IsAlive(node) || !IsNodeWithinView(node)) continue;
                var seen = FirstOfTargetFaction(node);
                // The loop goes on after a match, so the order of the list decides: with matches
                // at entries 0 and 2, the last SetTarget call is for entry 2.
                if (seen != null) m_HackPawn.SetTarget(seen);
            }
        }
        m_HackPawn.LevelUpdateFromHacker();
    }

    private Character? FirstOfTargetFaction(Node node)
    {
        foreach (var c in node.Characters)
        {
            // Factions match by reference, and a character without one is passed over, so a hacker
            // whose target faction is null sees nobody.
            if (EngineObject.IsAlive(c) && c.Faction != null && ReferenceEquals(c.Faction, m_TargetFaction)) return c;
        }
        return null;
    }

    public override void DoEnemyTurn()
    {
        if (!GameObject.ActiveInHierarchy) return;
        OnLevelUpdate();
        if (LevelDirector.Instance?.HasLevelEnded != true && m_HackPawn != null) m_HackPawn.LevelPlayerUpdateFromHacker();
    }

    public bool IsNodeWithinView(Node node)
    {
        // The node it stands on needs its own case, since the offset to it is zero and would fail
        // the test below.
        if (ReferenceEquals(node, m_CurrentNode)) return true;
        var from = EngineObject.IsAlive(m_CurrentNode) ? m_CurrentNode!.GetPosition() : Transform.Position;
        var v = node.GetPosition() - from;
        float length = v.Length();
        v = length > 0.00001f ? v / length : Vector3.Zero;
        // Picks the part of the unit offset that lies along the facing axis; above 0.9 means
        // within about 26 degrees of straight ahead. Facing North, an offset of (0, 0, 2) gives 1
        // and is seen, while the diagonal (1, 0, 1) gives about 0.71 and is not. With
        // Direction.None only the hacker's own node passes.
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

    public void OnPawnStartMove() { if (m_HackPawn != null && m_HackPawn.IsChasing() && AnimatorActive) m_Animator!.SetTrigger("HeavyHacking"); }

    public void OnPawnStopMove() { if (m_HackPawn != null && m_HackPawn.IsChasing() && AnimatorActive) m_Animator!.SetTrigger("IdleHacking"); }

    public void OnPawnSetTarget() { if (AnimatorActive) m_Animator!.SetTrigger("PlayerSeen"); }

    public void OnPawnLostTarget() { if (AnimatorActive) m_Animator!.SetTrigger("PlayerLost"); }

    public override void Reset()
    {
        base.Reset();
        if (m_HackPawn != null) m_HackPawn.SetTarget(null);
        if (AnimatorActive) m_Animator!.SetTrigger("Idle");
    }
}
