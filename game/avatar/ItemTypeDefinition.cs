using Engine.Assets;
using Engine.UI;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.Localization;

namespace Nimbrel;

/// <summary>
/// Something the player can hold, earn, pay or wear, with its prices, discount, names and inventory icons. Read-only
/// data except for the discount and the order of the icon list.
/// </summary>
[DefinitionKind("items")]
public class ItemTypeDefinition : Definition
{
    public float m_Discount;
    public string m_LocalizationID = "";
    public string m_PluralLocalizationID = "";
    public bool m_Unlock = true;
    public string m_ReferenceID = "";
    public List<string> m_LegacyReferenceIDs = new();
    public bool m_IsLevelSpecific;
    public bool m_IsSellable;
    public bool m_CanOwnMultiple;
    public List<ItemAmountPair> m_Price = new();
    public List<SpriteAmountPair> m_InventorySprites = new();

    public string ReferenceID => m_ReferenceID;
    public IReadOnlyList<string> LegacyReferenceIDs => m_LegacyReferenceIDs;
    public bool IsLevelSpecific => m_IsLevelSpecific;
    public bool CanOwnMultiple => m_CanOwnMultiple;

    /// <summary>Single precision at every step, as stored prices were always computed.</summary>
    public float DiscountMultiplier => (float)((float)(m_Discount * -0.01f) + 1f);

    /// <summary>The discounted price (new pairs; the authored list is never handed out).</summary>
    public List<ItemAmountPair> Price => GetDiscountedPrice();

    public List<ItemAmountPair> GetDiscountedPrice()
    {
        float multiplier = DiscountMultiplier;
        var prices = new List<ItemAmountPair>(m_Price.Count);
        foreach (var entry in m_Price)
        {
            float product = (float)(multiplier * (float)entry.m_Amount);
            prices.Add(new ItemAmountPair(entry.m_ItemType, (int)MathF.Ceiling(product)));
        }
        return prices;
    }

    public int GetTotalPriceAmount()
    {
        int total = 0;
        foreach (var entry in GetDiscountedPrice()) total += entry.m_Amount;
        return total;
    }

    public Sprite? GetInventorySprite(int amount)
    {
        var sprites = m_InventorySprites;
        // Definitions are shared by every world of the process (parallel tests run several): the in-place sort and
        // the read happen under the list's lock so that no reader meets it half rewritten.
        lock (sprites)
        {
            // A stable sort: equal thresholds keep their authored order.
            var sorted = sprites.OrderBy(s => s.m_Amount).ToList();
            sprites.Clear();
            sprites.AddRange(sorted);
            if (sprites.Count == 0) return null;
            int index = 0;
            while (index + 1 < sprites.Count && sprites[index + 1].m_Amount <= amount) index++;
            return sprites[index].m_Sprite;
        }
    }

    public string GetLocalizationID(int amount) => amount < -1 || amount > 1 ? m_PluralLocalizationID : m_LocalizationID;

    public string GetLocalizedName(int amount) => LocalizationManager.GetText(GetLocalizationID(amount));

    public void SetDiscount(float percent) => m_Discount = percent;

    public void SetReferenceID()
    {
        if (m_Unlock) m_ReferenceID = Name.ToUpperInvariant();
        else Log.Error("Can't update locked ReferenceID");
        m_Unlock = false;
    }

    /// <summary>Gives the player one unit, unless it already holds one and may not own several.</summary>
    public void AddToSaveFile()
    {
        var manager = Avatar.AvatarManager.Instance;
        var reference = manager == null ? null : manager.PlayerInventoryReference;
        var inventory = reference == null ? null : reference.Reference;
        if (inventory == null) return;
        if (!inventory.HasItem(this, 1) || m_CanOwnMultiple) inventory.AddItemInternal(this, 1);
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_Discount = json["discount"].IsNumber ? json["discount"].AsFloat : 0f;
        m_LocalizationID = json["localization_id"].AsString;
        m_PluralLocalizationID = json["plural_localization_id"].AsString;
        m_ReferenceID = json["reference_id"].AsString;
        // An authored id was set once already.
        m_Unlock = m_ReferenceID.Length == 0;
        m_LegacyReferenceIDs = json["legacy_reference_ids"].IsArray ? json["legacy_reference_ids"].Select(n => n.AsString).Where(s => s.Length > 0).ToList() : new();
        m_IsLevelSpecific = json["is_level_specific"].IsBool && json["is_level_specific"].AsBool;
        m_IsSellable = json["is_sellable"].IsBool && json["is_sellable"].AsBool;
        m_CanOwnMultiple = json["can_own_multiple"].IsBool && json["can_own_multiple"].AsBool;
        m_Price = new();
        if (json["price"].IsArray)
        {
            foreach (var row in json["price"])
            {
                var currency = reader.Reference<ItemTypeDefinition>(row["item"]);
                if (currency == null) { reader.Error("has a price entry without a known item"); continue; }
                m_Price.Add(new ItemAmountPair(currency, row["amount"].AsInt));
            }
        }
        m_InventorySprites = new();
        if (json["inventory_sprites"].IsArray)
        {
            int i = 0;
            foreach (var row in json["inventory_sprites"])
                m_InventorySprites.Add(new SpriteAmountPair(FlatPicture.FromJson(row["sprite"], Name + "_" + i++), row["amount"].AsInt));
        }
    }
}
