/*
 * Tests the routes by which a teacher makes class quest codes and reports plays, and by which a
 * student redeems a code. SeededServerFixture starts the server with demo data and keeps one token
 * per account; the test class wraps each route in a helper whose defaults form a valid request, so
 * a test changes only the value it is about. Replies are checked first and then, where something
 * should be stored, the server's repository is read directly. The tests share that repository and
 * its clock, so counts and balances are compared with a value taken beforehand.
 */
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Game;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;

namespace Nimbrel.Server.Tests.ClassQuests;

/// <summary>The server with the seed's teacher, players and classes.</summary>
public sealed class SeededServerFixture : ServerFixture
{
    /// <summary>
    /// The tests find "Juf Demo", "Speler Demo" and the class "Groep 7" by name, so they depend on
    /// this seed.
    /// </summary>
    protected override bool SeedDemo => true;

    /// <summary>
    /// Keyed by account name only: once a login has succeeded, later calls get the same token
    /// whatever password they pass.
    /// </summary>
    private readonly Dictionary<string, string> m_Tokens = new();

    /// <summary>A token of a seeded account, logged in once by its password.</summary>
    public async Task<string> LoginAsync(string name, string password)
    {
        if (m_Tokens.TryGetValue(name, out var token)) return token;
        var reply = await CallAsync("login", null, ("username", name), ("password", password));
        // A list holding just 0 means success. A refused login stops here, before anything is
        // cached.
        Assert.Equal(new[] { 0 }, Errors(reply));
        return m_Tokens[name] = reply["token"].AsString;
    }
}

public sealed class ClassQuestRouteTests : IClassFixture<SeededServerFixture>, IDisposable
{
    private const string Items = """{"MONEY_DEBIT":25}""";
    private const string Shield = "shield_cq_pwguards_code";

    private readonly SeededServerFixture m_Server;

    public ClassQuestRouteTests(SeededServerFixture server) => m_Server = server;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. The clock belongs to
    /// the shared fixture, so a time fixed by one test would otherwise carry over into the next.
    /// </summary>
    public void Dispose() => m_Server.Clock.Now = null;

    private Task<string> TeacherAsync() => m_Server.LoginAsync("Juf Demo", "Demo2026Juf");

    private Task<string> StudentAsync() => m_Server.LoginAsync("Speler Demo", "Demo2026Speler");

    /// <summary>
    /// The number of days is a string so that tests can send malformed values such as "14.0" or an
    /// empty one.
    /// </summary>
    private Task<JsonNode> CreateAsync(string token, string items = Items, string shield = Shield, string days = "14", string type = "classquest") =>
        m_Server.CallAsync(APIEndPoints.CreateReward, token, ("expiration_days", days), ("reward_items", items), ("shield_id", shield),
            ("name", "KlassequestJuf Demo"), ("type", type));

    private Task<JsonNode> PlayAsync(string token, string classId, string kids = "25", string seconds = "600", string level = "cq_pwguards") =>
        m_Server.CallAsync(APIEndPoints.ImpactData, token, ("reference_id", level), ("teacher_class_id", classId),
            ("amount_of_kids", kids), ("completed_time", seconds));

    /// <summary>
    /// Looked up by name because the seed, not the test, decides the id.
    /// </summary>
    private long TeacherId => m_Server.Server.Repository.FindAccountByName("Juf Demo")!.Id;

