using Engine.UI;

namespace Nimbrel.UI;

/// <summary>A checkpoint row of a level definition: its index, title and card picture for the level select.</summary>
public sealed class CheckpointData
{
    public int m_CheckpointIndex;
    public string m_LocalizationID = "";
    public Sprite? m_CheckpointSprite;

    public int CheckpointIndex => m_CheckpointIndex;
    public string LocalizationID => m_LocalizationID;
    public Sprite? Thumbnail => m_CheckpointSprite;
}
