/*
 * Ties the player to the level director, checkpoints, inventory and input blocker, and turns input
 * into uses and jumps on the current node. OnCreated and OnStarted subscribe, fields remember the
 * sources, and OnDestroyed lets go of them. Level start and checkpoint start choose node and
 * facing, play the intro and snap there with MoveToNode. A key press uses the node directly, while
 * a click stores its object until UseCurrentNode can spend it. Intro and jump each hold an input
 * blocker key that their completion method removes, so that method must run even when no animation
 * can play.
 */
using Engine.Animation;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>The player's actions on its node (use, jump and stomp), its start, death, reset and model swap.</summary>
public partial class Player
{
    public const string c_IntroBlockerKey = "Player Intro Animation";
    public const string c_JumpBlockerKey = "Player Jump";

    private LevelDirector? m_SubscribedDirector;
    private bool m_StartsOnCheckpointEvent;
    private Inventory? m_PickupInventory;
    private readonly List<Checkpoint> m_SubscribedCheckpoints = new();

    // ---- life cycle ----

    protected override void OnCreated()
    {
        base.OnCreated();
        s_Instance = this;
        SubscribeToDirector();
    }

    private void SubscribeToDirector()
    {
        var director = LevelDirector.Instance;
        // Called from both OnCreated and OnStarted; a director already subscribed to is skipped,
        // so its events do not arrive twice.
        if (director == null || ReferenceEquals(director, m_SubscribedDirector)) return;
        var scenes = GameSceneManager.Instance;
        // Picks one of two start events, so the player is not placed twice. With CheckpointToLoad
        // at 2, a normal level waits for the checkpoint event, but a custom level still uses
        // LevelStartEvent.
        m_StartsOnCheckpointEvent = scenes != null && scenes.CurrentGameMode != GameMode.LevelEditor
            && scenes.CurrentGameMode != GameMode.CustomLevel && scenes.CheckpointToLoad != -1;
        if (m_StartsOnCheckpointEvent) director.GameStartedAtCheckpointEvent += OnGameStartedOnCheckpoint;
        else director.LevelStartEvent += OnLevelStart;
        director.LevelResetEvent += Reset;
        m_SubscribedDirector = director;
    }

    private void UnsubscribeFromDirector()
    {
        var director = m_SubscribedDirector;
        m_SubscribedDirector = null;
        if (director is null) return;
        // Both start events are removed although one was added; removing a handler that is not
        // there does nothing.
        director.GameStartedAtCheckpointEvent -= OnGameStartedOnCheckpoint;
        director.LevelStartEvent -= OnLevelStart;
        director.LevelResetEvent -= Reset;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        // A director made after the player still gets the player's subscriptions.
        SubscribeToDirector();
        var avatars = AvatarManager.Instance;
        // The avatar manager's inventory takes precedence over one assigned earlier, so this comes
        // before the pickup subscription.
        if (avatars != null && avatars.PlayerInventory != null) m_Inventory = avatars.PlayerInventory;
        if (m_Inventory != null) SubscribePickup(m_Inventory);
        // Remembered so that SetCharacterModel hides this model instead of destroying it and
        // ResetCharacterModel can bring it back.
        m_OriginalAnimator = m_Animator;
        ResetRandomIdleVariation();
        m_CheckpointSystem ??= CheckpointSystem.Instance;
        if (m_CheckpointSystem != null)
        {
            foreach (var checkpoint in m_CheckpointSystem.m_Checkpoints)
            {
                if (!EngineObject.IsAlive(checkpoint)) continue;
                checkpoint.CheckpointTriggeredEvent += SetCheckpointStartNode;
                // OnDestroyed works from this list, so it releases the same checkpoints even if
                // the system's own list has changed.
                m_SubscribedCheckpoints.Add(checkpoint);
            }
        }
        SetPlayerPosition();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnsubscribeFromDirector();
        if (m_PickupInventory is not null) m_PickupInventory.ItemChangedEvent -= OnPickup;
        m_PickupInventory = null;
        foreach (var checkpoint in m_SubscribedCheckpoints) checkpoint.CheckpointTriggeredEvent -= SetCheckpointStartNode;
        m_SubscribedCheckpoints.Clear();
        // A player created later has already taken the instance over, and its entries must stay.
        if (ReferenceEquals(s_Instance, this))
        {
            s_Instance = null;
            AudioPlayer.PlayerPosition = () => null;
        }
    }

