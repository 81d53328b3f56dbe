/*
 * Checks missions from the first raise of their event to the claim, then their saved records, and
 * last the periods and the pick of missions per frequency. Each test opens a MissionRig, which
 * fixes two separate clocks: the device date decides whether a mission is valid, and the server
 * time decides when periods end and which missions are picked. Missions made by the rig come back
 * initialised and tracking. Those built by hand call Initialize first, then Deserialize where a
 * stored record matters, then StartTracking. Stored records are put into the save document before
 * the mission or record reads them.
 */
using Engine.Runtime;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Protocol.Json;
using Quillon.Localization;
using Quillon.SaveGame;
using Frequency = Nimbrel.Progression.MissionTypeDefinition.Frequency;

namespace Nimbrel.Tests.Progression;

public class MissionTests
{
    [Fact]
    public void A_target_of_3_raised_five_times_ends_at_3_completed_and_stops_counting()
    {
        using var rig = new MissionRig();
        var mission = MissionRig.EventMission("m_five");
        var progress = new List<int>();
        mission.ProgressChangedEvent += (_, p) => progress.Add(p);
        // The third raise reaches the target and completes the mission. Raises four and five must
        // change neither the progress nor fire the event, so the list ends at 1, 2, 3.
        for (int i = 0; i < 5; i++) mission.m_Event!.Raise();
        Assert.Equal((3, true), (mission.Progress, mission.IsCompleted()));
        Assert.Equal(new[] { 1, 2, 3 }, progress);
    }

    /// <summary>
    /// The device date is 2024-03-14. A start on the 15th has not come and an end on the 13th has
    /// passed. Start and end on the 14th itself are valid, so both bounds are inclusive, and an
    /// empty date sets no bound.
    /// </summary>
    [Theory]
    [InlineData("2024-03-15", "", false)]
    [InlineData("", "2024-03-13", false)]
    [InlineData("2024-03-14", "2024-03-14", true)]
    [InlineData("", "", true)]
    public void Validity_dates_are_measured_by_the_device_date_and_an_invalid_mission_neither_counts_nor_shows(string start, string end, bool valid)
    {
        // The server time lies in 2030 on purpose: measured by it, the row that ends on 2024-03-14
        // would be invalid and the test would fail.
        using var rig = new MissionRig(serverNow: "2030-01-01 12:00:00", deviceToday: "2024-03-14");
        var mission = MissionRig.EventMission("m_dates", Frequency.NEVERENDING);
        // The mission is already tracking when its dates are set, so an invalid one must turn the
        // raise away when it arrives and not only when tracking starts.
        mission.m_StartDate = start;
        mission.m_EndDate = end;
        var list = MissionRig.List(mission);
        list.Initialize();
        mission.m_Event!.Raise();
        Assert.Equal(valid, mission.IsValid());
        Assert.Equal(valid ? 1 : 0, mission.Progress);
        Assert.Equal(valid ? 1 : 0, list.GetValidMissionsSorted().Count);
    }

    [Fact]
    public void A_required_challenge_keeps_a_mission_off_until_it_is_completed()
    {
        using var rig = new MissionRig();
        var required = new ChallengeTypeDefinition { m_DatabaseToken = "t_required" };
        required.Initialize();
        var mission = MissionRig.EventMission("m_required");
        mission.m_RequiredChallenge = required;
        Assert.False(mission.IsValid());
        // Nothing is initialised again after this, so IsValid has to look at the required
        // challenge on each call.
        required.CompleteChallenge();
        Assert.True(mission.IsValid());
    }

    [Fact]
    public void A_completed_unclaimed_mission_rises_by_999_and_equal_priorities_keep_the_pool_order()
    {
        using var rig = new MissionRig();
        var done = MissionRig.EventMission("m_done", Frequency.NEVERENDING, target: 1, priority: 5);
        // 1003 lies just under 5 + 999 = 1004, so this mission comes last only if the full bonus
        // is added to the other two.
        var high = MissionRig.EventMission("m_high", Frequency.NEVERENDING, priority: 1003);
        var first = MissionRig.EventMission("m_first", Frequency.NEVERENDING, target: 1, priority: 5);
        // The mission m_first was made after m_done but stands before it in the pool. Both reach
        // 1004, so their order in the result can only follow the pool.
        var list = MissionRig.List(high, first, done);
        list.Initialize();
        done.m_Event!.Raise();
        first.m_Event!.Raise();
        Assert.Equal(1004, done.Priority);
        Assert.Equal(new[] { "m_first", "m_done", "m_high" }, list.GetValidMissionsSorted().Select(m => m.MissionID));
        // The bonus belongs to completed but unclaimed missions, so the claim brings the priority
        // back from 1004 to 5.
        done.ClaimMission();
        Assert.Equal(5, done.Priority);
    }

