using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A blocked side of a tile and the blocker that closes it; Center blocks all sides.</summary>
public sealed class DirectionBlocker
{
    private readonly Direction m_Direction;
    private readonly LevelObjectNodeBlocker? m_Blocker;

    public DirectionBlocker(Direction direction, LevelObjectNodeBlocker? blocker)
    {
        m_Direction = direction;
        m_Blocker = blocker;
    }

    public Direction Direction => m_Direction;
    public LevelObjectNodeBlocker? Blocker => m_Blocker;
}
