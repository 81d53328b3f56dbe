using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Demo;

/// <summary>
/// The level's way out: the player stepping onto its tile queues a victory, reported in the first frame in which
/// the turn is over (a near enemy may still be walking when the player arrives).
/// </summary>
public sealed class DemoExit : LevelObject
{
    private bool m_VictoryInQueue;

    public bool VictoryInQueue => m_VictoryInQueue;

    public override void OnCharacterEnter(LevelObjectActionConditionData? conditions, Character? character)
    {
        base.OnCharacterEnter(conditions, character);
        var director = LevelDirector.Instance;
        if (character is Player p && !p.IsDead && director != null && !director.IsLevelResetting && !director.HasLevelEnded) m_VictoryInQueue = true;
    }

    protected override void OnUpdate() => CheckForVictory();

    public void CheckForVictory()
    {
        var director = LevelDirector.Instance;
        if (!m_VictoryInQueue || director == null || !director.CanReportVictory()) return;
        m_VictoryInQueue = false;
        director.PlayerVictory();
    }

    public override void OnReset()
    {
        base.OnReset();
        m_VictoryInQueue = false;
    }
}