    private void SubscribePickup(Inventory inventory)
    {
        if (ReferenceEquals(m_PickupInventory, inventory)) return;
        if (m_PickupInventory is not null) m_PickupInventory.ItemChangedEvent -= OnPickup;
        inventory.ItemChangedEvent += OnPickup;
        m_PickupInventory = inventory;
    }

    /// <summary>The held inventory; without one, the avatar manager's player inventory.</summary>
    public new Inventory? Inventory
    {
        get
        {
            // Reading the property may store the inventory and subscribe to it. It hides the base
            // property, so code holding a plain Character reference does not get this fallback.
            if (m_Inventory == null && AvatarManager.Instance?.PlayerInventory is { } inventory)
            {
                m_Inventory = inventory;
                SubscribePickup(inventory);
            }
            return m_Inventory;
        }
    }

    // ---- start ----

    public void OnLevelStart()
    {
        // Only values from North to West become the walking direction; None and Center leave the
        // earlier one.
        if (m_StartDirection is >= Direction.North and <= Direction.West) m_Direction = m_StartDirection;
        LookAt(m_StartDirection);
        var system = m_CheckpointSystem ?? CheckpointSystem.Instance;
        var mode = GameSceneManager.Instance?.CurrentGameMode ?? GameMode.None;
        Node? startNode = null;
        if (system != null)
        {
            // Level-maker levels start at the first checkpoint in their list, others at the one
            // with the current checkpoint ID.
            if (mode is GameMode.CustomLevel or GameMode.LevelEditor)
                startNode = system.LevelMakerCheckpoints.Count > 0 ? system.LevelMakerCheckpoints[0].Node : null;
            else startNode = system.GetCheckpoint(system.CurrentCheckpointID)?.Node;
        }
        // Without a checkpoint the authored start node stays.
        if (startNode != null) m_StartNode = startNode;
        PlayIntroAnimation();
        MoveToNode(m_StartNode, Direction.None, true);
    }

    public void OnGameStartedOnCheckpoint(Checkpoint checkpoint)
    {
        if (checkpoint == null) return;
        // A checkpoint without a node keeps the earlier start node, yet its direction is still
        // taken.
        if (checkpoint.Node != null) m_StartNode = checkpoint.Node;
        m_StartDirection = checkpoint.PlayerDirection;
        if (m_StartDirection is >= Direction.North and <= Direction.West) m_Direction = m_StartDirection;
        LookAt(m_StartDirection);
        PlayIntroAnimation();
        MoveToNode(m_StartNode, m_StartDirection, true);
    }

    public void SetCheckpointStartNode(Checkpoint checkpoint)
    {
        // Nothing moves now; the next Reset brings the player here. The start direction stays as
        // it was.
        if (checkpoint?.Node != null) m_StartNode = checkpoint.Node;
    }

    public void OnWarpToCheckpoint(int checkpointIndex)
    {
        var checkpoint = (m_CheckpointSystem ?? CheckpointSystem.Instance)?.GetCheckpoint(checkpointIndex);
        if (checkpoint != null) OnGameStartedOnCheckpoint(checkpoint);
    }

