/*
 * Runs a miner through a round trip: its movement behaviour paths it to the pickup's node, the
 * pickup's event sends it on to the exit node, and a path finished there ends its run. Level
 * updates and enemy turns are forwarded to the current behaviour, which does the walking. Meetings
 * on a shared node are settled by m_CanBeDefeated, whether the miner or the other character
 * arrived last. The id of the carried pickup is kept so that it can be recorded when the miner is
 * defeated and taken out of the save record on a reset.
 */
using System.Collections;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>
/// A miner walks to a pickup, carries it on its back to its exit, and is either defeatable (it dies and hands its
/// inventory to whoever meets it) or harmful (it kills whoever of another side it meets).
/// </summary>
public class Miner : Enemy
{
    public delegate void MinerDelegate();

    protected EnemyBehaviour? m_CurrentBehaviour;
    public PathfindBehaviour? m_MovementBehaviour;
    public LevelObjectCollectablePickup? m_TargetPickup;
    protected Node? m_TargetNode;
    public Node? m_ExitNode;
    protected bool m_CanBeDefeated = true;
    public GameObject? m_BackpackMoneyblock;
    protected string m_ItemSaveGameVariable = "";
    public List<GameObject> m_HarmfulVisuals = new();
    public List<GameObject> m_HarmlessVisuals = new();
    private LevelDirector? m_SubscribedDirector;
    /// <summary>
    /// The pickup whose event was subscribed to, kept apart from the public m_TargetPickup so that
    /// Deinitialize detaches from the right one even if that field was reassigned.
    /// </summary>
    private LevelObjectCollectablePickup? m_SubscribedPickup;

    public event MinerDelegate? GoToExitEvent;
    public event MinerDelegate? ReachedExitEvent;

    public override EnemyTypes EnemyType => EnemyTypes.Miner;

    public string ItemSaveGameVariable => m_ItemSaveGameVariable;
    public EnemyBehaviour? CurrentBehaviour => m_CurrentBehaviour;

    public bool CanBeDefeated
    {
        get => m_CanBeDefeated;
        set
        {
            m_CanBeDefeated = value;
            InitializeVisuals();
        }
    }

    public void InitializeVisuals()
    {
        foreach (var v in m_HarmfulVisuals) if (EngineObject.IsAlive(v)) v.SetActive(!m_CanBeDefeated);
        foreach (var v in m_HarmlessVisuals) if (EngineObject.IsAlive(v)) v.SetActive(m_CanBeDefeated);
        // The CanBeDefeated setter passes through here too, so assigning it also hides the block
        // on the miner's back.
        EnableBackpackMoneyblock(false);
    }

    public override void Initialize()
    {
        if (m_IsInitialized) return;
        GameObject.SetActive(true);
        m_CurrentBehaviour = m_MovementBehaviour;
        if (m_CurrentBehaviour == null) Log.Warning(Name + " doesn't have any behaviors!", this);
        m_CurrentBehaviour?.OnEnter();
        m_TargetNode = m_TargetPickup != null ? m_TargetPickup.m_Node : null;
        // Without an authored exit the miner carries its load back to where it started.
        if (m_ExitNode is null) m_ExitNode = m_StartNode;
        StartRoutine(DelayedSubscription());
        if (m_MovementBehaviour != null) m_MovementBehaviour.PathFinishedEvent += OnPathFinished;
        if (m_TargetPickup != null)
        {
            m_TargetPickup.PickupEvent += EnableBackpackMoneyblock;
            m_TargetPickup.PickupEvent += GoToExit;
            m_TargetPickup.PickupEvent += RegisterPickupSaveGameVariable;
            m_SubscribedPickup = m_TargetPickup;
        }
        // The miner has to stand on its start node before the behaviour gets its target, because
        // the path is computed from the character's current node.
        MoveToNode(m_StartNode, Direction.None, true);
        m_MovementBehaviour?.Initialize(this, m_TargetNode);
        m_ItemSaveGameVariable = "";
        InitializeVisuals();
        m_IsInitialized = true;
    }

    private IEnumerator DelayedSubscription()
    {
        // The miner joins the level updates only at the end of the frame, so those raised earlier
        // in the frame of Initialize don't reach it. The check on m_SubscribedDirector below keeps
        // it from subscribing twice.
        yield return new WaitForEndOfFrame();
        var director = LevelDirector.Instance;
        if (director == null || m_SubscribedDirector is not null) yield break;
        director.LevelUpdateEvent += OnLevelUpdate;
        m_SubscribedDirector = director;
    }

    public override void Deinitialize()
    {
        if (!m_IsInitialized) return;
        KillMoveTween();
        if (m_SubscribedDirector is not null) m_SubscribedDirector.LevelUpdateEvent -= OnLevelUpdate;
        m_SubscribedDirector = null;
        if (m_MovementBehaviour is not null) m_MovementBehaviour.PathFinishedEvent -= OnPathFinished;
        if (m_SubscribedPickup is not null)
        {
            m_SubscribedPickup.PickupEvent -= EnableBackpackMoneyblock;
            m_SubscribedPickup.PickupEvent -= GoToExit;
            m_SubscribedPickup.PickupEvent -= RegisterPickupSaveGameVariable;
            m_SubscribedPickup = null;
        }
        GameObject.SetActive(false);
        m_IsInitialized = false;
    }

    protected override void OnUpdate() => m_CurrentBehaviour?.FrameUpdate();

    public void OnLevelUpdate()
    {
        if (GameObject.ActiveInHierarchy && !m_IsDead) m_CurrentBehaviour?.LevelUpdate();
    }