    [Fact]
    public void A_daily_claim_raises_its_event_once_before_the_reward_popup_and_pays_one_completion()
    {
        using var rig = new MissionRig();
        var mission = MissionRig.EventMission("m_daily", target: 1);
        var order = new List<string>();
        // Notes how many popups exist when the event fires. Zero proves that the event precedes
        // the reward popup, and the single list entry proves that it fires once.
        rig.Events.m_EventOnDailyMissionClaim!.AddListener(_ => order.Add("daily claim, popups so far: " + rig.Popups.Count));
        mission.m_Event!.Raise();
        mission.ClaimMission();

        Assert.Equal(new[] { "daily claim, popups so far: 0" }, order);
        Assert.True(mission.IsClaimed());
        Assert.Equal(1, rig.DailyHero.GetCompleteCount());
        // One completion of the shield pays 10, so a double payment would show here as well as in
        // the completion count.
        Assert.Equal(10, rig.MoneyHeld);
        Assert.Equal(rig.DailyHero.GetChallengeName(), rig.Popups[^1]);
    }

    [Fact]
    public void A_second_claim_pays_nothing_more()
    {
        using var rig = new MissionRig();
        var mission = MissionRig.EventMission("m_twice", Frequency.WEEKLY, target: 1);
        mission.m_Event!.Raise();
        mission.ClaimMission();
        // Taken after the first claim, so the comparison below also catches a second claim that
        // pays nothing but still shows a popup.
        int popups = rig.Popups.Count;
        mission.ClaimMission();
        Assert.Equal((1, 10, popups), (rig.DailyHero.GetCompleteCount(), rig.MoneyHeld, rig.Popups.Count));
    }

    [Fact]
    public void A_mission_not_completed_or_never_initialised_cannot_be_claimed()
    {
        using var rig = new MissionRig();
        var open = MissionRig.EventMission("m_open");
        open.ClaimMission();
        // This mission never ran Initialize. Claiming and completing it must both return without
        // an exception and leave it uncompleted.
        var fresh = new EventMissionTypeDefinition { m_MissionID = "m_fresh" };
        fresh.ClaimMission();
        fresh.CompleteMission();
        Assert.False(open.IsClaimed());
        Assert.False(fresh.IsCompleted());
        Assert.Equal(0, rig.DailyHero.GetCompleteCount());
    }

    /// <summary>
    /// The account type decides the first and last pair: "default" counts as claimed and "dummy"
    /// does not, while "editor" counts as a tester and "default" does not. The mail mission depends
    /// on the verified flag alone, since both of its rows use the same type.
    /// </summary>
    [Theory]
    [InlineData(AccountMissionTypeDefinition.TYPE.ClaimAccount, "default", false, true)]
    [InlineData(AccountMissionTypeDefinition.TYPE.ClaimAccount, "dummy", false, false)]
    [InlineData(AccountMissionTypeDefinition.TYPE.VerifyEmail, "default", true, true)]
    [InlineData(AccountMissionTypeDefinition.TYPE.VerifyEmail, "default", false, false)]
    [InlineData(AccountMissionTypeDefinition.TYPE.BeTester, "editor", false, true)]
    [InlineData(AccountMissionTypeDefinition.TYPE.BeTester, "default", false, false)]
    public void Account_missions_complete_at_the_login_of_an_account_that_meets_them(AccountMissionTypeDefinition.TYPE type, string userType, bool verified, bool completes)
    {
        using var rig = new MissionRig();
        // The manager is in place before tracking starts, so that the mission has a login to
        // listen for. LogIn then reuses this instance and does not make another.
        new GameObject("DatabaseManager").AddComponent<Quillon.WebAPI.DatabaseManager>();
        var mission = new AccountMissionTypeDefinition { m_MissionID = "m_account", m_Type = type, m_ProgressTarget = 1 };
        mission.Initialize();
        mission.StartTracking();
        MissionRig.LogIn(userType, verified);
        Assert.Equal(completes, mission.IsCompleted());
    }

