using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A button that counts taps; from a count of 3 on a variable-ratio schedule hands out bonuses that make every
/// later tap count more, and target events fire once per attempt when the count reaches them.
/// </summary>
public class ClickerButton : Component, IResetableEvents
{
    public List<CounterTargetReachedEvent> m_TargetReachedEvents = new();
    public int m_Counter;
    private int m_StartCounter;
    public int m_IncrementAmount = 1;
    public bool m_RandomizeIncreaseAmount = true;
    public ParticleSystem? m_SprayParticle;
    public List<ParticleSystem> m_FireWorkParticles = new();
    public SoundEffectTypeDefinition? m_SFX_MoneyParticles;
    public SoundEffectTypeDefinition? m_SFX_Confetti;
    private RandomSource m_Random = new(unchecked((int)TextHash.Fnv1a("ClickerButton")));
    private int m_LastBonus;

    public int Counter => m_Counter;
    public int IncrementAmount => m_IncrementAmount;
    /// <summary>The bonus the last reward gave ("+n"), 0 before any.</summary>
    public int LastBonus => m_LastBonus;

    /// <summary>Replaces the generator of the reward schedule (tests seed their own).</summary>
    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnEnabled() => m_StartCounter = m_Counter;

    public void IncreaseCounter()
    {
        m_Counter += m_IncrementAmount;
        UpdateCounter(true);
        foreach (var target in m_TargetReachedEvents) target.TriggerIfTargetReached(m_Counter, m_SFX_MoneyParticles);
    }

    private void UpdateCounter(bool mayReward)
    {
        if (mayReward && VariableRatioChedule() && m_RandomizeIncreaseAmount) PlayRandomParticles(-1);
    }

    public bool VariableRatioChedule()
    {
        if (m_Counter < 3) return false;
        int draw = m_Random.Range(0, 10);
        return m_Counter is >= 10 and <= 19 ? draw < 6 : draw < 4;
    }

    public void PlayRandomParticles(int index)
    {
        if (m_SFX_Confetti != null) m_SFX_Confetti.Play();
        if (index == -1) index = m_Random.Range(0, 3);
        int bonus;
        switch (index)
        {
            case 0:
                if (m_SprayParticle is not null) m_SprayParticle.GameObject.SetActive(true);
                bonus = 1;
                break;
            case 1:
                if (m_FireWorkParticles.Count == 0) return;
                m_FireWorkParticles[0].GameObject.SetActive(true);
                bonus = 2;
                break;
            case 2:
                foreach (var p in m_FireWorkParticles) p.GameObject.SetActive(true);
                bonus = 3;
                break;
            default:
                return;
        }
        m_IncrementAmount += bonus;
        m_LastBonus = bonus;
    }

    public virtual void OnReset()
    {
        m_IncrementAmount = 1;
        m_Counter = m_StartCounter;
        m_LastBonus = 0;
        UpdateCounter(true);
        foreach (var target in m_TargetReachedEvents) target.Reset();
    }
}
