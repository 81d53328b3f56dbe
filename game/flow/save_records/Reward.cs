namespace Nimbrel.Flow;

/// <summary>An item of a level's reward code and how many.</summary>
public sealed class Reward
{
    public string m_ItemReferenceID = "";
    public int RewardAmount = 1;
}
