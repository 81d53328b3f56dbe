using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A health counter: damage lowers it and raises its events; at or below zero the depleted event follows after a delay.</summary>
public class HealthManager : Component, IResetableEvents
{
    public int m_MaxHealth = 3;
    public int m_Health;
    public SceneEvent m_HealthChangedEvent = new();
    public float m_HealthDepletedEventDelay = 1f;
    public SceneEvent m_HealthDepletedEvent = new();

    public int Health => m_Health;

    protected override void OnStarted() => m_Health = m_MaxHealth;

    public void DealDamage(int amount)
    {
        m_Health -= amount;
        m_HealthChangedEvent.Invoke();
        if (m_Health > 0) return;
        if (m_HealthDepletedEventDelay > 0f) Timers.Schedule(m_HealthDepletedEventDelay, () => m_HealthDepletedEvent.Invoke(), this);
        else m_HealthDepletedEvent.Invoke();
    }

    public void OnReset() => m_Health = m_MaxHealth;
}
