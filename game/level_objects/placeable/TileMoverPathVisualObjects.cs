namespace Nimbrel.LevelObjects;

/// <summary>The marker templates of a tile mover's dotted path: both ends, and the steps between.</summary>
public sealed class TileMoverPathVisualObjects
{
    public GameObject? m_StartEndNode;
    public GameObject? m_InBetweenNode;

    public GameObject? StartEndNode => m_StartEndNode;
    public GameObject? InBetweenNode => m_InBetweenNode;
}