    public void PlayIntroAnimation()
    {
        if (m_Animator == null || !m_Animator.GameObject.ActiveInHierarchy) return;
        // Leaves before the blocker is taken, because a model without an intro would never report
        // the end that releases it.
        if (!m_Animator.HasParameter("Intro")) return;
        var blocker = LevelTurnManager.Instance?.PlayerInputBlocker;
        if (m_Animator.IsTriggerSet("Intro"))
        {
            // An intro still to play whose blocker a reset cleared (a test play left and started again before the
            // animator ran) holds it again, so its end has one to take away.
            if (blocker != null && !blocker.ActiveKeys.Contains(c_IntroBlockerKey)) blocker.Add(c_IntroBlockerKey, this);
            return;
        }
        blocker?.Add(c_IntroBlockerKey, this);
        m_Animator.SetTrigger("Intro");
    }

    public virtual void OnIntroAnimationEnd()
    {
        LevelTurnManager.Instance?.PlayerInputBlocker.Remove(c_IntroBlockerKey, this);
        IntoAnimationEndEvent?.Invoke();
    }

    // ---- death ----

    public override void Die()
    {
        // Repeats the test in the base method, since OnLevelEnd below would otherwise be reported
        // again for a dead player.
        if (m_IsDead) return;
        // HandleWalkAnimation copies this flag to the animator, so it has to be false first for
        // the walk to stop.
        m_IsMoving = false;
        HandleWalkAnimation();
        base.Die();
        LevelDirector.Instance?.OnLevelEnd(LevelDirector.LevelEndReason.Death);
    }

    public void OnHitBug()
    {
        if (m_BugSwarm == null)
        {
            Log.Error("PlayerBugInteractor isn't referenced in Player", this);
            return;
        }
        m_BugSwarm.AddBug();
        SetAnimatorTrigger("Scared");
    }

    public void OnEventKillPlayerCheat() => Die();

    // ---- reset ----

    public override void Reset()
    {
        ClearPath();
        if (m_StartDirection is >= Direction.North and <= Direction.West) m_Direction = m_StartDirection;
        // PlayerActionJump refuses while a jump is active, so a jump cut off by the reset must not
        // leave its flags set.
        m_PlayerActionStarted = false;
        m_PlayerActionActive = false;
        m_PlayerActionBuildupActive = false;
        PlayIntroAnimation();
        if (m_BugSwarm != null) m_BugSwarm.RemoveBug(true);
        base.Reset();
    }

    // ---- using ----

    public void OnKeyboardPressPlayerAction()
    {
        var node = m_CurrentNode;
        if (!EngineObject.IsAlive(node)) return;
        // Jumping wins: a node with both kinds of trigger gets a jump, and so does a node with
        // neither. Only a use trigger without a stomp trigger leads to a use.
        if (node!.HasStompTriggerAction || !node.HasUseTriggerAction) PlayerActionJump();
        else
        {
            LookAtUseObject();
            ExecuteUseAction();
        }
    }

    public List<LevelObject> GetUsableLevelObjects()
    {
        var list = new List<LevelObject>();
        var objects = EngineObject.IsAlive(m_CurrentNode) ? m_CurrentNode!.LevelObjects : null;
        if (objects == null) return list;
        foreach (var lo in objects)
        {
            if (EngineObject.IsAlive(lo) && LevelObjectUtility.IsOnUse(lo)) list.Add(lo);
        }
        return list;
    }

    public bool CurrentNodeHasUsableLevelObject(List<LevelObject> list) => list.Count > 0;

    /// <summary>Faces each usable object in turn; the last decides. A centre object keeps the facing.</summary>
    public void LookAtUseObject()
    {
        foreach (var lo in GetUsableLevelObjects())
        {
            // A centre object takes the facing too (Center: no turn); the last object decides.
            var side = lo.m_OrientationOnNode;
            LookAt(side);
            m_Direction = side;
        }
    }

    public string GetAnimationName(LevelObject levelObject)
    {
        // When several OnUse actions name an animation, the last one counts; with none it is
        // "Activate".
        string name = "Activate";
        foreach (var action in levelObject.m_AllTriggerActions)
        {
            if (action.m_Type == LevelObjectInteractionType.OnUse && action.m_AnimationToTriggerOnUse != null)
                name = action.m_AnimationToTriggerOnUse.AnimationName;
        }
        return name;
    }

