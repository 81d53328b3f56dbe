/*
 * Keeps a character's place on the node graph together with what depends on it: node events, model
 * height, carried object, state flags and the level record. MoveToNode stores the target in
 * m_NextNode and m_NextDirection, then either marks a walk as running or calls OnMoveEnd at once.
 * A walk therefore stays open until something calls OnMoveEnd or OnMoveAnimationEnd, and that is
 * where m_CurrentNode takes over the target. Teleports, Reset and SetResetVars all arrive through
 * the same immediate path. For a level record, CheckJSON tests the values, BuildJSON reads the
 * facing, ConnectJSON ties the character to its node and SaveJSON writes the record.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Tweening;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.Core;

/// <summary>
/// Base of everything that stands on a node: its place in the graph, faction, inventory, carried object,
/// animator and state flags. Subclasses animate the travel between nodes and call <see cref="OnMoveEnd"/>.
/// </summary>
public class Character : Component, IResetable
{
    public delegate void CharacterDelegate(Character character);

    public Node? m_StartNode;
    protected Node? m_CurrentNode;
    public Direction m_StartDirection = Direction.None;
    public FactionTypeDefinition? m_Faction;
    public Inventory? m_Inventory;
    protected GameObject? m_ObjectHeld;
    public Transform? m_ObjectHeldByParent;
    public Animator? m_Animator;

    private sealed class State
    {
        public float DefaultLocalHeightOnNode = -0.2f;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static float s_DefaultLocalHeightOnNode { get => s_State.Value.DefaultLocalHeightOnNode; set => s_State.Value.DefaultLocalHeightOnNode = value; }
    /// <summary>
    /// Target local height of the animator's model, not of the character itself. OnMoveEnd
    /// recomputes it at each arrival, and the two tween methods move the model towards it.
    /// </summary>
    protected float m_LocalHeightOnNode;
    protected bool m_IsDead;
    protected bool m_IsMoving;
    protected bool m_IsUsing;
    protected bool m_SkipAnimation;
    /// <summary>
    /// Stays true until the OnTeleportEndEvent handlers have run, so a handler still sees a
    /// teleport in progress.
    /// </summary>
    protected bool m_IsTeleporting;
    private TimerHandle? m_TeleportTimer;
    public bool m_BlocksNode;
    /// <summary>
    /// Written by MoveToNode and TeleportToNode and read at arrival. It is not cleared afterwards,
    /// so a standing character usually has the same node here and in m_CurrentNode.
    /// </summary>
    protected Node? m_NextNode;
    protected Direction m_NextDirection = Direction.None;
    protected Transform m_Transform = null!;
    protected Quaternion m_OriginalRotation = Quaternion.Identity;
    protected Transform? m_OriginalParent;
    protected bool m_BlocksNodeOnReset;
    protected Character? m_OriginalTemplate;
    public SceneEvent m_CharacterEnterSameNodeEvent = new();
    protected Engine.Tweening.Tween? m_MoveObjectHeldToTargetSequence;
    /// <summary>
    /// The height tween and the bounce tween drive the same local Y, so starting one has to stop
    /// the other.
    /// </summary>
    private Engine.Tweening.Tweener<float>? m_HeightTween;
    private Transform? m_HeightTweenModel;
    private Engine.Tweening.Tween? m_BounceTween;
    /// <summary>
    /// The node whose events are held now. It can differ from m_CurrentNode, because a subclass may
    /// leave the events while the character still counts as standing there.
    /// </summary>
    private Node? m_SubscribedNode;

    public event CharacterDelegate? RespawnEvent;
    public event CharacterDelegate? DieEvent;
    public event CharacterDelegate? OnTeleportEndEvent;

    public Node? StartNode { get => m_StartNode; set => m_StartNode = value; }
    public Node? CurrentNode => m_CurrentNode;
    public Direction StartDirection { get => m_StartDirection; set => m_StartDirection = value; }
    public FactionTypeDefinition? Faction => m_Faction;
    public Inventory? Inventory => m_Inventory;
    public GameObject? ObjectHeld { get => m_ObjectHeld; set => m_ObjectHeld = value; }
    public Transform? ObjectHeldByParent { get => m_ObjectHeldByParent; set => m_ObjectHeldByParent = value; }

    /// <summary>The give-away animation of the carried object, while it plays.</summary>
    public Engine.Tweening.Tween? MoveObjectHeldToTargetSequence => m_MoveObjectHeldToTargetSequence;
    public Animator? Animator => m_Animator;
    public float LocalHeightOnNode => m_LocalHeightOnNode;
    public bool IsDead => m_IsDead;
    public bool IsMoving => m_IsMoving;
    public bool IsUsing => m_IsUsing;
    public bool SkipAnimation { get => m_SkipAnimation; set => m_SkipAnimation = value; }
    public bool IsTeleporting => m_IsTeleporting;
    public bool BlocksNode { get => m_BlocksNode; set => m_BlocksNode = value; }
    public Node? NextNode => m_NextNode;
    public Direction NextDirection => m_NextDirection;
    public Transform? OriginalParent { get => m_OriginalParent; set => m_OriginalParent = value; }
    public Character? OriginalTemplate => m_OriginalTemplate;

    public void SetOriginalTemplate(Character? template) => m_OriginalTemplate = template;

    public void SetLocalHeightOnNode(float height) => m_LocalHeightOnNode = height;

    private bool HasAnimator => m_Animator != null;

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        m_Transform = Transform;
        m_OriginalRotation = m_Transform.LocalRotation;
        m_BlocksNodeOnReset = m_BlocksNode;
    }

    protected override void OnStarted()
    {
        // A parent set earlier, through the property or SetResetVars, is kept; only a missing one
        // is taken from the scene.
        if (m_OriginalParent is null) m_OriginalParent = Transform.Parent;
        if (m_Animator != null && m_Animator.GameObject.ActiveInHierarchy) m_Animator.SetTrigger("Idle");
        m_ObjectHeldByParent = Transform.Find("hand.R");
    }

    protected override void OnDestroyed()
    {
        UnsubscribeFromNode();
    }

    // Made once: a new handler for every node entered would be an allocation per step.
    private Node.CharacterDelegate? m_EnterHandler, m_LeaveHandler;

    private void SubscribeToNode(Node node)
    {
        // Dropping the old subscription first means that entering the same node again, as a reset
        // on the start node does, cannot leave two handlers behind.
        UnsubscribeFromNode();
        m_EnterHandler ??= OnCharacterEnterCurrentNode;
        m_LeaveHandler ??= OnCharacterLeaveCurrentNode;
        node.CharacterEnterEvent += m_EnterHandler;
        node.CharacterLeaveEvent += m_LeaveHandler;
        m_SubscribedNode = node;
    }

    private void UnsubscribeFromNode()
    {
        if (m_SubscribedNode is null) return;
        m_SubscribedNode.CharacterEnterEvent -= m_EnterHandler;
        m_SubscribedNode.CharacterLeaveEvent -= m_LeaveHandler;
        m_SubscribedNode = null;
    }

    /// <summary>Takes the character off its node's events (the player does this when a walk starts).</summary>
    protected void LeaveCurrentNodeEvents() => UnsubscribeFromNode();

    /// <summary>Puts the character on its current node's events.</summary>
    protected void JoinCurrentNodeEvents() { if (m_CurrentNode is not null) SubscribeToNode(m_CurrentNode); }

    // ---- movement ----

    public virtual bool CanMove() => true;

    /// <summary>
    /// A dead or inactive target and a running walk refuse even a snap. A snap skips the remaining
    /// tests, so it may cross unconnected nodes or land on the current one. A walk to the north
    /// also needs the current node to allow north, and the target to have no blocker on the side
    /// facing back, the south.
    /// </summary>
    public bool CanMoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        if (!EngineObject.IsAlive(node) || !node!.GameObject.ActiveInHierarchy) return false;
        if (m_IsMoving) return false;
        if (skipAnimation) return true;
        if (ReferenceEquals(node, m_CurrentNode)) return false;
        if (EngineObject.IsAlive(m_CurrentNode) && !m_CurrentNode!.CanEnter(direction)) return false;
        if (node.HasCharacterBlockers(direction.InverseDirection())) return false;
        return true;
    }

    /// <summary>Starts a move, or with <paramref name="skipAnimation"/> performs it at once (a snap).</summary>
    public virtual bool MoveToNode(Node? node, Direction direction, bool skipAnimation)
    {
        // A refused move returns before any field is written, so the earlier target and direction
        // survive.
        if (!CanMoveToNode(node, direction, skipAnimation)) return false;
        m_NextNode = node;
        m_NextDirection = direction;
        if (skipAnimation) OnMoveEnd(true);
        else
        {
            m_IsMoving = true;
            if (HasAnimator) m_Animator!.SetTrigger("Walk");
        }
        // Moving cancels a use still waiting in StartUsingOnEndAnimation, which tests this flag
        // before it acts.
        m_IsUsing = false;
        return true;
    }

    /// <summary>Arrival: leaves the old node, stands on the next one and enters it.</summary>
    public virtual void OnMoveEnd(bool skipAnimation)
    {
        // An animation end that comes when no walk is running is ignored. A snap passes because it
        // never sets m_IsMoving.
        if (!m_IsMoving && !skipAnimation) return;
        if (EngineObject.IsAlive(m_CurrentNode))
        {
            // The handlers come off before the node is told of the departure, so the character
            // does not receive its own leaving.
            UnsubscribeFromNode();
            m_CurrentNode!.OnCharacterLeave(this, m_NextDirection);
        }
        m_IsMoving = false;
        if (EngineObject.IsAlive(m_NextNode)) Transform.Position = m_NextNode!.GetPosition();
        // The height starts from the shared default, -0.2 unless changed, and becomes 0 on a node
        // that does not tween its characters.
        m_LocalHeightOnNode = s_DefaultLocalHeightOnNode;
        m_CurrentNode = m_NextNode;
        if (EngineObject.IsAlive(m_CurrentNode) && !m_CurrentNode!.ShouldTweenCharacterWithNode()) m_LocalHeightOnNode = 0f;
        if (EngineObject.IsAlive(m_CurrentNode))
        {
            // The node is told of the arrival before the handlers are added, so the character
            // hears of later arrivals but not of this one.
            m_CurrentNode!.OnCharacterEnter(this, m_NextDirection, skipAnimation);
            SubscribeToNode(m_CurrentNode);
        }
        TweenToLocalHeightOnNode();
    }

    public void OnMoveAnimationEnd() => OnMoveEnd(false);

    public void SnapToNode(Node? node) => MoveToNode(node, Direction.None, true);

    /// <summary>After the level maker placed or turned the character: start node, snap, and the reset record.</summary>
    public void SetResetVars(Node? startNode)
    {
        if (m_OriginalParent is null) m_OriginalParent = Transform.Parent;
        if (startNode is not null)
        {
            m_StartNode = startNode;
            // With the current node set beforehand, the snap leaves and enters the start node
            // itself.
            m_CurrentNode = startNode;
            SnapToNode(startNode);
        }
        // Replaces the values recorded in OnCreated, so that Reset returns to this placement and
        // not to the template's.
        m_OriginalRotation = Transform.LocalRotation;
        m_BlocksNodeOnReset = m_BlocksNode;
    }

    /// <summary>
    /// With either animation given, the arrival waits for the delay and then runs OnTeleportUpEnd,
    /// which enters with Direction.None. With neither, the delay is ignored and the move, the event
    /// and the flag change happen within this call, using the given direction.
    /// </summary>
    public void TeleportToNode(Node? node, float delay, Direction direction, PlayerAnimationState? teleportUpAnimation, PlayerAnimationState? teleportDownAnimation)
    {
        m_IsTeleporting = true;
        m_NextNode = node;
        if (teleportUpAnimation != null || teleportDownAnimation != null)
        {
            if (HasAnimator && teleportUpAnimation != null) m_Animator!.SetTrigger(teleportUpAnimation.AnimationName);
            // A second teleport replaces the first; without the cancel, both timers would fire and
            // the arrival would run twice.
            m_TeleportTimer?.Cancel();
            m_TeleportTimer = Timers.Schedule(delay, () => OnTeleportUpEnd(teleportDownAnimation), this);
            return;
        }
        MoveToNode(node, direction, true);
        OnTeleportEndEvent?.Invoke(this);
        m_IsTeleporting = false;
    }

    public void OnTeleportUpAnimationEnd() => OnTeleportUpEnd(null);

    protected void OnTeleportUpEnd(PlayerAnimationState? teleportDownAnimation)
    {
        // The target is read now, not when the teleport began, so the timer needs m_NextNode to
        // stay unchanged during the delay.
        MoveToNode(m_NextNode, Direction.None, true);
        if (HasAnimator) m_Animator!.SetTrigger(teleportDownAnimation?.AnimationName ?? "TeleportDown");
        OnTeleportEndEvent?.Invoke(this);
        m_IsTeleporting = false;
    }

    /// <summary>Rides along under a moving transform.</summary>
    public void MoveWithTransform(Transform newParent) => Transform.SetParent(newParent, true);

    public void StopMoveWithTransform() => Transform.SetParent(m_OriginalParent, true);

    /// <summary>Takes the character out of the level: switched off and off its node.</summary>
    public void RemoveCharacter()
    {
        GameObject.SetActive(false);
        if (EngineObject.IsAlive(m_CurrentNode))
        {
            UnsubscribeFromNode();
            m_CurrentNode!.OnCharacterLeave(this, Direction.None);
            // Clearing the node keeps a later move or removal from reporting the same departure
            // twice.
            m_CurrentNode = null;
        }
    }

    /// <summary>Another character of exactly this class stands on the node.</summary>
    public bool NextNodeOccupied(Node? node)
    {
        if (node is null) return false;
        var type = GetType();
        foreach (var c in node.Characters)
        {
            // The runtime types must be equal, so an instance of a subclass or a base class does
            // not count, and neither does the character itself.
            if (!ReferenceEquals(c, this) && EngineObject.IsAlive(c) && c.GetType() == type) return true;
        }
        return false;
    }

    // ---- facing ----

    public void LookAt(Direction direction)
    {
        // These two values give no heading, so the present rotation stays.
        if (direction is Direction.None or Direction.Center) return;
        LookAt(direction.ToVector3());
    }

    public virtual void LookAt(Vector3 direction)
    {
        // The angle is measured from the Z axis towards X: (0,0,1) gives 0, (1,0,0) gives 90 and
        // (-1,0,0) gives -90 degrees. The Y part is ignored, so the character stays upright.
        float yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        Transform.Rotation = Rotation.Euler(0, yaw, 0);
        // Turning breaks off a use in progress, so code that turns and then uses has to do it in
        // that order.
        if (m_IsUsing)
        {
            m_IsUsing = false;
            if (HasAnimator) m_Animator!.SetTrigger("Idle");
        }
    }

    // ---- using ----

    public virtual bool UseNode(Direction direction, string? animationTrigger)
    {
        if (m_IsUsing || !EngineObject.IsAlive(m_CurrentNode)) return false;
        // None keeps the direction of the last move or use, which OnStartUsing then passes to the
        // node.
        if (direction != Direction.None) m_NextDirection = direction;
        m_IsUsing = true;
        if (!HasAnimator) return false;
        if (!string.IsNullOrEmpty(animationTrigger))
        {
            string trigger = animationTrigger;
            // An unknown trigger falls back to "Activate" with a warning, while an empty one plays
            // no animation but still uses the node.
            if (!m_Animator!.HasParameter(trigger))
            {
                Log.Warning("Can't find an animation trigger with the title '" + trigger + "'. Attempting to use the default animaiton trigger for this action -> 'Activate'.", this);
                trigger = "Activate";
            }
            m_Animator.SetTrigger(trigger);
        }
        // The node is used right away, without waiting for the animation, and m_IsUsing is false
        // again when this returns.
        OnStartUsing();
        return true;
    }

    protected void OnStartUsing()
    {
        if (EngineObject.IsAlive(m_CurrentNode)) m_CurrentNode!.OnCharacterUse(this, m_NextDirection);
        m_IsUsing = false;
    }

    /// <summary>A use that waits for its animation: 0.6 s, then until the animator's state changes.</summary>
    public IEnumerator StartUsingOnEndAnimation()
    {
        yield return new WaitForSeconds(0.6f);
        // The state is sampled after the pause, so the loop waits for the end of whatever state is
        // playing by then.
        int hash = m_Animator?.GetCurrentStateHash(0) ?? 0;
        while ((m_Animator?.GetCurrentStateHash(0) ?? 0) == hash) yield return null;
        // A move or a turn during the wait has cleared the flag, and the use is then dropped.
        if (m_IsUsing) OnStartUsing();
    }

    // ---- contact and factions ----

    public virtual void OnCharacterEnterCurrentNode(Character character)
    {
        if (!ReferenceEquals(character, this)) m_CharacterEnterSameNodeEvent.Invoke();
    }

    public virtual void OnCharacterLeaveCurrentNode(Character character) { }

    /// <summary>
    /// These three answer from this character's side only. Without a faction of its own it has no
    /// allies and no enemies and is neutral to everyone, even to another character without one.
    /// </summary>
    public bool IsAlly(Character? character) => m_Faction != null && m_Faction.IsAlly(character?.m_Faction);

    public bool IsEnemy(Character? character) => m_Faction != null && m_Faction.IsEnemy(character?.m_Faction);

    public bool IsNeutral(Character? character) => m_Faction == null || m_Faction.IsNeutral(character?.m_Faction);

    public virtual void Die()
    {
        // Makes DieEvent fire once per life; Reset clears the flag.
        if (m_IsDead) return;
        m_IsDead = true;
        if (HasAnimator) m_Animator!.SetTrigger("Die");
        DieEvent?.Invoke(this);
    }

    // ---- carrying ----

    public void SetHolding(bool holding, Vector3 offset, GameObject? holdingObject) => SetHolding(holding, holdingObject, offset);

    public void SetHolding(bool holding, GameObject? holdingObject, Vector3 offset)
    {
        // The old object goes first, on every path, so there is one carried object at most. The
        // new one is a copy made under the hand, and the object passed in is left alone.
        DestroyHeld();
        if (HasAnimator) m_Animator!.SetBool("Carrying", holding);
        if (m_ObjectHeldByParent is null)
        {
            Log.Warning("You should set the m_ObjectHeldByParent variable on the " + Name + " SceneObject or Template.", this);
            return;
        }
        if (holdingObject != null) m_ObjectHeld = GameObject.Instantiate(holdingObject, m_ObjectHeldByParent);
    }

    public void SetHolding(bool holding)
    {
        DestroyHeld();
        if (HasAnimator) m_Animator!.SetBool("Carrying", holding);
    }

    private void DestroyHeld()
    {
        if (m_ObjectHeld != null) GameObject.Destroy(m_ObjectHeld);
        // GiveObjectHeldTo tests this field for null, so it must not keep pointing at a destroyed
        // object.
        m_ObjectHeld = null;
    }

    /// <summary>Hands the carried object to the recipient: it rises, turns and shrinks away there.</summary>
    public void GiveObjectHeldTo(Transform? recipient)
    {
        if (recipient is null)
        {
            Log.Warning("The player can't give the object held because the recipient does not exist aka it's null.", this);
            return;
        }
        if (m_ObjectHeld is null)
        {
            Log.Warning("The player can't give anything because they aren't holding any objects to begin with.", this);
            return;
        }
        var held = m_ObjectHeld.Transform;
        held.SetParent(recipient, true);
        m_MoveObjectHeldToTargetSequence = CoreTweens.GiveAway(held);
        if (HasAnimator) m_Animator!.SetBool("Carrying", false);
    }

    // ---- heights on a node ----

    public void SetDefaultLocalHeightOnNode() => m_LocalHeightOnNode = s_DefaultLocalHeightOnNode;

    public void TweenToLocalHeightOnNode()
    {
        if (!HasAnimator) return;
        // A bounce still running would go on writing the same height and fight the tween started
        // below.
        m_BounceTween?.Kill(false);
        m_BounceTween = null;
        // One kept tween per model, replayed at every arrival.
        var model = m_Animator!.Transform;
        if (m_HeightTween is { IsActive: true } kept && ReferenceEquals(m_HeightTweenModel, model))
        {
            kept.Pause();
            kept.RestartTowards(m_LocalHeightOnNode);
            return;
        }
        m_HeightTween?.Kill(false);
        // Without SetAutoKill(false) the tween would end with its first run, and the reuse above
        // would not find it active at the next arrival.
        m_HeightTween = CoreTweens.LocalY(model, m_LocalHeightOnNode, 0.2f).SetAutoKill(false);
        m_HeightTweenModel = model;
    }

    public void TweenBounceOnNode(float bounceModifier)
    {
        if (!HasAnimator) return;
        // Paused and not killed, so the next arrival can restart it.
        m_HeightTween?.Pause();
        m_BounceTween?.Kill(false);
        // With a modifier of 1 and a height of -0.2 the model goes to 0, -0.4, 0, -0.3 and -0.2
        // over 0.35 in total. The last step is the resting height, so nothing has to correct it
        // afterwards.
        m_BounceTween = CoreTweens.LocalYSequence(m_Animator!.Transform, new[]
        {
            (0f, 0.05f), (-0.4f * bounceModifier, 0.1f), (0f, 0.1f), (m_LocalHeightOnNode - 0.1f, 0.05f), (m_LocalHeightOnNode, 0.05f),
        });
    }

    public virtual Transform? GetAnimatorTransform() => m_Animator?.Transform;

    // ---- reset ----

    public virtual void PreReset() { }

    public virtual void PostReset() { }

    /// <summary>Back to the start node and facing, alive, with the inventory reset.</summary>
    public virtual void Reset()
    {
        // Raised while m_IsDead is still true, and only for a character that had died.
        if (m_IsDead) RespawnEvent?.Invoke(this);
        m_IsDead = false;
        // Has to come before the MoveToNode below, which refuses even a snap while a walk is
        // running.
        m_IsMoving = false;
        m_SkipAnimation = false;
        m_IsTeleporting = false;
        // A teleport under way ends here: its arrival would carry the character off its start node.
        m_TeleportTimer?.Cancel();
        m_TeleportTimer = null;
        m_BlocksNode = m_BlocksNodeOnReset;
        if (m_OriginalParent is not null) Transform.SetParent(m_OriginalParent, true);
        // A missing or inactive start node makes this do nothing, and the character stays where it
        // is.
        MoveToNode(m_StartNode, Direction.None, true);
        if (m_StartNode?.NodeVisuals != null) m_StartNode.NodeVisuals.SetLocalStartPosition(true);
        // The recorded rotation can hold any angle, so it serves when no start direction is given;
        // otherwise the direction decides.
        if (m_StartDirection == Direction.None) Transform.LocalRotation = m_OriginalRotation;
        else LookAt(m_StartDirection);
        if (m_Inventory != null) m_Inventory.Reset();
        if (HasAnimator) m_Animator!.SetTrigger("Idle");
    }

    // ---- the enemy record ----

    public virtual bool CheckJSON(JsonNode characterObjectData, string characterID, int maxNodeID, string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
    {
        // The results are joined with &=, which does not stop at the first failure, so one pass
        // reports the problems of all fields. Only node_id is required; the others are checked
        // when present.
        bool ok = true;
        if (characterObjectData.ContainsKey("position"))
            ok &= UtilityMethods.CheckVectorInJSONObject(characterObjectData, "position", 3, -1000f, 1000f, null, errorPrefix, errorSuffix, errorStringBuilder);
        if (characterObjectData.ContainsKey("rotation"))
            ok &= UtilityMethods.CheckVectorInJSONObject(characterObjectData, "rotation", 3, -360f, 360f, null, errorPrefix, errorSuffix, errorStringBuilder);
        ok &= UtilityMethods.CheckIntInJSONObject(characterObjectData, "node_id", 0, maxNodeID, null, errorPrefix, errorSuffix, errorStringBuilder);
        if (characterObjectData.ContainsKey("direction"))
            ok &= UtilityMethods.CheckIntInJSONObject(characterObjectData, "direction", 0, 4, null, errorPrefix, errorSuffix, errorStringBuilder);
        return ok;
    }

    public virtual bool BuildJSON(JsonNode characterObjectData, Character? characterTemplate, ref StringBuilder errorStringBuilder)
    {
        m_OriginalTemplate = characterTemplate;
        // A missing direction means None, which matches SaveJSON leaving None out. The cast does
        // not test the range; CheckJSON does.
        m_StartDirection = characterObjectData.ContainsKey("direction") ? (Direction)characterObjectData["direction"].AsInt : Direction.None;
        return true;
    }

    public virtual bool ConnectJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        int id = characterObjectData["node_id"].AsInt;
        // With 3 nodes the ids 0 to 2 are valid. Any other leaves the start node null, and the
        // method still returns true.
        var node = id >= 0 && id < allNodes.Count ? allNodes[id] : null;
        m_StartNode = node;
        if (node is null) return true;
        // The local values are offsets from the node. They are read before the parent changes,
        // applied under the node, and then the character moves up to become the node's sibling.
        var localPos = Transform.LocalPosition;
        var localRot = Transform.LocalRotation;
        Transform.SetParent(node.Transform, false);
        Transform.LocalPosition = localPos;
        Transform.LocalRotation = localRot;
        Transform.SetParent(node.Transform.Parent, true);
        node.Name = node.Name + " - " + Name;
        node.EditorAddCharacter(this);
        return true;
    }

    /// <summary>
    /// Fields are written as they are worked out, so after a false return the record may already
    /// hold some of them.
    /// </summary>
    public virtual bool SaveJSON(JsonNode characterObjectData, List<Node> allNodes, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        string typeId = levelEditorSettings?.GetCharacterID(this) ?? "";
        if (string.IsNullOrEmpty(typeId))
        {
            errorStringBuilder.AppendLine("Character doesn't have a typeID");
            return false;
        }
        characterObjectData.Set("type_id", RecordNumbers.TypeId(typeId));
        var offset = m_StartNode is null ? Transform.Position : Transform.Position - m_StartNode.GetPosition();
        // The limit is a squared distance, so offsets shorter than 0.00001 count as zero and are
        // left out of the record.
        if (Vector3.DistanceSquared(offset, Vector3.Zero) >= 1e-10f)
            characterObjectData.Set("position", RecordNumbers.Rounded(offset));
        var euler = Transform.LocalEulerAngles;
        // Angles are brought into one range first, so a full turn of 360 counts as no rotation and
        // is not written.
        euler = new Vector3(Positive(euler.X), Positive(euler.Y), Positive(euler.Z));
        if (Vector3.DistanceSquared(euler, Vector3.Zero) >= 1e-10f)
            characterObjectData.Set("rotation", RecordNumbers.Rounded(euler));
        int index = RecordIndex.IndexOf(allNodes, m_StartNode);
        if (index < 0)
        {
            errorStringBuilder.AppendLine("Checkpoint node is not in the 'allNodes' list");
            return false;
        }
        characterObjectData.Set("node_id", RecordNumbers.Integer(index));
        if (m_StartDirection != Direction.None) characterObjectData.Set("direction", RecordNumbers.Integer((int)m_StartDirection));
        return true;
    }

    /// <summary>
    /// Maps an angle into 0 up to but not including 360: -90 gives 270 and 725 gives 5. The last
    /// test is for tiny negatives: -0.000001 plus 360 rounds to exactly 360 in a float and becomes
    /// 0.
    /// </summary>
    private static float Positive(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 360f) d -= 360f;
        return d;
    }
}