    [Fact]
    public void A_stored_progress_at_the_target_completes_once_read()
    {
        using var rig = new MissionRig();
        // The record holds progress 4 but no completed flag, so completion has to be derived from
        // the target of 3 when the record is read.
        SaveDocumentFixture.Put(JsonNode.Parse("""{"progress": 4, "mission_frequency": 1}""")!, "missions", "m_stored");
        var mission = new EventMissionTypeDefinition { m_MissionID = "m_stored", m_Frequency = Frequency.DAILY, m_ProgressTarget = 3 };
        mission.Initialize();
        // Initialize alone does not read the stored record; that happens in Deserialize.
        Assert.False(mission.IsCompleted());
        mission.Deserialize();
        // The stored 4 is kept as it is and not cut down to the target, and reaching the target
        // does not claim the mission.
        Assert.Equal((4, true, false), (mission.Progress, mission.IsCompleted(), mission.IsClaimed()));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_retroactive_mission_counts_the_login_replay_of_a_challenge_and_a_plain_one_does_not(bool retroactive, int progress)
    {
        using var rig = new MissionRig();
        var challenge = new ChallengeTypeDefinition { m_DatabaseToken = "t_watched" };
        challenge.Initialize();
        // The target of 5 is out of reach here, so the counting is never ended by completion.
        var mission = new ChallengeMissionTypeDefinition { m_MissionID = "m_watch", m_ChallengeToComplete = challenge, m_Retroactive = retroactive, m_ProgressTarget = 5 };
        mission.Initialize();
        mission.StartTracking();
        challenge.CompleteChallenge();
        // Replays the completed challenge as at login. The completion above counted once for both
        // rows; the replay adds one more only for the retroactive mission, which gives 2 against
        // 1.
        challenge.ChallengesDoneInitializing();
        Assert.Equal(progress, mission.Progress);
        // After this the challenge is completed once more, and the progress must stay where it
        // was.
        mission.StopTracking();
        challenge.CompleteChallenge();
        Assert.Equal(progress, mission.Progress);
    }

    [Fact]
    public void A_mission_completed_before_tracking_starts_keeps_its_progress_frozen()
    {
        using var rig = new MissionRig();
        // The record says completed although its progress of 1 is below the target of 3. The
        // stored flag wins: StartTracking leaves the mission untracked and the raise has no
        // effect.
        SaveDocumentFixture.Put(JsonNode.Parse("""{"completed": true, "progress": 1}""")!, "missions", "m_frozen");
        var mission = new EventMissionTypeDefinition { m_MissionID = "m_frozen", m_ProgressTarget = 3, m_Event = new Nimbrel.EventAssetDefinition() };
        mission.Initialize();
        mission.Deserialize();
        mission.StartTracking();
        mission.m_Event!.Raise();
        Assert.Equal((1, false), (mission.Progress, mission.IsTracking));
    }

    // ---- the record ----

    [Fact]
    public void A_claimed_record_at_progress_3_round_trips_and_raises_both_flag_events_once()
    {
        using var rig = new MissionRig();
        var record = new MissionSaveData("m_trip", Frequency.WEEKLY);
        record.SetCompleted(true);
        record.SetClaimed(true);
        record.SetProgress(3);
        record.Serialize();
        // The exact text fixes the order of the keys as well as the values, and it stores the
        // weekly frequency as the number 2.
        Assert.Equal("""{"completed":true,"progress":3,"claimed":true,"mission_frequency":2}""", SaveDocumentFixture.Get("missions", "m_trip")!.ToString());

        var read = new MissionSaveData("m_trip", Frequency.WEEKLY);
        var events = new List<string>();
        // The handlers are attached before Deserialize, because reading is what raises the events.
        // The expected order is completed, claimed, progress.
        read.CompletedChangedEvent += v => events.Add("completed " + v);
        read.ClaimedChanged += v => events.Add("claimed " + v);
        read.ProgressChangedEvent += v => events.Add("progress " + v);
        read.Deserialize();
        Assert.Equal(new[] { "completed True", "claimed True", "progress 3" }, events);
        Assert.Equal((true, true, 3), (read.IsCompleted, read.Claimed, read.Progress));
    }

    /// <summary>
    /// In the first row the numbers 1 and 0 read as true and false. In the second the text "yes"
    /// reads as false, and the progress "7" reads as 0 because it is text and not a number.
    /// </summary>
    [Theory]
    [InlineData("""{"completed": 1, "claimed": 0, "progress": 2}""", true, false, 2)]
    [InlineData("""{"completed": "yes", "claimed": true, "progress": "7"}""", false, true, 0)]
    public void The_reader_takes_flags_as_booleans_or_numbers_and_anything_else_as_false(string stored, bool completed, bool claimed, int progress)
    {
        using var rig = new MissionRig();
        SaveDocumentFixture.Put(JsonNode.Parse(stored)!, "missions", "m_lenient");
        var record = new MissionSaveData("m_lenient", Frequency.DAILY);
        record.Deserialize();
        Assert.Equal((completed, claimed, progress), (record.IsCompleted, record.Claimed, record.Progress));
    }

    [Fact]
    public void A_record_back_at_its_defaults_leaves_the_document_and_a_negative_progress_is_not_written()
    {
        using var rig = new MissionRig();
        var record = new MissionSaveData("m_back", Frequency.DAILY);
        record.SetProgress(2);
        record.Serialize();
        Assert.NotNull(SaveDocumentFixture.Get("missions", "m_back"));
        // With progress 0 and both flags unset the record holds nothing worth keeping, so
        // Serialize removes the stored entry. The frequency alone does not keep it there.
        record.SetProgress(0);
        record.Serialize();
        Assert.Null(SaveDocumentFixture.Get("missions", "m_back"));

        // The entry is already gone, so this checks that a negative progress does not create a new
        // one.
        record.SetProgress(-1);
        record.Serialize();
        Assert.Null(SaveDocumentFixture.Get("missions", "m_back"));
    }

    // ---- periods and the pick ----

    [Theory]
    [InlineData("2024-03-14 15:00:00", Frequency.DAILY, "2024-03-15")]
    [InlineData("2024-03-18 09:00:00", Frequency.WEEKLY, "2024-03-25")]
    [InlineData("2024-03-17 23:59:59", Frequency.WEEKLY, "2024-03-18")]
    [InlineData("2024-12-31 10:00:00", Frequency.MONTHLY, "2025-01-01")]
    [InlineData("2024-12-31 10:00:00", Frequency.NEVERENDING, "0001-01-01")]
    public void A_period_ends_at_the_next_midnight_Monday_or_first_of_the_month(string now, Frequency frequency, string expires)
    {
        using var rig = new MissionRig(serverNow: now);
        // 2024-03-18 is a Monday, and its week runs to the next Monday, the 25th, not to the same
        // day. One second before midnight on Sunday the 17th the period still ends on the 18th.
        // December rolls over into the next year, and a never-ending mission gets the minimum
        // date.
        Assert.Equal(DateTime.Parse(expires, System.Globalization.CultureInfo.InvariantCulture), MissionTypeDefinition.Expires(frequency));
    }

    [Fact]
    public void A_daily_period_on_2024_03_14_has_the_known_ticks_and_seed()
    {
        using var rig = new MissionRig(serverNow: "2024-03-14 15:00:00");
        var expires = MissionTypeDefinition.Expires(Frequency.DAILY);
        // The tick count of midnight at the start of 2024-03-15, which is 738959 days after the
        // minimum date.
        Assert.Equal(638460576000000000, expires.Ticks);
        // The seed is fixed to an exact number because the daily draw follows from it: another way
        // of deriving it would change which missions a given day offers.
        Assert.Equal(-749861758, MissionTypeDefinition.PeriodSeed(expires));
    }

    /// <summary>
    /// Friday 19:00 to Monday midnight is 2 days and 5 hours, so the short form gives the days and
    /// the exact form adds the clock. From 15:00 to midnight is 9 hours, shown as hours or as
    /// 09:00:00. The monthly row expects the clock to midnight, and a never-ending mission has no
    /// text.
    /// </summary>
    [Theory]
    [InlineData("2024-03-15 19:00:00", Frequency.WEEKLY, false, "2 {DAYS}")]
    [InlineData("2024-03-15 19:00:00", Frequency.WEEKLY, true, "2 {DAYS} 05:00:00")]
    [InlineData("2024-03-19 18:56:51", Frequency.MONTHLY, false, "05:03:09")]
    [InlineData("2024-03-14 15:00:00", Frequency.DAILY, false, "9 {HOURS}")]
    [InlineData("2024-03-14 15:00:00", Frequency.DAILY, true, "09:00:00")]
    [InlineData("2024-03-14 15:00:00", Frequency.NEVERENDING, false, "")]
    public void The_time_left_reads_in_days_hours_or_a_clock(string now, Frequency frequency, bool exact, string text)
    {
        using var rig = new MissionRig(serverNow: now);
        // Attribute arguments must be constants, so the rows carry placeholders that are replaced
        // here by the localized words.
        string expected = text.Replace("{DAYS}", LocalizationManager.GetText("UI_MISSIONS_DAYS"), StringComparison.Ordinal)
            .Replace("{HOURS}", LocalizationManager.GetText("UI_MISSIONS_HOURS"), StringComparison.Ordinal);
        Assert.Equal(expected, MissionTypeDefinition.ExpiresIn(frequency, exact));
    }

    [Fact]
    public void Two_daily_missions_and_a_row_of_3_keep_both_and_a_frequency_without_a_row_keeps_all()
    {
        using var rig = new MissionRig();
        var list = MissionRig.List(MissionRig.EventMission("d1"), MissionRig.EventMission("w1", Frequency.WEEKLY), MissionRig.EventMission("d2"),
            MissionRig.EventMission("w2", Frequency.WEEKLY));
        // The row allows three daily missions and the pool has two, so the pick must not run short
        // or drop one. Weekly has no row and stays unlimited.
        list.m_MissionFrequencyMaxAmounts.Add(new MissionListDefinition.MissionFrequencyMaxAmount { Frequency = Frequency.DAILY, Amount = 3 });
        Assert.Equal(new[] { "d1", "w1", "d2", "w2" }, list.SelectRandomMissionsByFrequency().Select(m => m.MissionID));
    }

    [Fact]
    public void The_pick_follows_the_seeded_draws_and_a_second_row_picks_again_among_the_survivors()
    {
        using var rig = new MissionRig(serverNow: "2024-03-14 15:00:00");
        // Ten missions of one frequency make the first draw a choice among ten, which the numbers
        // in the comment below rely on.
        var pool = Enumerable.Range(0, 10).Select(i => (MissionTypeDefinition)MissionRig.EventMission("d" + i)).ToArray();
        var list = MissionRig.List(pool);
        list.m_MissionFrequencyMaxAmounts.Add(new MissionListDefinition.MissionFrequencyMaxAmount { Frequency = Frequency.DAILY, Amount = 3 });
        // Next(10), Next(9), Next(8) of the day's seed are 2, 2, 1: d2, then d3 of the rest, then d1; kept in pool order.
        Assert.Equal(new[] { "d1", "d2", "d3" }, list.SelectRandomMissionsByFrequency().Select(m => m.MissionID));

        // Rows apply one after the other to what is left, so this row draws from the three
        // survivors of the first. The test requires only that the one kept is among those three.
        list.m_MissionFrequencyMaxAmounts.Add(new MissionListDefinition.MissionFrequencyMaxAmount { Frequency = Frequency.DAILY, Amount = 1 });
        var again = list.SelectRandomMissionsByFrequency();
        Assert.Single(again);
        Assert.Contains(again[0].MissionID, new[] { "d1", "d2", "d3" });

        // An amount of 0 is a real limit and removes the last survivor; it does not mean
        // unlimited.
        list.m_MissionFrequencyMaxAmounts.Add(new MissionListDefinition.MissionFrequencyMaxAmount { Frequency = Frequency.DAILY, Amount = 0 });
        Assert.Empty(list.SelectRandomMissionsByFrequency());
    }

    [Fact]
    public void The_content_pool_offers_three_specials_and_one_pick_per_row_that_changes_with_the_day()
    {
        using var rig = new MissionRig(serverNow: "2024-03-14 15:00:00");
        var all = MissionListDefinition.All;
        Assert.Equal(11, all.m_MissionList.Count);
        var today = all.SelectRandomMissionsByFrequency();
        // The counts follow the order of the enum values: three special, two daily, one weekly and
        // one monthly out of the pool of eleven.
        Assert.Equal(new[] { 3, 2, 1, 1 }, Enum.GetValues<Frequency>().Select(f => today.Count(m => m.MissionFrequency == f)));
        // The missions must share the very shield object that the rig looks up, since completions
        // are counted on it.
        Assert.All(all.m_MissionList, m => Assert.Same(rig.DailyHero, m.m_TieredChallenge));

        var days = new HashSet<string>();
        // Covers the seven days from the 15th to the 21st. They all have two digits, so the date
        // text built below stays well formed.
        for (int day = 15; day < 22; day++)
        {
            MissionRig.SetServerNow("2024-03-" + day + " 08:00:00");
            days.Add(string.Join(",", all.SelectRandomMissionsByFrequency().Where(m => m.MissionFrequency == Frequency.DAILY).Select(m => m.MissionID)));
        }
        // Two days may happen to draw the same missions, so the test asks only for more than one
        // distinct pick in the week.
        Assert.True(days.Count > 1, "a week of days picked the same daily missions every day");
    }
}