    public void ExecuteUseAction()
    {
        string? trigger = null;
        // The last usable object names the animation, just as it decides the facing in
        // LookAtUseObject. With no usable object the trigger stays null and no animation plays.
        foreach (var lo in GetUsableLevelObjects()) trigger = GetAnimationName(lo);
        m_NextDirection = m_Direction;
        UseNode(m_Direction, trigger);
    }

    public override bool UseNode(Direction direction, string? animationTrigger)
    {
        // Raised before the base method decides, so listeners also hear of a use that is then
        // refused.
        PlayerUseEvent?.Invoke(direction);
        // Turning clears m_IsUsing in the base class, so it has to happen before the use begins.
        if (direction != m_Direction) LookAt(direction);
        m_Direction = direction;
        bool used = base.UseNode(direction, animationTrigger);
        ResetRandomIdleVariation();
        return used;
    }

    /// <summary>A click or tap on a usable object: walk there and use it on arrival, or use it at once.</summary>
    public bool RegisteredUserOnScreenInput(LevelObject levelObject)
    {
        m_LevelObjectToUse = levelObject;
        m_LevelMakerObjectToUse = null;
        m_OnUseAnimationName = GetAnimationName(levelObject);
        // The object is remembered before the walk, so the arrival can use it. The result here
        // tells whether the move was accepted.
        if (!ReferenceEquals(levelObject.m_Node, m_CurrentNode)) return Move(levelObject.m_Node, false);
        // The use may still be held back when the player has no input; the object then stays
        // remembered, and true is returned all the same.
        UseCurrentNode();
        return true;
    }

    public bool RegisteredUserOnScreenInput(LevelMakerObject levelMakerObject)
    {
        m_LevelMakerObjectToUse = levelMakerObject;
        m_LevelObjectToUse = null;
        m_OnUseAnimationName = "Activate";
        if (!ReferenceEquals(levelMakerObject.MyNode, m_CurrentNode)) return Move(levelMakerObject.MyNode, false);
        UseCurrentNode();
        return true;
    }

    /// <summary>Makes the remembered use when its object lies on this node and the player may act; else keeps it.</summary>
    public void UseCurrentNode()
    {
        if (m_LevelObjectToUse == null && m_LevelMakerObjectToUse == null) return;
        if (!HasPlayerInput(false) || !EngineObject.IsAlive(m_CurrentNode)) return;
        // A level-maker object can only be found on a LevelMakerNode; on any other node type it
        // counts as not here.
        bool here = (m_LevelObjectToUse != null && m_CurrentNode!.ContainsLevelObject(m_LevelObjectToUse))
                    || (m_LevelMakerObjectToUse != null && m_CurrentNode is LevelMakerNode tile && tile.ContainsLevelObject(m_LevelMakerObjectToUse, out _));
        if (!here) return;
        LookAtUseObject();
        // Copied first because the next call clears the field. Clearing before the use means that
        // anything it sets off finds no remembered object to use again.
        string? animation = m_OnUseAnimationName;
        ClearUseLevelObject();
        UseNode(m_Direction, animation);
    }

    public void SetupLevelObjectToUse(string useAnimationName, LevelObject levelObject)
    {
        m_OnUseAnimationName = useAnimationName;
        m_LevelObjectToUse = levelObject;
        m_LevelMakerObjectToUse = null;
    }

    public void SetupLevelObjectToUse(string useAnimationName, LevelMakerObject levelMakerObject)
    {
        m_OnUseAnimationName = useAnimationName;
        m_LevelMakerObjectToUse = levelMakerObject;
        m_LevelObjectToUse = null;
    }

    public void ClearUseLevelObject()
    {
        m_LevelObjectToUse = null;
        m_LevelMakerObjectToUse = null;
        m_OnUseAnimationName = null;
    }

