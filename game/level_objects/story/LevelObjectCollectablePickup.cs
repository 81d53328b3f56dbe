/*
 * Hands an item to the first living character on its node and, for a player, records the save key.
 * OnCreated supplies a default enter trigger that calls OnEventPickup, and Initialize finds the
 * node and reads the record into m_AlreadyCollected. That flag keeps the state found by the last
 * Initialize and a pickup does not change it, which lets OnReset tell an item taken in this
 * attempt from one taken before. The director's pre-reset event runs ResetInitialize, so the next
 * enable reads the record afresh.
 */
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.Flow;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A collectable on a node that is remembered in the level's save record: a player takes it once per save, an
/// attempt that is reset gives it back, and an enemy that takes it gets the item without anything saved.
/// Without authored trigger actions it is taken by the first character entering its node.
/// </summary>
public class LevelObjectCollectablePickup : LevelObject, IResetableEvents
{
    public delegate void PickupDelegate(Character collector);

    public ItemTypeDefinition? m_ItemType;
    public int m_Amount = 1;
    public string m_SaveGameVariable = "";
    public float m_DisableDelay = 1f;
    public GameObject? m_DefaultLook;
    public ParticleSystem? m_ParticleSystemDefault;
    public GameObject? m_CollectedLook;
    public ParticleSystem? m_ParticleSystemCollected;
    public SceneEvent m_OnAnimatorChangedEvent = new();
    private ParticleSystem? m_ActiveParticleSystem;
    private LevelSaveData? m_SaveData;
    private bool m_AlreadyCollected;
    private bool m_IsInitialized;
    /// <summary>
    /// Keeps adding and removing the director handler paired across repeated enables.
    /// </summary>
    private bool m_SubscribedToDirector;

    public event PickupDelegate? PickupEvent;

    public ItemTypeDefinition? Item => m_ItemType;
    public string SaveGameVariable => m_SaveGameVariable;
    public bool AlreadyCollected => m_AlreadyCollected;

    public void SetSaveGameString(string key) => m_SaveGameVariable = key ?? "";

    protected override void OnCreated()
    {
        // Authored actions replace the default one. It is added before base.OnCreated, so the base
        // class finds it in the list.
        if (m_AllTriggerActions.Count == 0)
        {
            var action = new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode);
            var response = new LevelObjectTriggerResponse();
            response.m_ResponseEvent.AddPersistentListener(this, OnEventPickup, nameof(OnEventPickup));
            action.m_Responses.Add(response);
            AddTriggerAction(action);
        }
        base.OnCreated();
    }

    protected override void OnEnabled()
    {
        Initialize();
        var director = LevelDirector.Instance;
        if (director != null && !m_SubscribedToDirector)
        {
            director.LevelPreResetStartEvent += ResetInitialize;
            m_SubscribedToDirector = true;
        }
    }

    protected override void OnDestroyed()
    {
        var director = LevelDirector.Instance;
        if (m_SubscribedToDirector && director != null) director.LevelPreResetStartEvent -= ResetInitialize;
        m_SubscribedToDirector = false;
    }

    public void Initialize()
    {
        if (m_IsInitialized) return;
        m_Node ??= GetComponentInParent<Node>(includeInactive: true);
        // Without a parent node, a pickup under a bug takes the node the bug is on at this moment.
        if (m_Node is null)
        {
            var bug = GetComponentInParent<BugEnemy>(includeInactive: true);
            if (bug is not null) m_Node = bug.CurrentNode;
        }
        m_SaveData = LevelDirector.Instance?.GetLevelSaveData();
        // A key-less pickup is never recorded nor looked up: an empty entry would make the record invalid.
        bool hasKey = !string.IsNullOrEmpty(m_SaveGameVariable);
        m_AlreadyCollected = hasKey && m_SaveData != null && m_SaveData.IsPickupCollected(m_SaveGameVariable);
        ShowVisualAsCollected(m_AlreadyCollected);
        if (!hasKey) Log.Warning("Pick-Up doesn't have a save variable! (it will always reappear)", this);
        m_IsInitialized = true;
    }

    public void ShowVisualAsCollected(bool isCollected)
    {
        m_ActiveParticleSystem = isCollected ? m_ParticleSystemCollected : m_ParticleSystemDefault;
        if (m_DefaultLook is not null) m_DefaultLook.SetActive(!isCollected);
        if (m_CollectedLook is not null) m_CollectedLook.SetActive(isCollected);
        if (isCollected) m_OnAnimatorChangedEvent.Invoke();
    }

    public void OnEventPickup()
    {
        // With no node or no living character on it the call ends here, before the event, and the
        // pickup stays as it was.
        var collector = m_Node is null ? null : m_Node.Characters.FirstOrDefault(c => EngineObject.IsAlive(c));
        if (collector is null) return;
        if (collector.Inventory == null)
        {
            Log.Warning(collector.Name + " cannot pick up " + GameObject.Name + ", because it has no Inventory!", this);
            return;
        }
        PickupEvent?.Invoke(collector);
        var particles = m_ActiveParticleSystem ?? m_ParticleSystemDefault;
        if (particles is not null) particles.Stop();
        var go = GameObject;
        // The object stays active for m_DisableDelay after a pickup; the check inside covers one
        // destroyed while the timer runs.
        Timers.Schedule(m_DisableDelay, () => { if (EngineObject.IsAlive(go)) go.SetActive(false); }, this);
        // A player whose key was already recorded at Initialize still triggers the event and the
        // vanishing, but gets no second item. Other characters pass this line and get the item;
        // the next check keeps them out of the record.
        if (collector is Player && m_AlreadyCollected) return;
        collector.Inventory.AddItem(m_ItemType, m_Amount);
        if (collector is Player && m_SaveData != null && !string.IsNullOrEmpty(m_SaveGameVariable))
        {
            m_SaveData.AddCollectedPickup(m_SaveGameVariable);
            m_SaveData.Serialize();
        }
    }

    public override void OnReset()
    {
        base.OnReset();
        ShowVisualAsCollected(m_AlreadyCollected);
        // Example: the flag was false at Initialize and the player then took the item, so the
        // record holds the key and it is removed here. With the flag true, the key is older than
        // this attempt and stays.
        if (m_SaveData != null && !m_AlreadyCollected && !string.IsNullOrEmpty(m_SaveGameVariable) && m_SaveData.IsPickupCollected(m_SaveGameVariable))
            m_SaveData.RemoveCollectedPickup(m_SaveGameVariable);
    }

    /// <summary>
    /// Unsubscribes as well as clearing the flag, because OnEnabled does both again: it initializes
    /// and, with a director present, subscribes.
    /// </summary>
    public void ResetInitialize()
    {
        m_IsInitialized = false;
        var director = LevelDirector.Instance;
        if (m_SubscribedToDirector && director != null) director.LevelPreResetStartEvent -= ResetInitialize;
        m_SubscribedToDirector = false;
    }
}
