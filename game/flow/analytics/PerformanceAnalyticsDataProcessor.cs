/*
 * Gathers one frame-rate sample per update and, once the summed frame times reach the polling
 * interval, sends their mean and starts over.
 */
using Nimbrel.Flow;

namespace Nimbrel.AnalyticsDataProcessing;

/// <summary>Reports the average frame rate of every polling interval.</summary>
public sealed class PerformanceAnalyticsDataProcessor : Component, IAnalyticsDataProcessor
{
    public float m_PollingInterval = 5f;
    public float m_TimeSinceLastPoll;
    public List<float> m_FpsData = new(512);

    public void Initialize() { }

    protected override void OnUpdate() => AddSample(Time.UnscaledDeltaTime);

    /// <summary>One frame of the given duration.</summary>
    public void AddSample(float frameTime)
    {
        // A zero duration would add an infinite rate and spoil the average.
        if (frameTime <= 0) return;
        m_FpsData.Add(1f / frameTime);
        m_TimeSinceLastPoll += frameTime;
        if (m_TimeSinceLastPoll < m_PollingInterval) return;
        float sum = 0;
        foreach (float fps in m_FpsData) sum += fps;
        // This averages rates, not frames over time: frames of 0.01 and 0.03 seconds give about
        // 66.7, not 50.
        AnalyticsDataSender.SendPerformanceDataEvent(sum / m_FpsData.Count);
        m_FpsData.Clear();
        m_TimeSinceLastPoll = 0;
    }
}
