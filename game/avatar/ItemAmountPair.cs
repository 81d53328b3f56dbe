using Engine.Runtime;
using Quillon.General;

namespace Nimbrel.Avatar;

/// <summary>An item id with an amount, and how a held amount compares against it in an item condition.</summary>
public sealed class ItemAmountPair
{
    public ItemAmountPair(string itemId, int amount, IntCompareType compareType = IntCompareType.IsEqualOrMore)
    {
        m_ItemId = itemId;
        m_Amount = amount;
        m_ItemAmountCompareType = compareType;
    }

    public string m_ItemId;
    public int m_Amount;
    public IntCompareType m_ItemAmountCompareType;

    public int Amount => m_Amount;
    public IntCompareType ItemAmountCompareType => m_ItemAmountCompareType;
}
