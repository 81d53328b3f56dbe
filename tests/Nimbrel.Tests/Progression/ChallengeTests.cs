/*
 * Tests how a shield counts its completions, pays for them and tells listeners about them. A test
 * makes a ShieldRig, gets shields from it by token, initialises and completes them, then compares
 * the shield's own count with the number paid for that token, the money held and the popups. Count
 * and paid number are kept apart, so payment can lag behind completion and be caught up by
 * AwardRewards. The last two tests go through a ShieldManager and through the full list instead of
 * a lone shield.
 */
using Engine.Runtime;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Protocol.Json;
using Quillon.Localization;

namespace Nimbrel.Tests.Progression;

public class ChallengeTests
{
    public static TheoryData<bool, int, int, int> Completions => new()
    {
        // stackable, completions, count, payments
        { false, 2, 1, 1 },
        { true, 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void Each_completion_pays_once_and_a_plain_shield_counts_one(bool stackable, int completions, int count, int payments)
    {
        using var rig = new ShieldRig();
        var shield = rig.Make("t_pay", stackable);
        var events = new List<(int, bool)>();
        // Subscribed before Initialize, so an event raised while loading would also land in the
        // list and break the comparison at the end.
        shield.CompleteChangedEvent += (_, n, loading) => events.Add((n, loading));
        shield.Initialize();
        for (int i = 0; i < completions; i++) shield.CompleteChallenge();

        Assert.Equal(count, shield.GetCompleteCount());
        Assert.Equal(payments, ShieldRig.Paid("t_pay"));
        Assert.Equal(10 * payments, rig.MoneyHeld);
        Assert.Equal(Enumerable.Repeat("10 X " + LocalizationManager.GetText("ITEMS_MONEY_DEBITs"), payments), rig.Popups);
        // The plain shield gives (1, false) once for its two completions; the stackable one gives
        // (1, false), (2, false), (3, false).
        Assert.Equal(Enumerable.Range(1, count).Select(n => (n, false)), events);
        Assert.All(rig.Pictures, Assert.NotNull);
    }

    [Fact]
    public void Without_rewards_a_shield_completes_and_leaves_the_key_alone()
    {
        using var rig = new ShieldRig();
        var shield = rig.Make("t_empty", reward: 0);
        shield.Initialize();
        shield.CompleteChallenge();
        Assert.True(shield.IsCompleted());
        Assert.Equal(0, ShieldRig.Paid("t_empty"));
        Assert.Empty(rig.Popups);
    }

    [Fact]
    public void A_loaded_count_of_two_with_nothing_paid_pays_twice()
    {
        using var rig = new ShieldRig();
        // The saved count has to be in place before Initialize reads it. Nothing is stored as
        // paid, so 2 completions stand against 0 payments and AwardRewards owes 2 x 10.
        SaveDocumentFixture.Put(JsonNode.Parse("""{"completed_count": 2, "progress": 0}""")!, "challenges", "t_loaded");
        var shield = rig.Make("t_loaded", stackable: true);
        shield.Initialize();
        Assert.Equal(2, shield.GetCompleteCount());
        shield.AwardRewards();
        Assert.Equal(2, ShieldRig.Paid("t_loaded"));
        Assert.Equal(20, rig.MoneyHeld);
        // Now 2 are paid of 2, so a repeated call must add nothing.
        shield.AwardRewards();
        Assert.Equal(20, rig.MoneyHeld);
    }

    [Fact]
    public void A_shield_never_initialised_reads_not_completed_and_cannot_be_completed()
    {
        using var rig = new ShieldRig();
        var shield = rig.Make("t_fresh");
        // No Initialize comes first, so both calls must leave the shield at its defaults: count 0,
        // progress 0 and DateTime.MinValue as the completion time.
        shield.CompleteChallenge();
        shield.ChallengesDoneInitializing();
        Assert.Equal((false, 0, 0, DateTime.MinValue), (shield.IsCompleted(), shield.GetCompleteCount(), shield.GetProgress(), shield.CompletedAt()));
        Assert.Equal(0, ShieldRig.Paid("t_fresh"));
    }

    [Fact]
    public void Without_a_persistent_inventory_nothing_is_paid_and_the_completion_stays_unpaid_until_there_is_one()
    {
        using var rig = new ShieldRig(persistentInventory: false);
        var shield = rig.Make("t_wait");
        shield.Initialize();
        shield.CompleteChallenge();
        Assert.True(shield.IsCompleted());
        Assert.Equal(0, ShieldRig.Paid("t_wait"));
        Assert.Empty(rig.Popups);

        rig.AddPersistentInventory();
        // The completion is not repeated: AwardRewards alone finds 1 completed against 0 paid and
        // makes up the one payment.
        shield.AwardRewards();
        Assert.Equal(1, ShieldRig.Paid("t_wait"));
        Assert.Equal(10, rig.MoneyHeld);
    }

    [Fact]
    public void After_a_login_every_shield_is_heard_once_while_loading_and_only_after_all_were_read()
    {
        using var rig = new ShieldRig();
        SaveDocumentFixture.Put(JsonNode.Parse("""{"completed_count": 1, "progress": 0}""")!, "challenges", "t_b");
        var list = new ChallengeListTypeDefinition();
        list.m_Challenges.AddRange(new[] { rig.Make("t_a"), rig.Make("t_b"), rig.Make("t_c") });
        var manager = new GameObject("Shields").AddComponent<ShieldManager>();
        manager.m_AllShields = list;
        var heard = new List<(string, int, bool, bool)>();
        // Looks at the whole list at the moment of the call. If t_a were announced before t_b and
        // t_c had been read, its last value would be false.
        ChallengeTypeDefinition.ChallengeDelegate listener = (c, n, loading) => heard.Add((c.DatabaseToken, n, loading, list.Challenges.All(s => s.HasBeenDeserialized)));
        ChallengeTypeDefinition.AnyChallengeCompleteChangedEvent += listener;
        manager.InitializeAllShields(false);
        // The event is static and would keep calling this listener in later tests.
        ChallengeTypeDefinition.AnyChallengeCompleteChangedEvent -= listener;
        Assert.Equal(new[] { ("t_a", 0, true, true), ("t_b", 1, true, true), ("t_c", 0, true, true) }, heard);
    }

    [Fact]
    public void A_list_leaves_out_entries_that_name_nothing_and_finds_shields_by_token()
    {
        using var rig = new ShieldRig();
        var all = ChallengeListTypeDefinition.All;
        Assert.NotEmpty(all.Challenges);
        Assert.DoesNotContain(null, all.Challenges);
        Assert.Same(all.Challenges[0], all.GetChallenge(all.Challenges[0].DatabaseToken));
        Assert.Null(all.GetChallenge("no_such_shield"));
        Assert.All(all.Challenges, c => Assert.False(c.IsMissingInfo(), c.DatabaseToken));
    }
}
