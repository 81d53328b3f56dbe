/*
 * Redeems codes and reads promo event data through the server's routes as a player would, then
 * looks in the repository to see what was really stored. The tests share one ServerFixture, so
 * accounts, codes and backups from one test remain visible to the next; GuestAsync therefore
 * registers a new random name each time, and codes made by a test are random too. RedeemAsync
 * sends a code and Backup reads the account's stored save. Tests that depend on dates pin the
 * server's clock, and Dispose releases it.
 */
using Nimbrel.Server.Api;
using Nimbrel.Server.Storage;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Saves;
using FrameworkRoutes = Protocol.Routes.Framework.APIEndPoints;

namespace Nimbrel.Server.Tests.Codes;

/// <summary>"redeemusercode" and "get_promoevent_data" against a real server with the shipped seed's codes and event.</summary>
public sealed class RedeemCodeRouteTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture m_Server;

    public RedeemCodeRouteTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// xUnit calls this after each test. The fixture outlives the test, so a pinned time would
    /// otherwise carry over into the next one.
    /// </summary>
    public void Dispose() => m_Server.Clock.Now = null;

    private IServerRepository Repository => m_Server.Server.Repository;

    private async Task<(string Token, AccountRecord Account)> GuestAsync()
    {
        // Eight hex digits from a new GUID keep names from colliding in the shared store, which
        // matters because the account is looked up by name right after.
        string name = "Gast" + Guid.NewGuid().ToString("N")[..8];
        var reply = await m_Server.CallAsync("registerdummy", null, ("username", name));
        return (reply["token"].AsString, Repository.FindAccountByName(name)!);
    }

    private Task<JsonNode> RedeemAsync(string token, string code) => m_Server.CallAsync(APIEndPoints.RedeemUserCode, token, ("code", code));

    /// <summary>
    /// Expects a backup to exist; an account that has neither saved nor been granted anything has
    /// none to parse.
    /// </summary>
    private JsonNode Backup(long accountId) => JsonNode.Parse(Repository.GetSaveBackup(accountId)!.SaveGame)!;

    [Fact]
    public async Task A_reward_code_is_granted_once_per_account_into_its_backup_with_the_shield_stamped_and_the_check_rewritten()
    {
        var (token, account) = await GuestAsync();
        // The uploaded save holds a KEY, 7 of MONEY_DEBIT and an unrelated key value, so the
        // checks below can tell a merge from an overwrite.
        await m_Server.CallAsync(FrameworkRoutes.SaveToDatabase, token, ("savegame", """{"inventory":{"items":[{"KEY":1},{"MONEY_DEBIT":7}]},"key_values":{"a":"1"}}"""));
        // Pinned only after the upload, so the times found in the backup below must come from the
        // redemption.
        m_Server.Clock.Now = new DateTimeOffset(2026, 12, 1, 9, 30, 0, TimeSpan.Zero);

        // Dashes and case do not matter.
        var reply = await RedeemAsync(token, "databits-50");
        Assert.Equal("redeemedReward", reply["status"].AsString);
        // The rewards travel as JSON text inside a string, not as a nested object.
        Assert.True(reply["rewards"].IsString);
        Assert.Equal("""{"MONEY_DEBIT":50}""", reply["rewards"].AsString);
        Assert.Equal(("shield_code_welcome", "CODE_WELCOME_POPUP_TITLE", "CODE_WELCOME_POPUP_TEXT"),
            (reply["shield"].AsString, reply["popup_title"].AsString, reply["popup_text"].AsString));

        var node = Backup(account.Id);
        // The reward is added to the entry already there, 7 + 50 = 57, and the KEY entry keeps its
        // place and value.
        Assert.Equal("""[{"KEY":1},{"MONEY_DEBIT":57}]""", JsonWriter.Write(node["inventory"]["items"]));
        Assert.Equal("1", node["key_values"]["a"].AsString);
        var shield = node["challenges"]["shield_code_welcome"];
        Assert.Equal((1, "2026-12-01 09:30:00"), (shield["completed_count"].AsInt, shield["last_completed_at"].AsString));
        Assert.Equal("2026-12-01 09:30:00", node["timestamp"].AsString);
        // The check depends on both the save's content and the username, so it has to be written
        // again after the reward changes the save.
        Assert.Equal(SaveCheck.Calculate(node, account.Username), node["check"].AsString);

        // "databits-50" and "DATA-BITS-50" count as one code, so another spelling can't be used to
        // collect the reward twice.
        Assert.Equal("alreadyRedeemed", (await RedeemAsync(token, "DATA-BITS-50"))["status"].AsString);
        Assert.Equal(57, Backup(account.Id)["inventory"]["items"][1]["MONEY_DEBIT"].AsInt);

        // Another account redeems it for itself, and without a backup gets one.
        var (other, otherAccount) = await GuestAsync();
        Assert.Equal("redeemedReward", (await RedeemAsync(other, "DATA-BITS-50"))["status"].AsString);
        Assert.Equal("""[{"MONEY_DEBIT":50}]""", JsonWriter.Write(Backup(otherAccount.Id)["inventory"]["items"]));
    }

    [Fact]
    public async Task Sixteen_concurrent_redemptions_of_one_code_by_one_account_grant_once()
    {
        var (token, account) = await GuestAsync();
        // Starts all sixteen calls before awaiting any, so that they compete for the same account
        // and code.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => RedeemAsync(token, "WACHTWOORD-WEEK")));
        Assert.Equal(1, replies.Count(r => r["status"].AsString == "redeemedReward"));
        Assert.Equal(15, replies.Count(r => r["status"].AsString == "alreadyRedeemed"));
        // The replies alone would not reveal a double grant; the stored 25 shows that the reward
        // was added a single time.
        Assert.Equal("""[{"MONEY_DEBIT":25}]""", JsonWriter.Write(Backup(account.Id)["inventory"]["items"]));
    }

    [Fact]
    public async Task A_teachers_class_quest_code_is_redeemed_like_a_seeded_one_until_it_expires()
    {
        string code = "Klassequest-" + Guid.NewGuid().ToString("N")[..6];
        // Inserted straight into the repository in mixed case, while the player sends it in
        // capitals below.
        Assert.Equal(StoreResult.Ok, Repository.InsertRewardCode(new RewardCodeRecord
        {
            Code = code, RewardsJson = """{"MONEY_DEBIT":25}""", ShieldId = "shield_cq_pwguards_code", Kind = "classquest",
            ExpiresAtUtc = new DateTime(2026, 12, 15, 0, 0, 0, DateTimeKind.Utc),
        }));
        // One hour before the expiry time, so the code still works.
        m_Server.Clock.Now = new DateTimeOffset(2026, 12, 14, 23, 0, 0, TimeSpan.Zero);
        var (token, account) = await GuestAsync();
        var reply = await RedeemAsync(token, code.ToUpperInvariant());
        Assert.Equal(("redeemedReward", "shield_cq_pwguards_code"), (reply["status"].AsString, reply["shield"].AsString));
        Assert.Equal(1, Backup(account.Id)["challenges"]["shield_cq_pwguards_code"]["completed_count"].AsInt);

        // Exactly the expiry time, which already counts as expired.
        m_Server.Clock.Now = new DateTimeOffset(2026, 12, 15, 0, 0, 0, TimeSpan.Zero);
        // A new guest is needed, since the first account has redeemed the code and could be
        // answered "alreadyRedeemed" instead.
        var (late, _) = await GuestAsync();
        Assert.Equal("notValid", (await RedeemAsync(late, code))["status"].AsString);
    }

    /// <summary>
    /// A code of only dashes is answered like an empty one, because nothing is left once the dashes
    /// are ignored. The last row fails on the account and not on the code: a new guest is not
    /// verified, and the next test joins the same competition with a verified one.
    /// </summary>
    [Theory]
    [InlineData("OUDE-CODE-2025", "notValid")]
    [InlineData("NIEMAND-KENT-MIJ", "doesntExist")]
    [InlineData("", "doesntExist")]
    [InlineData("---", "doesntExist")]
    [InlineData("wedstrijd2024", "competitionEnded")]
    [InlineData("WEDSTRIJD-2026", "userNotVerified")]
    public async Task Failures_and_competitions_answer_their_status(string code, string status)
    {
        var (token, _) = await GuestAsync();
        Assert.Equal(status, (await RedeemAsync(token, code))["status"].AsString);
    }

    [Fact]
    public async Task A_verified_player_joins_an_open_competition_and_a_class_code_joins_the_class_once()
    {
        var (token, account) = await GuestAsync();
        // Marks the account as verified directly in the repository, which takes the place of the
        // mail step.
        Repository.UpdateAccount(account with { Verified = true });
        var joined = await RedeemAsync(token, "wedstrijd-2026");
        Assert.Equal(("joinedCompetition", "Wachtwoordrace"), (joined["status"].AsString, joined["competition"].AsString));

        var teacher = await GuestAsync();
        string classCode = "K" + Guid.NewGuid().ToString("N")[..8].ToUpperInvariant();
        long classId = Repository.CreateClass("Groep 5b", classCode, teacher.Account.Id);
        // Respells the code as a player might: "KAB12CD34" is sent as "kab-12CD34" and must still
        // find the class.
        var first = await RedeemAsync(token, classCode[..3].ToLowerInvariant() + "-" + classCode[3..]);
        Assert.Equal(("joinedTeacherClass", "Groep 5b"), (first["status"].AsString, first["teacherClass"].AsString));
        Assert.Equal(classId, Repository.FindAccountById(account.Id)!.ClassId);
        // The membership must also reach the client, so the account details are requested through
        // the route as well.
        var details = await m_Server.CallAsync(FrameworkRoutes.GetUserDetails, token, ("username", account.Username));
        Assert.Equal("Groep 5b", details["class"]["name"].AsString);
        var again = await RedeemAsync(token, classCode);
        Assert.Equal(("alreadyInTeacherClass", "Groep 5b"), (again["status"].AsString, again["teacherClass"].AsString));
    }

    [Fact]
    public async Task The_event_bar_counts_its_base_and_every_backup_with_the_event_level_completed()
    {
        var (token, account) = await GuestAsync();
        var before = (await m_Server.CallAsync(APIEndPoints.GetPromoEventData, token))["events"];
        var promo = before[0];
        Assert.Equal((1, "EVENT_PWWEEK_NAME", "WACHTWOORD-WEEK"), (promo["id"].AsInt, promo["name"].AsString, promo["reward"]["code"].AsString));
        Assert.Equal("PWWEEK,SHOP:DISCOUNT:AVATAR_GLASSES_SUN:30,SHOP:ADD:AVATAR_GLASSES_SUN:1", promo["tags"].AsString);
        var bar = promo["community_bars"][0];
        Assert.Equal(("ev_pwweek", 1, 1000), (bar["associated_level_id"].AsString, bar["active"].AsInt, bar["target_amount"].AsInt));
        // The base amount is used for the count but must not appear in the reply.
        Assert.False(bar.ContainsKey(PromoEventRoutes.BaseAmountKey));
        long count = bar["current_amount"].AsLong;
        // Only a lower bound, because backups left in the shared store by other tests may count
        // too; the exact check below is made relative to this value.
        Assert.True(count >= 412);

        // State 2 is the completed level and adds one to the bar; the second account's state 1 is
        // merely started and must add nothing, hence count + 1 at the end.
        Repository.SetSaveBackup(account.Id, """{"leveldata":{"ev_pwweek":{"state":2,"checkpoint_index":0}}}""", DateTime.UtcNow);
        var (started, startedAccount) = await GuestAsync();
        Repository.SetSaveBackup(startedAccount.Id, """{"leveldata":{"ev_pwweek":{"state":1}}}""", DateTime.UtcNow);
        var after = (await m_Server.CallAsync(APIEndPoints.GetPromoEventData, started))["events"][0]["community_bars"][0];
        Assert.Equal(count + 1, after["current_amount"].AsLong);
    }

    [Fact]
    public async Task A_scheduled_code_leaves_the_accounts_list_once_it_is_redeemed()
    {
        var (token, account) = await GuestAsync();
        var json = JsonNode.NewObject();
        json["scheduled_rewards"] = JsonNode.NewObject();
        // The list is keyed by username, so the seed is built here, once the guest's random name
        // is known.
        json["scheduled_rewards"][account.Username] = JsonNode.Parse("""["PLAN-DEMO-001","PLAN-DEMO-002"]""");
        var seed = new CodeSeed(json);
        Assert.Equal("""["PLAN-DEMO-001","PLAN-DEMO-002"]""", JsonWriter.Write(seed.ScheduledRewardsOf(Repository, account)));
        Assert.Equal("redeemedReward", (await RedeemAsync(token, "plan-demo-001"))["status"].AsString);
        // The seed object is the same as before, so the shorter list comes from comparing its
        // codes with the redemptions in the repository at each call.
        Assert.Equal("""["PLAN-DEMO-002"]""", JsonWriter.Write(seed.ScheduledRewardsOf(Repository, account)));
    }
}
