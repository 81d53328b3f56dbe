using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>A placed object with the slot of its tile it stands in (a side, the centre, or -1 for none).</summary>
public sealed class LevelMakerObjectDirectionPair
{
    private readonly LevelMakerObject? m_LevelObject;
    private readonly Direction m_Direction = Direction.Center;

    public LevelMakerObjectDirectionPair() { }

    public LevelMakerObjectDirectionPair(LevelMakerObject? levelObject, Direction direction)
    {
        m_LevelObject = levelObject;
        m_Direction = direction;
    }

    public LevelMakerObject? LevelObject => m_LevelObject;
    public Direction Direction => m_Direction;
}
