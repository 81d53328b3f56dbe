/*
 * Adds up frame time until a randomly drawn interval has passed, then fires the animator's trigger
 * and draws the next interval.
 */
using Engine.Animation;

namespace Nimbrel.LevelObjects;

/// <summary>A miner figure that swings its pick now and then, at random times between two bounds.</summary>
public class MinerScene : Component
{
    public const string MineTrigger = "Mine";

    public Animator? m_Animator;
    public float m_MinIdleVariationTime = 2f;
    public float m_MaxIdleVariationTime = 5f;
    public float m_CurrentIdleVariationTime;
    public float m_IdleVariationTimer;
    private RandomSource m_Random = RandomSource.Shared;

    /// <summary>
    /// A source set before OnStarted also decides the first interval; set later, it counts from the
    /// next draw.
    /// </summary>
    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnStarted() => ResetMineVariation();

    public void ResetMineVariation()
    {
        // Time past the limit is dropped: with an interval of 3 s and a timer at 3.02, the next
        // wait still starts at 0.
        m_IdleVariationTimer = 0f;
        m_CurrentIdleVariationTime = m_Random.Range(m_MinIdleVariationTime, m_MaxIdleVariationTime);
    }

    protected override void OnUpdate()
    {
        m_IdleVariationTimer += Engine.Runtime.Time.DeltaTime;
        if (m_IdleVariationTimer < m_CurrentIdleVariationTime) return;
        m_Animator?.SetTrigger(MineTrigger);
        ResetMineVariation();
    }
}
