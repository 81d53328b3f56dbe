using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>A promotional event's community bar: its level and the shared goal the players count towards.</summary>
public class NimbrelPromoEventCommunityLevel
{
    public LevelDataDefinition? m_LevelData;
    public NimbrelPromoEvent? m_EventOwner;
    public bool m_IsActive;
    public int m_TargetAmount;
    public int m_CurrentAmount;

    /// <summary>The bar's "associated_level_id" as read; bars are matched by it even when no level has that id.</summary>
    public string m_AssociatedLevelID = "";

    public NimbrelPromoEventCommunityLevel() { }

    public NimbrelPromoEventCommunityLevel(NimbrelPromoEvent owner, JsonNode bar, ChapterDataDefinition? possibleLevels)
    {
        m_EventOwner = owner;
        Deserialize(bar, possibleLevels);
    }

    public LevelDataDefinition? LevelData => m_LevelData;
    public int TargetAmount => m_TargetAmount;
    public int CurrentAmount => m_CurrentAmount;
    public bool IsActive => m_IsActive;

    public void Deserialize(JsonNode bar, ChapterDataDefinition? possibleLevels)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var id = bar["associated_level_id"];
        // A number never names a level.
        m_AssociatedLevelID = id.IsString ? id.AsString : "";
        m_LevelData = id.IsString ? possibleLevels?.Levels.FirstOrDefault(l => l != null && l.SaveGameVariableName == id.AsString) : null;
        m_IsActive = bar["active"].AsInt == 1;
        m_TargetAmount = bar["target_amount"].AsInt;
        m_CurrentAmount = bar["current_amount"].AsInt;
    }

    /// <summary>Whether this bar is the one the node describes: by its level, or by the level id text it was read with.</summary>
    public bool Matches(JsonNode bar)
    {
        var id = bar["associated_level_id"];
        if (!id.IsString) return false;
        return m_LevelData != null ? m_LevelData.SaveGameVariableName == id.AsString : m_AssociatedLevelID.Length > 0 && m_AssociatedLevelID == id.AsString;
    }

    /// <summary>The event level being played, set when the player starts it from the main menu.</summary>
    public static NimbrelPromoEventCommunityLevel? Current { get => PromoEventsManager.s_CurrentlyPlayingCommunityLevel; set => PromoEventsManager.StartCommunityLevel(value); }
}
