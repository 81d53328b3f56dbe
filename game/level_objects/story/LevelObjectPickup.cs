using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Gives an item to the first character on its node; nothing is saved.</summary>
public class LevelObjectPickup : Component
{
    public ItemTypeDefinition? m_ItemType;
    public int m_Amount = 1;
    public Node? m_Node;

    public void OnEventPickup()
    {
        m_Node ??= GetComponentInParent<Node>(includeInactive: true);
        var collector = m_Node is null ? null : m_Node.Characters.FirstOrDefault(c => EngineObject.IsAlive(c));
        if (collector is null || collector.Inventory is null) return;
        collector.Inventory.AddItem(m_ItemType, m_Amount);
    }
}