    public override void DoEnemyTurn()
    {
        if (!m_CanPatrol || m_IsDead || !GameObject.ActiveInHierarchy || LevelDirector.Instance?.HasLevelEnded == true) return;
        m_CurrentBehaviour?.LevelPlayerUpdate();
    }

    /// <summary>
    /// A path also finishes at the pickup's node, so only one that ends on the exit counts as an
    /// arrival.
    /// </summary>
    public void OnPathFinished()
    {
        if (m_ExitNode is not null && ReferenceEquals(m_CurrentNode, m_ExitNode)) ReachedExit();
    }

    /// <summary>
    /// Sets m_IsDead without going through Die: the miner stops acting and meeting others, but what
    /// Die does besides is left out. Listeners of the event find it already dead and without a
    /// target.
    /// </summary>
    public void ReachedExit()
    {
        m_IsDead = true;
        m_MovementBehaviour?.SetTargetNode(null);
        ReachedExitEvent?.Invoke();
    }

    public void EnableBackpackMoneyblock(Character collector)
    {
        if (ReferenceEquals(collector, this)) EnableBackpackMoneyblock(true);
    }

    public void EnableBackpackMoneyblock(bool show)
    {
        if (m_BackpackMoneyblock != null) m_BackpackMoneyblock.SetActive(show);
    }

    /// <summary>
    /// Reacts to whoever collects the pickup, unlike the two other handlers, so the miner also
    /// leaves when someone else got there first. If it already stands on the exit, no further step
    /// would report the arrival, so ReachedExit is called directly.
    /// </summary>
    public void GoToExit(Character collector)
    {
        GoToExitEvent?.Invoke();
        if (m_ExitNode is not null && ReferenceEquals(m_CurrentNode, m_ExitNode)) ReachedExit();
        else m_MovementBehaviour?.SetTargetNode(m_ExitNode);
    }

    public void RegisterPickupSaveGameVariable(Character collector)
    {
        if (ReferenceEquals(collector, this) && m_TargetPickup != null) m_ItemSaveGameVariable = m_TargetPickup.SaveGameVariable;
    }

    public void InteractWithCharacterOnSameTile(Character? character)
    {
        // The node's character list can contain the miner itself, hence the check against this.
        if (character == null || ReferenceEquals(character, this) || m_IsDead || IsAlly(character)) return;
        if (m_CanBeDefeated)
        {
            Die();
            var record = LevelDirector.Instance?.GetLevelSaveData();
            // Defeat doesn't depend on the save record, but the loot does: with no record, or with
            // the id already marked as collected, the miner dies and its inventory stays where it
            // is.
            if (character.Inventory != null && record != null && !record.IsPickupCollected(m_ItemSaveGameVariable))
            {
                if (m_Inventory != null) character.Inventory.TransferInventory(m_Inventory);
                // A miner that carried nothing has no id to record; an empty one would make the record invalid.
                if (!string.IsNullOrEmpty(m_ItemSaveGameVariable)) record.AddCollectedPickup(m_ItemSaveGameVariable);
            }
        }
        else
        {
            character.Die();
        }
    }

    public override void OnMoveEnd(bool skipAnimation)
    {
        base.OnMoveEnd(skipAnimation);
        // The behaviour is told before the meetings are settled. If this step ended the path on
        // the exit, the miner is marked dead in this call and the meetings below do nothing.
        m_CurrentBehaviour?.OnMoveEnd(skipAnimation);
        if (EngineObject.IsAlive(m_CurrentNode))
        {
            // Works on a snapshot, so that a meeting which changes the node's characters can't
            // disturb the loop.
            using var here = new PooledSnapshot<Character>(m_CurrentNode!.Characters);
            foreach (var c in here) InteractWithCharacterOnSameTile(c);
        }
    }

    public override void OnCharacterEnterCurrentNode(Character character)
    {
        base.OnCharacterEnterCurrentNode(character);
        InteractWithCharacterOnSameTile(character);
    }

    public override void Die()
    {
        base.Die();
        // Without a target the behaviour takes no further steps.
        m_MovementBehaviour?.SetTargetNode(null);
    }

    public void RevertMoneyPickup()
    {
        var record = LevelDirector.Instance?.GetLevelSaveData();
        if (record != null && record.IsPickupCollected(m_ItemSaveGameVariable)) record.RemoveCollectedPickup(m_ItemSaveGameVariable);
    }

    public override void PostReset()
    {
        base.PostReset();
        if (m_MovementBehaviour != null)
        {
            // Reset has to come first because it clears the behaviour's target. SetTargetNode
            // ignores a node it already has, so a miner reset on its way to the pickup would
            // otherwise get no new path.
            m_MovementBehaviour.Reset();
            m_MovementBehaviour.SetTargetNode(m_TargetNode);
        }
        EnableBackpackMoneyblock(false);
        // Needs the id to find the entry, so it has to run before the id is cleared.
        RevertMoneyPickup();
        m_ItemSaveGameVariable = "";
        GameObject.SetActive(true);
    }

    /// <summary>
    /// The old behaviour is left before the new one is entered. Initialize isn't called here, so
    /// the new behaviour must already know its character; null leaves the miner standing.
    /// </summary>
    public void SetBehaviour(EnemyBehaviour? behaviour)
    {
        m_CurrentBehaviour?.OnLeave();
        m_CurrentBehaviour = behaviour;
        m_CurrentBehaviour?.OnEnter();
    }

    public bool IsGoingToExit() => m_MovementBehaviour != null && m_ExitNode is not null && ReferenceEquals(m_MovementBehaviour.TargetNode, m_ExitNode);
}
