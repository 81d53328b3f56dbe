namespace Nimbrel;

/// <summary>Lets a component refer to an inventory that may become available only later, and hear when it does.</summary>
public abstract class InventoryReference : Component
{
    public delegate void InventoryReferenceDelegate(Inventory? inventory);

    protected bool m_ReferenceFound;

    public event InventoryReferenceDelegate? ReferenceFoundEvent;
    public event InventoryReferenceDelegate? ReferenceDestroyedEvent;

    public abstract Inventory? Reference { get; }

    public bool ReferenceFound => m_ReferenceFound;

    protected void FireReferenceFoundEvent()
    {
        m_ReferenceFound = true;
        ReferenceFoundEvent?.Invoke(Reference);
    }

    protected void FireReferenceDestroyedEvent()
    {
        ReferenceDestroyedEvent?.Invoke(Reference);
        m_ReferenceFound = false;
    }
}
