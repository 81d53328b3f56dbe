/*
 * Tests which reward code the class quest's last page shows and what the device remembers of it.
 * Won builds the level screen, gives the time tracker a fake clock and raises the victory event;
 * the tests then hand backend replies straight to the page and move the clock between them. Page
 * and tracker share the completion time and code stored in Preferences, so a win soon after the
 * stored one keeps the old code. The remaining tests cover splitting a code for display and
 * loading the class quest table.
 */
using System.Globalization;
using Engine.Platform;
using Engine.UI;
using Nimbrel.Progression;
using Nimbrel.Tests.Screens;
using Protocol.Json;
using Quillon.WebAPI;

namespace Nimbrel.Tests.Progression.ClassQuests;

/// <summary>The class quest's reward-code page in the level's UI scene, with the device clock set by the test.</summary>
public sealed class RewardCodeTests
{
    private sealed class FakeClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 11, 2, 9, 0, 0, TimeSpan.Zero);
        /// <summary>
        /// The local time zone still comes from the base class, that is from the machine, so
        /// expected times below are built with LocalDateTime.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// The code goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static WebAPI.WebCommunicationResult Reply(string code, int error = 0) =>
        new("{\"errors\":[0],\"code\":\"" + code + "\",\"error\":" + error.ToString(CultureInfo.InvariantCulture) + "}", 200);

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with a using
    /// block around their asserts.
    /// </summary>
    private static (LevelScreenFixture F, ClassquestCompleteUIController Page, AntiCheatTimeTracker Tracker, FakeClock Clock) Won()
    {
        var f = new LevelScreenFixture("cq_pwguards", chapterID: "chapter_classquests");
        var page = LevelScreenFixture.Find<ClassquestCompleteUIController>()!;
        var tracker = LevelScreenFixture.Find<AntiCheatTimeTracker>()!;
        var clock = new FakeClock();
        tracker.m_Clock = clock;
        // No account service here: the request cannot go out, as when it fails.
        page.OnLevelEndPostVictoryEvent();
        return (f, page, tracker, clock);
    }

    [Fact]
    public void A_device_that_never_stored_a_code_shows_a_lone_dash_when_the_request_fails()
    {
        var (f, page, tracker, _) = Won();
        using (f)
        {
            Assert.True(tracker.IsLoaded);
            Assert.Equal("-", page.RewardCodeText);
            Assert.True(page.IsActivated);
            Assert.Equal(LevelScreenFixture.Text("CQ_COMPLETE_TITLE"), page.PageRoot!.Q<Label>("LA_Title")!.Text);
            // A failed request stores no time, so a later win has nothing to be measured against.
            Assert.False(Preferences.HasKey(AntiCheatTimeTracker.c_CompletionTimeKey));
        }
    }

    [Fact]
    public void Wins_10_minutes_apart_show_the_first_code_and_25_minutes_after_it_a_new_one_with_the_time_moved()
    {
        var (f, page, tracker, clock) = Won();
        using (f)
        {
            page.DoAfterRewardCodeIsUploadedToBackend(Reply("ABCDEFGHJK"));
            Assert.Equal("ABCDE-FGHJK", page.RewardCodeText);
            var first = clock.Now;
            // The time is kept as text: the local DateTime in its binary form, written as an
            // invariant number.
            Assert.Equal(first.LocalDateTime.ToBinary().ToString(CultureInfo.InvariantCulture), Preferences.GetString(AntiCheatTimeTracker.c_CompletionTimeKey));

            // Ten minutes is too soon: the second code is dropped both on the page and in the
            // stored value.
            clock.Now = first.AddMinutes(10);
            page.DoAfterRewardCodeIsUploadedToBackend(Reply("MNPRTUVWXY"));
            Assert.Equal("ABCDE-FGHJK", page.RewardCodeText);
            Assert.Equal("ABCDEFGHJK", Preferences.GetString(AntiCheatTimeTracker.c_RewardCodeKey));

            // This is 25 minutes after the first win and 15 after the dropped one. The new code is
            // taken, and the stored time moves with it.
            clock.Now = first.AddMinutes(25);
            page.DoAfterRewardCodeIsUploadedToBackend(Reply("MNPRTUVWXY"));
            Assert.Equal("MNPRT-UVWXY", page.RewardCodeText);
            Assert.Equal(clock.Now.LocalDateTime.ToBinary().ToString(CultureInfo.InvariantCulture), Preferences.GetString(AntiCheatTimeTracker.c_CompletionTimeKey));

            // An unknown shield keeps the previous code and its time.
            clock.Now = first.AddMinutes(60);
            page.DoAfterRewardCodeIsUploadedToBackend(Reply("", error: 1));
            Assert.Equal("MNPRT-UVWXY", page.RewardCodeText);
            Assert.Equal(first.AddMinutes(25).LocalDateTime, tracker.m_TimeAtPreviousLevelCompletion);
        }
    }

    [Fact]
    public void A_later_tracker_on_the_device_reads_the_stored_time_and_code()
    {
        var (f, page, _, clock) = Won();
        using (f)
        {
            page.DoAfterRewardCodeIsUploadedToBackend(Reply("ABCDEFGHJK"));
            // A second tracker has no state of its own, so the code and time it reports must come
            // from Preferences.
            var again = new Engine.Runtime.GameObject("Again").AddComponent<AntiCheatTimeTracker>();
            again.m_Clock = clock;
            again.LoadCompletionTimeAndRewardCode();
            Assert.Equal("ABCDEFGHJK", again.RewardCodeFromSave);
            // With a limit of 20 minutes, 19.5 is still too fast; one more minute makes 20.5,
            // which is not.
            clock.Now = clock.Now.AddMinutes(19.5);
            Assert.True(again.IsQuestCompletedTooFast(20));
            clock.Now = clock.Now.AddMinutes(1);
            Assert.False(again.IsQuestCompletedTooFast(20));
        }
    }

    /// <summary>
    /// An odd length puts the extra letter behind the dash: 9 letters split into 4 and 5. An empty
    /// code leaves the dash alone.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHJ", "ABCD-EFGHJ")]
    [InlineData("ABCDEFGHJK", "ABCDE-FGHJK")]
    [InlineData("", "-")]
    public void A_code_is_shown_as_its_first_half_a_dash_and_the_rest(string code, string shown) =>
        Assert.Equal(shown, ClassquestCompleteUIController.SplitCode(code));

    [Fact]
    public void The_class_quest_table_skips_elements_without_an_id_and_a_later_duplicate_wins()
    {
        var host = new HeadlessHost();
        ClassQuestManager.LoadClassQuestData(JsonNode.Parse("""
            [{"active":1},{"reference_id":null,"active":1},{"reference_id":"cq_a","active":1},{"reference_id":"cq_b","active":1},{"reference_id":"cq_b","active":0}]
            """)!);
        // Of five elements two have no usable id and two share cq_b, which leaves two keys. The
        // later cq_b has active 0, so it stays in the table but reads as not active.
        Assert.Equal(new[] { "cq_a", "cq_b" }, ClassQuestManager.ActiveClassQuests.Keys.Order());
        Assert.True(ClassQuestManager.ClassquestIsActive("cq_a"));
        Assert.False(ClassQuestManager.ClassquestIsActive("cq_b"));
        Assert.False(ClassQuestManager.ClassquestIsActive("cq_unknown"));
        // Keeps the host reachable until the asserts above have run.
        GC.KeepAlive(host);
    }
}