    [Fact]
    public async Task A_teachers_code_is_stored_with_its_items_shield_and_expiry_and_a_second_one_differs()
    {
        string token = await TeacherAsync();
        var now = new DateTimeOffset(2026, 11, 2, 9, 30, 0, TimeSpan.Zero);
        // With the clock fixed, the expiry can be compared exactly as now plus 14 days, without a
        // tolerance.
        m_Server.Clock.Now = now;

        var reply = await CreateAsync(token, """{"MONEY_DEBIT":25,"ITEM_KEY":1}""");
        Assert.Equal(new[] { 0 }, Errors(reply));
        Assert.Equal(0, reply["error"].AsInt);
        string code = reply["code"].AsString;
        Assert.Equal(10, code.Length);

        var stored = m_Server.Server.Repository.FindRewardCode(code);
        Assert.NotNull(stored);
        Assert.Equal(("classquest", Shield, TeacherId), (stored.Kind, stored.ShieldId, stored.CreatedBy!.Value));
        Assert.Equal(now.UtcDateTime.AddDays(14), stored.ExpiresAtUtc);
        var rewards = JsonNode.Parse(stored.RewardsJson)!;
        // The count of 2 shows that the stored rewards hold the two requested items and nothing
        // else.
        Assert.Equal((25, 1, 2), (rewards["MONEY_DEBIT"].AsInt, rewards["ITEM_KEY"].AsInt, rewards.Count));

        Assert.NotEqual(code, (await CreateAsync(token))["code"].AsString);
        // A code without a shield is a code of items alone.
        Assert.Equal("", m_Server.Server.Repository.FindRewardCode((await CreateAsync(token, shield: ""))["code"].AsString)!.ShieldId);
    }

