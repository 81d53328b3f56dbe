namespace Nimbrel;

/// <summary>
/// The one place through which the game reaches the player's inventory: the persistent inventory when one is
/// assigned, else an inventory made from the fallback template.
/// </summary>
public class PlayerInventoryReference : InventoryReference
{
    public Inventory? m_FallbackInventoryTemplate;
    public Inventory? m_FallbackInventory;
    public Inventory? m_PlayerInventory;

    /// <summary>A reference on an object of its own, with its inventory assigned before it is created.</summary>
    public static PlayerInventoryReference Create(Transform? parent, Inventory? playerInventory, Inventory? fallbackTemplate = null)
    {
        var go = new GameObject("PlayerInventoryReference", parent);
        go.SetActive(false);
        var reference = go.AddComponent<PlayerInventoryReference>();
        reference.m_PlayerInventory = playerInventory;
        reference.m_FallbackInventoryTemplate = fallbackTemplate;
        go.SetActive(true);
        return reference;
    }

    public override Inventory? Reference => m_PlayerInventory != null ? m_PlayerInventory : m_FallbackInventory;

    protected override void OnCreated()
    {
        if (m_PlayerInventory != null)
        {
            m_PlayerInventory.ReferenceFoundEvent += OnPlayerInventoryReferenceFound;
            if (m_PlayerInventory.ReferenceFound) OnPlayerInventoryReferenceFound(m_PlayerInventory);
        }
        else if (m_FallbackInventoryTemplate != null)
        {
            m_FallbackInventory = GameObject.Instantiate(m_FallbackInventoryTemplate, Transform);
            m_FallbackInventory.ReferenceFoundEvent += OnFallbackInventoryReferenceFound;
            if (m_FallbackInventory.ReferenceFound) OnFallbackInventoryReferenceFound(m_FallbackInventory);
        }
        FireReferenceFoundEvent();
    }

    public void OnPlayerInventoryReferenceFound(Inventory? inventory)
    {
        FireReferenceFoundEvent();
        if (m_PlayerInventory != null) m_PlayerInventory.ReferenceFoundEvent -= OnPlayerInventoryReferenceFound;
    }

    public void OnFallbackInventoryReferenceFound(Inventory? inventory)
    {
        FireReferenceFoundEvent();
        if (m_FallbackInventory != null) m_FallbackInventory.ReferenceFoundEvent -= OnFallbackInventoryReferenceFound;
    }

    protected override void OnDestroyed() => FireReferenceDestroyedEvent();
}
