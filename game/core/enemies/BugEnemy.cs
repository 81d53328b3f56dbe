/*
 * Runs one bug enemy through patrol, stun, death and reset. The turn call goes to the patrol
 * behaviour, and each finished move counts down a stun and then checks who shares the node.
 * Contact with a player always kills the bug: a stunned one leaves its pickup on the node, any
 * other calls the player's OnHitBug first. SetSkipMoveTurn is the one place that switches the stun
 * on or off, and Reset brings the bug, its pickup and the hints on neighbouring tiles back to
 * their starting state.
 */
using System.Numerics;
using System.Text;
using Engine.Tweening;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>
/// A bug: patrols with its movement behaviour, jumps onto the player's head when they touch, and can be stunned
/// onto its back, when touching it drops its pickup instead. Tiles next to it show whether a jump is possible.
/// </summary>
public class BugEnemy : Enemy
{
    public EnemyBehaviour? m_PatrolBehaviour;
    public Transform? m_RootTransform;
    public LevelObject? m_OnDeathPickupObject;
    /// <summary>
    /// True while stunned; SetSkipMoveTurn keeps it equal to m_IsStompable and to the behaviour's
    /// m_SkipMovement, so don't set it alone.
    /// </summary>
    protected bool m_SkipMoveTurn;
    public int m_StunTurns = 2;
    protected int m_TurnsUntilPatrolBehaviour;
    public SceneEvent m_OnInitializeEvent = new();
    private Tween? m_DeathTween;
    /// <summary>
    /// The node that a dropped pickup was added to, kept so that ResetPickup can remove it from
    /// there; null while nothing is dropped.
    /// </summary>
    private Node? m_PickupNode;

    public override EnemyTypes EnemyType => EnemyTypes.BugEnemy;

    public bool IsStunned => m_SkipMoveTurn;
    public int TurnsUntilPatrolBehaviour => m_TurnsUntilPatrolBehaviour;
    public EnemyBehaviour? PatrolBehaviour => m_PatrolBehaviour;

    public override void Initialize()
    {
        if (m_IsInitialized) return;
        m_PatrolBehaviour = GetComponent<EnemyBehaviour>();
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.Initialize(this);
        else Log.Warning("Bug doesn't have a patrol behaviour!", this);
        if (m_OnDeathPickupObject != null) m_OnDeathPickupObject.SetResetableEvents();
        Reset();
        if (m_OnDeathPickupObject != null) m_OnDeathPickupObject.GameObject.SetActive(false);
        GameObject.SetActive(true);
        ShowJumpParticles(m_CurrentNode, true);
        m_IsInitialized = true;
        // Reset has already raised this event once, so listeners must cope with repeated calls.
        m_OnInitializeEvent.Invoke();
    }

    public override void Deinitialize()
    {
        if (!m_IsInitialized) return;
        KillTweens();
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.DeInitialize();
        GameObject.SetActive(false);
        m_IsInitialized = false;
    }

    public override void DoEnemyTurn()
    {
        // A stun is not tested here: the behaviour still gets its turn, with its own
        // m_SkipMovement flag set.
        if (!m_CanPatrol || LevelDirector.Instance?.HasLevelEnded == true || !GameObject.ActiveInHierarchy || m_PatrolBehaviour == null) return;
        m_PatrolBehaviour.LevelPlayerUpdate();
    }

    /// <summary>A stunned bug does not step; whether it patrols at all is not asked here.</summary>
    public override bool CanMove() => !m_SkipMoveTurn;

    public void StunBug() => SetSkipMoveTurn(true);

    public void SetSkipMoveTurn(bool skip)
    {
        // Must run before m_SkipMoveTurn changes, because FlipOver compares the requested state
        // with the old one to decide whether to rotate.
        FlipOver(skip);
        bool stunning = skip;
        m_SkipMoveTurn = skip;
        m_IsStompable = skip;
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.m_SkipMovement = skip;
        if (stunning)
        {
            // A counter that is already full means the stun has just begun, so the animation is
            // not triggered again. With m_StunTurns at 2, a new stun at counter 1 refills it to 2
            // and replays the animation.
            if (m_TurnsUntilPatrolBehaviour != m_StunTurns)
            {
                ResetTrigger("Idle");
                ResetTrigger("IdleAlternate");
                m_TurnsUntilPatrolBehaviour = m_StunTurns;
                Trigger("Stun");
            }
            ShowJumpParticles(m_CurrentNode, false);
        }
        else
        {
            m_TurnsUntilPatrolBehaviour = 0;
            ShowJumpParticles(m_CurrentNode, true);
        }
    }

