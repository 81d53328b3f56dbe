/*
 * Sends analytics events through a fake service to check queueing, the event limit and the cheat
 * switch. The sender keeps its service, status and counts in static members, so the constructor
 * swaps in the fake and resets the run, and Dispose undoes both.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Flow;

public class AnalyticsSenderTests : IDisposable
{
    private sealed class FakeService : IAnalyticsService
    {
        public bool Fail;
        public readonly List<string> Recorded = new();
        public Task InitializeAsync(string environment) => Fail ? Task.FromException(new InvalidOperationException("down")) : Task.CompletedTask;
        /// <summary>
        /// Stores the name, and adds the count after a colon when the event carries one, as in
        /// "GAMESTOP:4". Comparing the list thus checks order and count together.
        /// </summary>
        public void RecordEvent(string name, IReadOnlyDictionary<string, string> parameters) => Recorded.Add(name + (parameters.TryGetValue("events_count", out var c) ? ":" + c : ""));
    }

    private readonly IAnalyticsService m_Saved;
    private readonly FakeService m_Service = new();

    public AnalyticsSenderTests()
    {
        // A new world comes first, since each test builds its host on World.Current.
        World.CreateNew();
        m_Saved = AnalyticsDataSender.Service;
        AnalyticsDataSender.Service = m_Service;
        AnalyticsDataSender.ResetRun();
    }

    public void Dispose()
    {
        AnalyticsDataSender.Service = m_Saved;
        AnalyticsDataSender.ResetRun();
        OptionsSaveData.ToggleCheats(false);
    }

    [Fact]
    public void Events_wait_for_the_service_in_order_and_the_limit_spares_the_stop_event()
    {
        var host = new HeadlessHost(World.Current);
        m_Service.Fail = true;
        var sender = new GameObject("analytics").AddComponent<AnalyticsDataSender>();
        sender.m_EventsLimit = 3;
        host.Step(2);
        Assert.Equal(AnalyticsDataSender.InitializationStatus.Failed, AnalyticsDataSender.ServiceStatus);
        AnalyticsDataSender.UIOpenMenuEvent("A");
        AnalyticsDataSender.UIOpenMenuEvent("B");
        Assert.Empty(m_Service.Recorded);
        m_Service.Fail = false;
        // Waits past the retry delay, so the second attempt succeeds and the two queued events go
        // out.
        host.StepSeconds(AnalyticsDataSender.RetryDelaySeconds + 0.5f);
        Assert.Equal(new[] { "OPENMENU", "OPENMENU" }, m_Service.Recorded);
        AnalyticsDataSender.UIOpenMenuEvent("C");
        // Still accepted: the count is 3, and an event is refused only once the count exceeds the
        // limit.
        AnalyticsDataSender.UIOpenMenuEvent("D");
        AnalyticsDataSender.UIOpenMenuEvent("E"); // 4 accepted > limit 3: refused
        AnalyticsDataSender.GameStopEvent("", "");
        Assert.Equal(new[] { "OPENMENU", "OPENMENU", "OPENMENU", "OPENMENU", "GAMESTOP:4" }, m_Service.Recorded);
        AnalyticsDataSender.GameStartEvent("local", "", "");
        AnalyticsDataSender.GameStartEvent("local", "", "");
        // The count stays at 4 after the stop event, so both start events are refused.
        Assert.Equal(0, m_Service.Recorded.Count(r => r == "GAMESTART"));
    }

    [Fact]
    public void With_cheats_on_nothing_is_counted_or_sent()
    {
        var host = new HeadlessHost(World.Current);
        new GameObject("analytics").AddComponent<AnalyticsDataSender>();
        host.Step(2);
        OptionsSaveData.ToggleCheats(true);
        AnalyticsDataSender.UIOpenMenuEvent("A");
        Assert.Equal(0, AnalyticsDataSender.SendEventsCount);
        Assert.Empty(m_Service.Recorded);
    }
}
