using Engine.Runtime;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

public class GameEventCounterTests
{
    [Fact]
    public void A_counter_of_three_shows_two_then_one_left_then_its_completed_line_once()
    {
        var host = new HeadlessHost();
        var overlays = new List<TextOverlaySettings>();
        TextOverlayUIController.textOverlay += overlays.Add;
        var counter = new GameObject("Counter").AddComponent<GameEventCounter>();
        counter.m_Limit = 3;
        counter.m_ProgressFeedback = "LM_COUNTER_PROGRESS";
        counter.m_CompletedFeedback = "LM_COUNTER_DONE";
        counter.m_ProgressEvent = new EventChannel<int>("progress");
        counter.m_CompletedEvent = new EventChannel("completed");
        var progress = new List<int>();
        int completed = 0;
        counter.m_ProgressEvent.Add(progress.Add);
        counter.m_CompletedEvent.Add(() => completed++);
        host.Step();
        for (int i = 0; i < 4; i++)
        {
            counter.OnEventAddCount();
            host.Step(2);
        }
        Assert.Equal(new[] { 1, 2 }, progress);
        Assert.Equal(1, completed);
        Assert.Equal(new object?[] { 2, 1, 0 }, overlays.Select(o => o.CustomTokens![0]));
        Assert.Equal("LM_COUNTER_DONE", overlays[^1].LocalizationID);
    }
}