    /// <summary>
    /// Each row breaks one thing and keeps the rest valid: an unknown item, an amount of 0, 1001,
    /// 2.5 or "25" as text, an array instead of an object, text that is not JSON, 0 or 61 days,
    /// days that are not a whole number, and another type. Columns follow the parameters of the
    /// test: items, shield, days, type.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { """{"ITEM_GOLD_BAR":25}""", Shield, "14", "classquest" },
        { """{"MONEY_DEBIT":0}""", Shield, "14", "classquest" },
        { """{"MONEY_DEBIT":1001}""", Shield, "14", "classquest" },
        { """{"MONEY_DEBIT":2.5}""", Shield, "14", "classquest" },
        { """{"MONEY_DEBIT":"25"}""", Shield, "14", "classquest" },
        { """["MONEY_DEBIT"]""", Shield, "14", "classquest" },
        { "not json", Shield, "14", "classquest" },
        { Items, Shield, "0", "classquest" },
        { Items, Shield, "61", "classquest" },
        { Items, Shield, "14.0", "classquest" },
        { Items, Shield, "", "classquest" },
        { Items, Shield, "14", "reward" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_code_of_unknown_items_bad_amounts_or_expiry_is_refused_and_nothing_stored(string items, string shield, string days, string type)
    {
        var reply = await CreateAsync(await TeacherAsync(), items, shield, days, type);
        Assert.Equal(new[] { (int)WebAPIErrorCode.InvalidData }, Errors(reply));
        Assert.False(reply.ContainsKey("code"));
    }

    [Fact]
    public async Task An_unknown_shield_answers_error_1_and_a_students_token_makes_no_code()
    {
        // This refusal is read from the reply's error field, whereas a student's token gives
        // InvalidData in the list of errors.
        var unknown = await CreateAsync(await TeacherAsync(), shield: "shield_made_up");
        Assert.Equal(1, unknown["error"].AsInt);
        Assert.False(unknown.ContainsKey("code"));

        var student = await CreateAsync(await StudentAsync());
        Assert.Equal(new[] { (int)WebAPIErrorCode.InvalidData }, Errors(student));
        Assert.False(student.ContainsKey("code"));
    }

    [Fact]
    public async Task Impact_data_is_stored_for_the_teachers_own_class_only()
    {
        string token = await TeacherAsync();
        var repository = m_Server.Server.Repository;
        long own = repository.ClassesOfTeacher(TeacherId).First(c => c.Name == "Groep 7").Id;

        // The random endings keep the user name and the class code unique in the repository that
        // the tests share.
        Assert.Equal(StoreResult.Ok, repository.CreateAccount(new AccountRecord { Username = "Meester Ander" + Guid.NewGuid().ToString("N")[..6], IsTeacher = true }, out long otherTeacher));
        long foreign = repository.CreateClass("Groep 5", "K5ANDER" + Guid.NewGuid().ToString("N")[..4], otherTeacher);
        // The repository receives only the hash, while the request carries the plain token. This
        // gives the new teacher a session without a login call.
        string otherToken = AccessTokens.Create();
        repository.AddToken(otherTeacher, AccessTokens.HashOf(otherToken));

        // Counted beforehand so that plays already stored for this teacher do not affect the
        // result.
        int before = repository.ClassQuestPlaysOfTeacher(TeacherId).Count;
        // Both values lie on the edge of what is accepted: 100 children pass and 101 are refused
        // below, 0 seconds pass and -5 are refused.
        Assert.Equal(new[] { 0 }, Errors(await PlayAsync(token, own.ToString(), kids: "100", seconds: "0")));
        // The calls start while the array is being built and are awaited one by one afterwards, so
        // they may overlap. Their order does not matter, as each must be refused: another
        // teacher's class, an unknown class, 101 and -1 children, negative time, an unknown level
        // and a student's token.
        foreach (var refused in new[]
        {
            PlayAsync(token, foreign.ToString()), PlayAsync(token, "999999"), PlayAsync(token, own.ToString(), kids: "101"),
            PlayAsync(token, own.ToString(), kids: "-1"), PlayAsync(token, own.ToString(), seconds: "-5"),
            PlayAsync(token, own.ToString(), level: "no_such_level"), PlayAsync(await StudentAsync(), own.ToString()),
        })
            Assert.Equal(new[] { (int)WebAPIErrorCode.InvalidData }, Errors(await refused));
        // The other teacher's own class is theirs to report.
        Assert.Equal(new[] { 0 }, Errors(await PlayAsync(otherToken, foreign.ToString())));

        var plays = repository.ClassQuestPlaysOfTeacher(TeacherId);
        // One more than before proves that only the accepted play was stored. The next check takes
        // the last entry as the newest, so it relies on the repository listing plays in the order
        // they came.
        Assert.Equal(before + 1, plays.Count);
        Assert.Equal((own, "cq_pwguards", 100, 0L), (plays[^1].ClassId, plays[^1].LevelId, plays[^1].AmountOfKids, plays[^1].CompletedTime));
        Assert.Single(repository.ClassQuestPlaysOfTeacher(otherTeacher));
    }

    [Fact]
    public async Task A_code_made_by_the_seeded_teacher_and_redeemed_by_the_seeded_student_gives_25_databits_and_the_shield()
    {
        var code = (await CreateAsync(await TeacherAsync()))["code"].AsString;
        // Ten characters are split five and five, so ABCDEFGHIJ is shown as ABCDE-FGHIJ. The first
        // redemption also sends it in lower case, so the route has to accept both the hyphen and
        // the other case.
        string shown = code[..5] + "-" + code[5..];
        string student = await StudentAsync();
        long studentId = m_Server.Server.Repository.FindAccountByName("Speler Demo")!.Id;
        int before = MoneyOf(studentId);

        var redeemed = await m_Server.CallAsync(APIEndPoints.RedeemUserCode, student, ("code", shown.ToLowerInvariant()));
        Assert.Equal(("redeemedReward", Shield), (redeemed["status"].AsString, redeemed["shield"].AsString));
        Assert.Equal(before + 25, MoneyOf(studentId));
        var backup = JsonNode.Parse(m_Server.Server.Repository.GetSaveBackup(studentId)!.SaveGame)!;
        // The shield is recorded in the saved game as a challenge completed once.
        Assert.Equal(1, backup["challenges"][Shield]["completed_count"].AsInt);
        Assert.Equal("alreadyRedeemed", (await m_Server.CallAsync(APIEndPoints.RedeemUserCode, student, ("code", shown)))["status"].AsString);
        // The second attempt must leave the balance at the value after the first, so the 25 are
        // paid only once.
        Assert.Equal(before + 25, MoneyOf(studentId));
    }

    /// <summary>
    /// Adds up MONEY_DEBIT over the inventory entries of the saved game and skips entries without
    /// it: entries of 10 and 25 with an ITEM_KEY between them give 35. An account without a backup
    /// counts as 0, so the balance can be read before the first redemption.
    /// </summary>
    private int MoneyOf(long account)
    {
        var backup = m_Server.Server.Repository.GetSaveBackup(account);
        if (backup is null) return 0;
        var items = JsonNode.Parse(backup.SaveGame)!["inventory"]["items"];
        return items.Where(e => e.IsObject && e.ContainsKey("MONEY_DEBIT")).Sum(e => e["MONEY_DEBIT"].AsInt);
    }
}
