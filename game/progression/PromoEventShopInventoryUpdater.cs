namespace Nimbrel.Progression;

/// <summary>Adds the running events' shop rows to the store's stock when the store is made.</summary>
public class PromoEventShopInventoryUpdater : Component
{
    public Inventory? m_ShopInventory;

    protected override void OnCreated()
    {
        if (m_ShopInventory == null) return;
        foreach (var promo in PromoEventsManager.s_OngoingEvents) m_ShopInventory.AddItems(promo.m_EventItemsForShop);
    }
}
