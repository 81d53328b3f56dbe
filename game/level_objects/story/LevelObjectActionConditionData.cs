using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The facts of one character action: the side, faction and inventory of the actor.</summary>
public sealed class LevelObjectActionConditionData
{
    public LevelObjectActionConditionData(Direction direction, FactionTypeDefinition? faction, Inventory? inventory)
    {
        m_Direction = direction;
        m_Faction = faction;
        m_Inventory = inventory;
    }

    private readonly Direction m_Direction;
    private readonly FactionTypeDefinition? m_Faction;
    private readonly Inventory? m_Inventory;

    public Direction Direction => m_Direction;
    public FactionTypeDefinition? Faction => m_Faction;
    public Inventory? Inventory => m_Inventory;
}
