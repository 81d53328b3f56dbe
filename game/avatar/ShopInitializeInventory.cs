using Nimbrel.Core;

namespace Nimbrel;

/// <summary>Fills a shop's inventory with copies of the level's current shop.</summary>
public class ShopInitializeInventory : Component
{
    public Inventory? m_ShopInventory;

    protected override void OnStarted()
    {
        var director = LevelDirector.Instance;
        if (m_ShopInventory == null || director == null || director.CurrentShopInventory == null) return;
        m_ShopInventory.OverrideInventory(director.CurrentShopInventory);
    }
}
