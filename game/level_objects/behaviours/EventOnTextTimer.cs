/*
 * StartTimer schedules a timer whose updates rewrite the text with the time left and whose end
 * raises the event. Reset stops the timer and shows the full time without starting again, while
 * OnEventStopAndResetTimer starts a new run at once.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A countdown shown as minutes and seconds that raises its event when it runs out.</summary>
public class EventOnTextTimer : Component, IResetable
{
    public bool m_RandomizedTime;
    public Vector2 m_TimerMinMax;
    public float m_TimerInSeconds = 600f;
    public ScreenText? m_TimerText;
    public SceneEvent m_OnTimerEndEvent = new();
    private TimerHandle? m_Timer;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    /// <summary>
    /// Every read draws a new number, so StartTimer stores one draw in m_TimerInSeconds for both
    /// the schedule and the text.
    /// </summary>
    public float m_RandomTimeInSeconds => m_Random.Range(m_TimerMinMax.X, m_TimerMinMax.Y);

    public bool IsRunning => m_Timer is { IsActive: true };

    public void StartTimer()
    {
        if (m_RandomizedTime) m_TimerInSeconds = m_RandomTimeInSeconds;
        m_Timer = Timers.Schedule(m_TimerInSeconds, OnTimerEndEvent, this, onUpdate: UpdateTimeText);
    }

    public void StopTimer() => Timers.Cancel(m_Timer);

    public void OnEventStopAndResetTimer()
    {
        StopTimer();
        StartTimer();
    }

    /// <summary>Minutes and seconds of the time left; hours are not shown.</summary>
    public static string Format(double seconds)
    {
        // Negative time shows as 00:00, and fractions are cut, so 75.9 seconds gives 01:15.
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>
    /// Takes the time elapsed, not the time left: 45 seconds into 600 shows 09:15.
    /// </summary>
    public void UpdateTimeText(float secondsElapsed)
    {
        if (m_TimerText is not null && IsAlive(m_TimerText)) m_TimerText.Text = Format(m_TimerInSeconds - secondsElapsed);
    }

    public void OnTimerEndEvent() => m_OnTimerEndEvent.Invoke();

    public virtual void PreReset() { }

    public virtual void Reset()
    {
        StopTimer();
        // Zero elapsed shows the whole duration, which is the last draw if the time was
        // randomized.
        UpdateTimeText(0f);
    }

    public virtual void PostReset() { }
}
