using Nimbrel.Flow;

namespace Nimbrel.Progression;

/// <summary>A promotional event's community level: its level and the shared goal the players count towards.</summary>
public class NimbrelPromoEventCommunityLevel
{
    public LevelDataDefinition? m_LevelDefinition;
    public int m_TargetAmount;
    public int m_CurrentAmount;

    private static readonly WorldLocal<Box<NimbrelPromoEventCommunityLevel>> s_Current = new(() => new Box<NimbrelPromoEventCommunityLevel>());

    /// <summary>The event level being played, set when the player starts it from the main menu.</summary>
    public static NimbrelPromoEventCommunityLevel? Current { get => s_Current.Value.Value; set => s_Current.Value.Value = value; }
}