    public void FlipOver(bool flipOnBack)
    {
        if (m_RootTransform is null || !EngineObject.IsAlive(m_RootTransform)) return;
        var root = m_RootTransform;
        root.KillTweens();
        if (flipOnBack != m_SkipMoveTurn)
            root.TweenLocalRotation(new Vector3(0, 0, flipOnBack ? 180f : 0f), 0.2f);
        if (flipOnBack)
        {
            // The hop takes 0.15 + 0.09 + 0.15 = 0.39 s and ends at local height 1, where the bug
            // stays on its back until the other branch brings it down to 0.
            var hop = Tween.Sequence().SetTarget(root);
            hop.Append(root.TweenLocalPositionY(5f, 0.15f).SetEase(Ease.OutSine));
            hop.Append(root.TweenLocalPositionY(1f, 0.09f));
            hop.Append(root.LocalJump(new Vector3(0, 1, 0), 0.5f, 1, 0.15f));
        }
        else
        {
            root.TweenLocalPositionY(0f, 0.13f).SetEase(Ease.OutSine).SetLoops(2);
        }
    }

    public void SetStunAnimation(int turnsUntilPatrolBehaviour)
    {
        // OnMoveEnd lowers the counter before calling this. From 2, the first move end gives 1 and
        // triggers nothing, the second gives 0 and plays the build-up, and the third gives -1 and
        // ends the stun, which also sets the counter back to 0.
        if (turnsUntilPatrolBehaviour == 0) Trigger("StunBuildup");
        else if (turnsUntilPatrolBehaviour < 0)
        {
            Trigger("Idle");
            SetSkipMoveTurn(false);
        }
        m_SkipAnimation = true;
    }

