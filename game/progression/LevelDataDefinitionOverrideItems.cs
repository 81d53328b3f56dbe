using Nimbrel.Flow;

namespace Nimbrel.Progression;

/// <summary>Replaces the items a level's reward code grants; scenes bind <see cref="Execute"/> to an event.</summary>
public class LevelDataDefinitionOverrideItems : Component
{
    public LevelDataDefinition? m_LevelDataDefinition;
    public List<Reward> m_RewardOverrides = new();

    public void Execute() => m_LevelDataDefinition?.OverrideItemRewards(m_RewardOverrides);
}
