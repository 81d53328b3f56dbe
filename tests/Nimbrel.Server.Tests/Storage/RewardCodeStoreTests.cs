/*
 * Runs the repository's reward code and class quest methods against a real SQLite file in a
 * temporary folder. xUnit creates the class anew for each test, so the constructor gives each one
 * its own migrated database and codes or accounts cannot collide between tests. Account supplies
 * the ids that redemptions and plays are stored under.
 */
using Microsoft.Data.Sqlite;
using Nimbrel.Server.Storage;

namespace Nimbrel.Server.Tests.Storage;

/// <summary>Reward codes: found however they are typed, redeemed once per account even when two requests race.</summary>
public sealed class RewardCodeStoreTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("nimbrel-codes-").FullName;
    private readonly SqliteServerRepository m_Store;

    public RewardCodeStoreTests()
    {
        m_Store = new SqliteServerRepository(Path.Combine(m_Root, "server.db"), TimeProvider.System);
        m_Store.Migrate();
    }

    public void Dispose()
    {
        // The store and the pooled connections have to let go of the file before the folder can be
        // deleted on Windows.
        m_Store.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Root, recursive: true); } catch (IOException) { }
    }

    private long Account(string name)
    {
        // A failed creation stops the test here, before a useless id reaches the later calls.
        Assert.Equal(StoreResult.Ok, m_Store.CreateAccount(new AccountRecord { Username = name }, out long id));
        return id;
    }

    [Theory]
    [InlineData("NIM-BIT-050")]
    [InlineData("nimbit050")]
    [InlineData("Nim-Bit-0-50")]
    public void A_code_is_found_without_its_dashes_in_any_case(string typed)
    {
        var expires = new DateTime(2027, 1, 10, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(StoreResult.Ok, m_Store.InsertRewardCode(new RewardCodeRecord
        {
            Code = "NIM-BIT-050", RewardsJson = """{"MONEY_DEBIT":50}""", ShieldId = "shield_code", ExpiresAtUtc = expires,
        }));
        // The typed text differs from the stored code in case and in where its dashes stand:
        // "Nim-Bit-0-50" and "NIM-BIT-050" both come down to the same letters and digits.
        var found = m_Store.FindRewardCode(typed);
        Assert.NotNull(found);
        // The code comes back as it was inserted, not as it was typed.
        Assert.Equal("NIM-BIT-050", found.Code);
        Assert.Equal("""{"MONEY_DEBIT":50}""", found.RewardsJson);
        Assert.Equal(expires, found.ExpiresAtUtc);
        Assert.Null(m_Store.FindRewardCode("NIM-BIT-051"));
        // Inserting follows the same rule as finding, so "nimbit050" counts as a duplicate of
        // "NIM-BIT-050" and is refused.
        Assert.Equal(StoreResult.CodeTaken, m_Store.InsertRewardCode(new RewardCodeRecord { Code = "nimbit050" }));
    }

    [Fact]
    public async Task Of_many_racing_redemptions_by_one_account_exactly_one_wins_another_account_still_can()
    {
        long first = Account("Eerste"), second = Account("Tweede");
        m_Store.InsertRewardCode(new RewardCodeRecord { Code = "KLASSEQUEST1" });
        var at = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Eight pool threads try at once, so a check followed by a separate write could let two
        // through. The lower-case spelling also has to land on the code stored in capitals.
        bool[] wins = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => m_Store.TryMarkRewardCodeRedeemed(first, "klassequest1", at))));
        Assert.Single(wins, w => w);
        Assert.True(m_Store.HasRedeemedRewardCode(first, "KLASSEQUEST1"));
        Assert.False(m_Store.HasRedeemedRewardCode(second, "KLASSEQUEST1"));
        // A redemption belongs to the pair of account and code, so the first account's win does
        // not use the code up for the second.
        Assert.True(m_Store.TryMarkRewardCodeRedeemed(second, "KLASSEQUEST1", at));
    }

    [Fact]
    public void Class_quest_plays_are_kept_per_teacher()
    {
        long teacher = Account("Juf"), other = Account("Meester");
        long klass = m_Store.CreateClass("Groep 7", "ABC123", teacher);
        var at = new DateTime(2027, 1, 2, 9, 30, 0, DateTimeKind.Utc);
        Assert.Equal(StoreResult.Ok, m_Store.AddClassQuestPlay(new ClassQuestPlayRecord(teacher, klass, "cq_pwguards", 25, 600, at)));
        // The expected record is built afresh, so the comparison goes by value and the teacher,
        // class, quest, both numbers and the time must come back as stored.
        Assert.Equal([new ClassQuestPlayRecord(teacher, klass, "cq_pwguards", 25, 600, at)], m_Store.ClassQuestPlaysOfTeacher(teacher));
        Assert.Empty(m_Store.ClassQuestPlaysOfTeacher(other));
    }
}
