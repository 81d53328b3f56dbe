using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

/// <summary>An enemy stand-in whose turn is a walk of a given number of frames, under the enemy-movement blocker.</summary>
internal sealed class WalkingEnemy : Enemy
{
    public override EnemyTypes EnemyType => EnemyTypes.Guard;
    public int WalkFrames = 5;
    public int Turns;
    private int m_Left;

    public override void DoEnemyTurn()
    {
        Turns++;
        m_Left = WalkFrames;
        LevelTurnManager.Instance!.EnemyMovementInputBlocker.Add("Enemy Moving Patrol", this);
    }

    protected override void OnUpdate()
    {
        if (m_Left <= 0) return;
        if (--m_Left == 0) LevelTurnManager.Instance!.EnemyMovementInputBlocker.Remove("Enemy Moving Patrol", this);
    }
}
