/*
 * Compares frames of three headless worlds: one left empty, one with analytics, quality manager
 * and frame-rate label, and one with the same watchers but no canvas or label. Setup creates each
 * host just before its objects, so that they go into that host's world, and runs two frames before
 * anything is measured. Three benchmarks step a whole world; WatchersOnly calls the watchers'
 * methods directly, to show their work without the rest of a frame.
 */
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.AnalyticsDataProcessing;
using Nimbrel.Flow;
using Quillon.SaveGame;

namespace Nimbrel.Bench;

/// <summary>
/// One frame of the run's watchers: the analytics processors, the quality manager and the frame-rate label (cheats
/// on), against the same world's frame without them.
/// </summary>
[MemoryDiagnoser]
public class DiagnosticsBenchmarks
{
    /// <summary>
    /// Completes at once and drops each event, so the figures hold no cost of a real analytics
    /// backend.
    /// </summary>
    private sealed class NoService : IAnalyticsService
    {
        public Task InitializeAsync(string environment) => Task.CompletedTask;
        public void RecordEvent(string name, IReadOnlyDictionary<string, string> parameters) { }
    }

    private HeadlessHost m_Empty = null!;
    private HeadlessHost m_Watched = null!;
    private HeadlessHost m_NoLabel = null!;
    private QualitySettingsManager m_Quality = null!;
    private PerformanceAnalyticsDataProcessor m_Performance = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Empty = new HeadlessHost();
        m_Empty.Step(2);

        m_Watched = new HeadlessHost();
        AnalyticsDataSender.Service = new NoService();
        new GameObject("sender").AddComponent<AnalyticsDataSender>();
        var processors = new GameObject("processors");
        processors.AddComponent<AnalyticsDataProcessor>();
        new GameObject("performance", processors.Transform).AddComponent<PerformanceAnalyticsDataProcessor>();
        new GameObject("quality").AddComponent<QualitySettingsManager>();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("fps", canvas.Transform);
        label.AddComponent<CanvasText>();
        label.AddComponent<FPSLabelUI>();
        OptionsSaveData.ToggleCheats(true);
        m_Watched.Step(2);

        m_NoLabel = new HeadlessHost();
        AnalyticsDataSender.Service = new NoService();
        new GameObject("sender").AddComponent<AnalyticsDataSender>();
        var bare = new GameObject("processors");
        bare.AddComponent<AnalyticsDataProcessor>();
        m_Performance = new GameObject("performance", bare.Transform).AddComponent<PerformanceAnalyticsDataProcessor>();
        m_Quality = new GameObject("quality").AddComponent<QualitySettingsManager>();
        m_NoLabel.Step(2);
    }

    [Benchmark]
    public void WatchedFrameWithoutLabel() => m_NoLabel.Step();

    /// <summary>The watchers' own per-frame work, called directly.</summary>
    [Benchmark]
    public void WatchersOnly()
    {
        // Direct calls do not pass through a host's Step, so the world that owns these components
        // is made current first.
        m_NoLabel.World.MakeCurrent();
        m_Performance.AddSample(1f / 60f);
        // A frame time of 1/45 second, about 22 ms, means 45 frames per second. The call is
        // skipped when quality is not automatic.
        if (QualitySettingsManager.IsAutomatic) m_Quality.AdaptQualityToFrameRate(1f / 45f);
        // Both methods are static, so the label's text can be formed here although this world has
        // no label.
        _ = FPSLabelUI.LabelText(FPSLabelUI.FramesPerSecond(1f / 60f));
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => m_Empty.Step();

    /// <summary>
    /// The difference from WatchedFrameWithoutLabel covers the canvas and the text component as
    /// well as the label itself.
    /// </summary>
    [Benchmark]
    public void WatchedFrame() => m_Watched.Step();
}
