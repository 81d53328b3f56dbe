using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>Measures the time since the level started (its scene's start), on the device's clock.</summary>
public class TimeTracker : Singleton<TimeTracker>
{
    public DateTime m_TimeOnStartOfLevel = DateTime.MinValue;

    /// <summary>The device clock; tests give a fake one.</summary>
    public TimeProvider m_Clock = TimeProvider.System;

    protected override void OnStarted() => m_TimeOnStartOfLevel = m_Clock.GetLocalNow().DateTime;

    public float GetTimePassedSinceStartOfLevel() => (float)(m_Clock.GetLocalNow().DateTime - m_TimeOnStartOfLevel).TotalSeconds;
}
