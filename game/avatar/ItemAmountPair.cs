using Engine.Runtime;

namespace Nimbrel.Avatar;

/// <summary>An item id with an amount.</summary>
public sealed class ItemAmountPair
{
    public ItemAmountPair(string itemId, int amount)
    {
        m_ItemId = itemId;
        m_Amount = amount;
    }

    public string m_ItemId;
    public int m_Amount;
}
