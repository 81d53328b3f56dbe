using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The victory hook of a partner programme; the award itself does nothing in this game.</summary>
public class GiveKorrivalBitsOnVictory : Component
{
    private LevelDirector? m_Director;

    public void Initialize()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director is not null) m_Director.LevelEndPostVictoryEvent += AwardKorrivalBits;
    }

    public void Deinitialize()
    {
        if (m_Director is not null && IsAlive(m_Director)) m_Director.LevelEndPostVictoryEvent -= AwardKorrivalBits;
        m_Director = null;
    }

    public void AwardKorrivalBits() { }
}