    // ---- jump and stomp ----

    public void PlayerActionJump()
    {
        if (m_PlayerActionActive || m_PreventStompAction) return;
        m_PlayerActionActive = true;
        SetAnimatorTrigger("Stomp");
        m_PlayerActionBuildupActive = false;
        // Left-over build-up triggers would otherwise still be waiting when the stomp ends.
        ResetAnimatorTrigger("StompBuildup");
        ResetAnimatorTrigger("QuitStompBuildup");
        if (m_PlayerJumpIndicatorParticles != null) m_PlayerJumpIndicatorParticles.Stop();
        // Has to be added before the fallback at the end of this method, which removes it within
        // the same call.
        LevelTurnManager.Instance?.PlayerInputBlocker.Add(c_JumpBlockerKey, this);
        m_PlayerActionStarted = true;
        m_PlayerStompEvent?.Raise();
        if (EngineObject.IsAlive(m_CurrentNode)) m_CurrentNode!.PlayerStartJumpAnimation();
        // Only the stomp animation reports the impact; a model that cannot play it would hold the key for good.
        if (!AnimatorActive || !m_Animator!.HasParameter("Stomp", AnimatorParameterType.Trigger)) OnPlayerActionJumpCompleted();
    }

    public virtual void OnPlayerActionJumpCompleted()
    {
        m_PlayerActionActive = false;
        if (m_JumpLandParticles != null) m_JumpLandParticles.Play();
        // An impact during a walk counts for the node being walked to, not the one being left.
        var node = m_IsMoving ? m_NextNode : m_CurrentNode;
        if (EngineObject.IsAlive(node)) node!.RegisterPlayerAction(1);
        LevelTurnManager.Instance?.PlayerInputBlocker.Remove(c_JumpBlockerKey, this);
        // Both flags are spent here, so one jump ends at most one turn, and only when
        // m_SkipTurnOnJump asked for it.
        if (m_PlayerActionStarted && m_SkipTurnOnJump)
        {
            m_PlayerActionStarted = false;
            m_SkipTurnOnJump = false;
            LevelTurnManager.Instance?.EndPlayerTurn();
        }
    }

    public bool SetPlayerActionBuildup(bool buildup)
    {
        // Gives back its argument on every path, even when no active animator could show the
        // change.
        if (m_Animator == null || !m_Animator.GameObject.ActiveInHierarchy) return buildup;
        if (buildup)
        {
            SetAnimatorTrigger("StompBuildup");
            if (m_PlayerJumpIndicatorParticles != null) m_PlayerJumpIndicatorParticles.Play();
        }
        else SetAnimatorTrigger("QuitStompBuildup");
        return buildup;
    }

    public void SetPlayerPreventStompActionState(bool state) => m_PreventStompAction = state;

    public void ResetPlayerJump()
    {
        m_PlayerActionActive = false;
        m_PlayerActionStarted = false;
        m_PlayerActionBuildupActive = false;
    }

    // ---- animation housekeeping ----

    protected void HandleWalkAnimation()
    {
        if (m_Animator == null) return;
        if (!m_StompInsteadOfWalk && m_Animator.IsActiveAndEnabled && m_Animator.IsInitialized) SetAnimatorTriggerHeld("Walk", m_IsMoving);
        if (!m_IsMoving) return;
        // Returns early because the reset of QuitStompBuildup further down would wipe out the
        // trigger just set here.
        if (m_PlayerActionBuildupActive)
        {
            SetPlayerActionBuildup(false);
            m_PlayerActionBuildupActive = false;
            return;
        }
        ResetAnimatorTrigger("StompBuildup");
        if (m_PlayerJumpIndicatorParticles != null) m_PlayerJumpIndicatorParticles.Stop();
        ResetAnimatorTrigger("QuitStompBuildup");
    }