    public override bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        m_SkipAnimation = false;
        // Hides the hints around the old node while m_CurrentNode still points to it; after the
        // move they could no longer be found from there.
        ShowJumpParticles(m_CurrentNode, false);
        ResetTrigger("Idle");
        ResetTrigger("IdleAlternate");
        bool moved = base.MoveToNode(node, direction, skipAnimation);
        // The bug may have died during the move by meeting the player, and a dead bug must not
        // light up its neighbours.
        if (moved && !m_IsDead) ShowJumpParticles(node, true);
        return moved;
    }

    public override void OnMoveEnd(bool skipAnimation)
    {
        base.OnMoveEnd(skipAnimation);
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.OnMoveEnd(skipAnimation);
        if (m_SkipMoveTurn)
        {
            m_TurnsUntilPatrolBehaviour--;
            SetStunAnimation(m_TurnsUntilPatrolBehaviour);
        }
        if (EngineObject.IsAlive(m_CurrentNode))
        {
            // Loops over a snapshot, since an interaction may change the node's character list.
            using var here = new PooledSnapshot<Character>(m_CurrentNode!.Characters);
            foreach (var c in here) InteractWithCharacterOnSameNode(c);
        }
    }

    public override void OnCharacterEnterCurrentNode(Character character)
    {
        InteractWithCharacterOnSameNode(character);
        base.OnCharacterEnterCurrentNode(character);
    }

    public void InteractWithCharacterOnSameNode(Character? character)
    {
        // The same meeting can be reported by OnMoveEnd and by OnCharacterEnterCurrentNode; the
        // dead check lets only the first one count.
        if (m_IsDead || character == null || ReferenceEquals(character, this) || IsAlly(character) || character is not Player player) return;
        // The pickup moves from the bug to the node before Die, so it does not rise and vanish
        // with the body.
        if (m_IsStompable) SetPickupActive();
        else player.OnHitBug();
        ShowJumpParticles(m_CurrentNode, false);
        Die();
    }

    public override void Die()
    {
        if (m_IsDead) return;
        base.Die();
        m_DeathTween?.Kill(false);
        // The bug rises 3 units in 0.2 s and is removed only when that completes, so a reset in
        // between has to stop this tween.
        m_DeathTween = Transform.TweenLocalPositionY(Transform.LocalPosition.Y + 3f, 0.2f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            m_DeathTween = null;
            RemoveCharacter();
        });
    }

    public override void LookAt(Vector3 direction)
    {
        base.LookAt(direction);
        TurnStraightPatrol(m_PatrolBehaviour, direction);
    }

    public void SetPickupActive()
    {
        if (m_OnDeathPickupObject == null || !EngineObject.IsAlive(m_CurrentNode)) return;
        var node = m_CurrentNode!;
        // Passing false drops the world position, so the pickup keeps its local offset and lands
        // on the node.
        m_OnDeathPickupObject.Transform.SetParent(node.Transform, false);
        m_OnDeathPickupObject.m_Node = node;
        node.AddLevelObject(m_OnDeathPickupObject);
        node.DetectLevelObjects();
        m_PickupNode = node;
        m_OnDeathPickupObject.GameObject.SetActive(true);
    }

    public void ResetPickup()
    {
        if (m_OnDeathPickupObject == null) return;
        var pickup = m_OnDeathPickupObject;
        pickup.SetResetableEvents();
        // A dropped pickup leaves the tile it lay on, so it cannot be collected there after the reset.
        if (m_PickupNode is not null && EngineObject.IsAlive(m_PickupNode)) m_PickupNode.RemoveLevelObject(pickup);
        m_PickupNode = null;
        pickup.m_Node = null;
        // Back under the bug at zero offset and hidden, the pickup travels along until the next
        // stunned death.
        pickup.Transform.SetParent(Transform, false);
        pickup.Transform.LocalPosition = Vector3.Zero;
        pickup.OnReset();
        pickup.GameObject.SetActive(false);
    }

    /// <summary>
    /// Each neighbour shows at most one of the two hints: "ready" if the player stands on it,
    /// otherwise "could". Hiding turns both off, whichever was lit.
    /// </summary>
    public void ShowJumpParticles(Node? node, bool show)
    {
        if (node is null || !EngineObject.IsAlive(node)) return;
        foreach (var neighbour in node.Neighbours)
        {
            if (neighbour is null || !EngineObject.IsAlive(neighbour)) continue;
            var visuals = neighbour.NodeVisuals;
            if (visuals == null) continue;
            if (neighbour.PlayerIsOnMe())
            {
                visuals.ShowCouldJumpParticles(false);
                visuals.ShowReadyToJumpParticles(show);
            }
            else
            {
                visuals.ShowCouldJumpParticles(show);
                visuals.ShowReadyToJumpParticles(false);
            }
        }
    }

    public override void Reset()
    {
        // Comes first so that a death tween still running cannot remove the bug after it has been
        // revived.
        KillTweens();
        base.Reset();
        ShowJumpParticles(m_CurrentNode, false);
        if (m_PatrolBehaviour != null) m_PatrolBehaviour.Reset();
        // Also shows the hints again around the current node, which is why the old ones are hidden
        // above and the base reset runs earlier.
        SetSkipMoveTurn(false);
        if (m_RootTransform is not null && EngineObject.IsAlive(m_RootTransform)) m_RootTransform.LocalRotation = Quaternion.Identity;
        ResetPickup();
        m_OnInitializeEvent.Invoke();
        if (!GameObject.ActiveInHierarchy) GameObject.SetActive(true);
    }

    private void KillTweens()
    {
        KillMoveTween();
        // The field is cleared before the kill, so no finished or dead tween stays referenced.
        var death = m_DeathTween;
        m_DeathTween = null;
        if (death != null && death.IsActive) death.Kill(false);
    }

    private void Trigger(string name) { if (m_Animator != null) m_Animator.SetTrigger(name); }

    private void ResetTrigger(string name) { if (m_Animator != null) m_Animator.ResetTrigger(name); }

    // The document passes may come before the bug is initialized, when its behaviour is not taken yet.
    private EnemyBehaviour? DocumentBehaviour => m_PatrolBehaviour ?? GetComponent<EnemyBehaviour>();

    public override bool CheckJSON(JsonNode characterObjectData, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
        => CheckJSONWithBehaviour(DocumentBehaviour, characterObjectData, characterID, maxNodeID, errorPrefix, errorSuffix, ref errorStringBuilder);

    public override bool BuildJSON(JsonNode characterObjectData, Character? characterTemplate, ref StringBuilder errorStringBuilder)
        => BuildJSONWithBehaviour(DocumentBehaviour, characterObjectData, characterTemplate, ref errorStringBuilder);

    public override bool ConnectJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
        => ConnectJSONAndInitialize(characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder);

    public override bool SaveJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
        => SaveJSONWithBehaviour(DocumentBehaviour, characterObjectData, allNodes, levelEditorSettings, ref errorStringBuilder);
}
