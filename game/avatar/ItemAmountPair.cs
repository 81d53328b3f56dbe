using Quillon.General;

namespace Nimbrel;

/// <summary>An item type with an amount: an inventory slot, a price entry, a reward, a requirement or a stored entry.</summary>
public sealed class ItemAmountPair
{
    public ItemTypeDefinition? m_ItemType;
    public IntCompareType m_ItemAmountCompareType = IntCompareType.IsEqualOrMore;
    public int m_Amount = 1;

    public ItemAmountPair(ItemTypeDefinition? itemType, int amount)
    {
        m_ItemType = itemType;
        m_Amount = amount;
    }

    /// <summary>A requirement that compares a held amount in its own way.</summary>
    public ItemAmountPair(ItemTypeDefinition? itemType, int amount, IntCompareType compareType) : this(itemType, amount)
        => m_ItemAmountCompareType = compareType;

    /// <summary>Copies item type and amount only; the copy compares as "equal or more".</summary>
    public ItemAmountPair(ItemAmountPair pair) : this(pair.m_ItemType, pair.m_Amount) { }

    public ItemTypeDefinition? ItemType { get => m_ItemType; set => m_ItemType = value; }
    public IntCompareType ItemAmountCompareType => m_ItemAmountCompareType;
    public int Amount => m_Amount;

    public void Add(int amount) => m_Amount += amount;

    /// <summary>Subtracts in full (the amount may go below 0); returns what was really there of it.</summary>
    public int Remove(int amount)
    {
        int before = m_Amount;
        m_Amount -= amount;
        return Math.Min(amount, before);
    }

    public void SetAmount(int amount) => m_Amount = amount;

    public override string ToString() => (m_ItemType?.ReferenceID ?? "none") + " x" + m_Amount;
}