    protected void HandleIdleAnimation()
    {
        m_IdleVariationTimer += Time.DeltaTime;
        // The timer keeps counting while the animator is not ready, so an overdue variation plays
        // at the first call after it is.
        if (m_IdleVariationTimer < m_CurrentIdleVariationTime || m_Animator == null || !m_Animator.IsInitialized) return;
        SetAnimatorTrigger("IdleVariation");
        ResetRandomIdleVariation();
    }

    public void OnPickup(int itemSlot, ItemAmountPair itemAmountPair, int changedAmount)
    {
        // The amount now in the slot decides, so a slot emptied to 0 plays nothing.
        if (itemAmountPair.m_Amount > 0 && AnimatorActive) SetAnimatorTrigger("Pickup");
    }

    public void PlayerWave() => SetAnimatorTrigger("Wave");

    public void SetPlayerTalking(bool isTalking) => SetAnimatorTriggerHeld("Talking", isTalking);

    // ---- model swap ----

    /// <summary>Shows another animated model in place of the current one, carrying a running teleport or intro over.</summary>
    public void SetCharacterModel(GameObject charModel)
    {
        if (charModel == null) return;
        // Pending triggers are read before the old animator is hidden or destroyed, since they
        // cannot be carried over afterwards.
        bool teleportDown = m_Animator != null && m_Animator.IsTriggerSet("TeleportDown");
        bool intro = m_Animator != null && m_Animator.IsTriggerSet("Intro");
        if (m_Animator != null)
        {
            if (ReferenceEquals(m_Animator, m_OriginalAnimator)) m_Animator.GameObject.SetActive(false);
            else GameObject.Destroy(m_Animator.GameObject);
        }
        var model = GameObject.Instantiate(charModel, Transform);
        m_Animator = model.GetComponentInChildren<Animator>(includeInactive: true);
        var forwarder = model.GetComponentInChildren<PlayerAnimationEventForwarder>(includeInactive: true);
        if (forwarder != null) forwarder.SetPlayer(this);
        if (teleportDown)
        {
            if (m_Animator != null && m_Animator.HasParameter("TeleportDown")) m_Animator.SetTrigger("TeleportDown");
            else Log.Error("Missing teleport down animation", this);
        }
        if (intro)
        {
            // Without an intro on the new model no end would be reported, so the end is run by
            // hand to release the input blocker.
            if (m_Animator != null && m_Animator.HasParameter("Intro")) m_Animator.SetTrigger("Intro");
            else OnIntroAnimationEnd();
        }
        // The carrying hand belongs to the model, so it is looked up again after each swap, at any
        // depth.
        m_ObjectHeldByParent = FindDescendant(model.Transform, "hand.R");
    }

    public void ResetCharacterModel()
    {
        bool teleportDown = m_Animator != null && m_Animator.IsTriggerSet("TeleportDown");
        // An original model that is still showing means nothing was swapped, and the current
        // animator must not be destroyed.
        if (m_OriginalAnimator == null || m_OriginalAnimator.GameObject.ActiveSelf) return;
        if (m_Animator != null && !ReferenceEquals(m_Animator, m_OriginalAnimator)) GameObject.Destroy(m_Animator.GameObject);
        m_Animator = m_OriginalAnimator;
        var forwarder = m_Animator.GetComponent<PlayerAnimationEventForwarder>();
        if (forwarder != null) forwarder.SetPlayer(this);
        m_Animator.GameObject.SetActive(true);
        if (teleportDown && m_Animator.HasParameter("TeleportDown")) m_Animator.SetTrigger("TeleportDown");
        m_ObjectHeldByParent = FindDescendant(m_Animator.Transform, "hand.R");
    }

    /// <summary>
    /// Searches depth first: each child is tested, then its whole branch, before the next sibling.
    /// The root itself is not tested, and null means no match.
    /// </summary>
    private static Transform? FindDescendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child;
            var found = FindDescendant(child, name);
            if (found != null) return found;
        }
        return null;
    }
}
