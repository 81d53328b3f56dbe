/*
 * Puts the server under load while levels and accounts are being deleted, and checks how it
 * answers when storage fails. In the race test an owner keeps publishing, editing and deleting
 * levels, players write to the latest one, and short-lived accounts delete themselves in the
 * middle of their own requests. Outcomes are counted by route and compared with the codes allowed,
 * then the log and the database file are inspected. The last class uses a fixture with routes that
 * throw, to separate storage conflicts, which get a code, from bugs, which give a server error.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Nimbrel.Server.Api;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Xunit.Abstractions;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;
using FrameworkRoutes = Protocol.Routes.Framework.APIEndPoints;
using GameRoutes = Protocol.Routes.Game.APIEndPoints;

namespace Nimbrel.Server.Tests.Hostile;

/// <summary>
/// Levels and accounts deleted while others write to them, on a real server over loopback: every request gets its
/// route's reply, nothing reaches the log as a crash, and no row is left without its level or account.
/// </summary>
public sealed class DeleteRaceTests : IClassFixture<ServerFixture>
{
    private const string Document = """[{"name":"Sector 1","nodes":[]}]""";
    private const string Demo = """[{"type":1,"direction":1,"time":5}]""";
    private static readonly TimeSpan s_Duration = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Upper limits beside the time limit, so a fast machine stops on the counts and a slow one on
    /// the clock.
    /// </summary>
    private const int MaxOwnerRounds = 60, MaxRequestsPerClient = 400, Players = 6, DoomedAccounts = 6;

    private readonly ServerFixture m_Server;
    private readonly ITestOutputHelper m_Output;
    /// <summary>
    /// Filled from many tasks at once, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<(string Route, string Outcome), int> m_Outcomes = new();

    public DeleteRaceTests(ServerFixture server, ITestOutputHelper output)
    {
        m_Server = server;
        m_Output = output;
    }

    private async Task<string> GuestAsync()
    {
        var reply = await m_Server.CallAsync("registerdummy", null, ("username", "Racer" + Guid.NewGuid().ToString("N")[..8]));
        return reply["token"].AsString;
    }

    /// <summary>Sends one call and counts its outcome; the reply's single "error" (or the first code), or the HTTP status.</summary>
    private async Task<int> SendAsync(string route, string token, params (string Key, string? Value)[] body) =>
        (await CallAsync(route, token, body)).Code;

    /// <summary>
    /// Posts the sealed envelope directly to see the HTTP status as well. A status other than 200,
    /// or a reply that cannot be read, becomes a negative code: 500 gives -500, counted as "HTTP
    /// 500". No allowed list holds such an outcome, so it fails the test at the end.
    /// </summary>
    private async Task<(int Code, JsonNode? Reply)> CallAsync(string route, string token, params (string Key, string? Value)[] body)
    {
        var (status, reply) = await m_Server.PostRawAsync("/api/oauthcall", WebEnvelope.Seal(Envelope(route, body), PayloadCipher.RequestKeySet), token);
        int code = status != HttpStatusCode.OK || reply is null ? -(int)status
            : reply.ContainsKey("error") ? reply["error"].AsInt : Errors(reply)[0];
        m_Outcomes.AddOrUpdate((route, code < 0 ? "HTTP " + -code : "error " + code), 1, (_, n) => n + 1);
        return (code, reply);
    }

    [Fact]
    public async Task Deletes_that_race_writes_answer_each_request_with_its_code_and_leave_no_orphans()
    {
        string owner = await GuestAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => GuestAsync()));
        string image = Convert.ToBase64String(PngImage.Encode(8, 8, new byte[8 * 8 * 4]));
        // The code of the newest level, shared by the tasks below and empty until the first
        // upload. The owner alone writes it, and Volatile makes the others see the change.
        string current = "";
        // Fires two seconds after the time limit. The lanes of a doomed account do not watch the
        // stopwatch, so this is what bounds them in time.
        using var stop = new CancellationTokenSource(s_Duration + TimeSpan.FromSeconds(2));
        var clock = Stopwatch.StartNew();

        // Each round removes the levels it made, which keeps the owner below the quota that would
        // refuse later uploads.
        async Task OwnerAsync()
        {
            for (int round = 0; round < MaxOwnerRounds && clock.Elapsed < s_Duration; round++)
            {
                var (_, up) = await CallAsync(GameRoutes.SetCustomLevelData, owner, ("code", ""), ("name", "Race " + round), ("theme", "0"),
                    ("public", "1"), ("description", ""), ("creator_name", ""), ("editing", "0"), ("sectors", Document));
                string code = up!["code"].AsString;
                Volatile.Write(ref current, code);
                // Waits 0, 1 or 2 milliseconds in turn, so the delete meets the players' writes at
                // different moments.
                await Task.Delay(round % 3);
                // The edit (with a new thumbnail) and the delete go out together, as from two windows.
                var edit = CallAsync(GameRoutes.SetCustomLevelData, owner, ("code", code), ("name", "Race " + round + "b"), ("theme", "1"),
                    ("public", "1"), ("description", "edited"), ("creator_name", ""), ("editing", "1"), ("sectors", Document), ("image", image));
                await SendAsync(GameRoutes.DeleteCustomLevel, owner, ("code", code));
                // An edit that came after the delete made a new level of its own.
                if ((await edit).Reply?["code"].AsString is { Length: > 0 } edited && edited != code)
                    await SendAsync(GameRoutes.DeleteCustomLevel, owner, ("code", edited));
            }
        }

        // The seat shifts the cycle of four calls: seats 0 to 5 begin with cases 0, 1, 2, 3, 0 and
        // 1, so different routes run at the same time.
        async Task PlayerAsync(string token, int seat)
        {
            for (int i = 0; i < MaxRequestsPerClient && !stop.IsCancellationRequested && clock.Elapsed < s_Duration; i++)
            {
                // Read anew for each request. The level may be deleted before the request arrives,
                // and that is the case under test.
                string code = Volatile.Read(ref current);
                switch ((i + seat) % 4)
                {
                    case 0:
                        await SendAsync(GameRoutes.SetCustomLevelSaveData, token, ("level_code", code), ("favorited", "1"), ("rating", "2"), ("report", "0"));
                        break;
                    case 1:
                        await SendAsync(GameRoutes.SetCustomLevelPlayData, token, ("level_code", code), ("result", "1"), ("time", "10"), ("demo", Demo));
                        break;
                    case 2:
                        await SendAsync(FrameworkRoutes.SaveToDatabase, token, ("savegame", """{"steps":{"count":1}}"""));
                        break;
                    default:
                        await SendAsync(GameRoutes.GetAllCustomLevelMetadata, token, ("filter", ":new"), ("skip", "0"), ("amount", "10"));
                        break;
                }
            }
        }

        // Accounts deleted while their own token is busy saving, rating and running.
        async Task DoomedAsync()
        {
            string token = await GuestAsync();
            // Three lanes, one for each kind of write. Select is lazy, so it is the ToList at the
            // end that starts them; without it they would begin only at WhenAll, after the account
            // was deleted.
            var busy = Enumerable.Range(0, 3).Select(async lane =>
            {
                for (int i = 0; i < 40 && !stop.IsCancellationRequested; i++)
                {
                    string code = Volatile.Read(ref current);
                    int answer = lane switch
                    {
                        0 => await SendAsync(FrameworkRoutes.SaveToDatabase, token, ("savegame", """{"steps":{"count":2}}""")),
                        1 => await SendAsync(GameRoutes.SetCustomLevelSaveData, token, ("level_code", code), ("favorited", "0"), ("rating", "1"), ("report", "0")),
                        _ => await SendAsync(GameRoutes.SetCustomLevelPlayData, token, ("level_code", code), ("result", "2"), ("time", "10"), ("demo", Demo)),
                    };
                    // Once the account is gone its token no longer works, and the lane has nothing
                    // left to test.
                    if (answer == (int)WebAPIErrorCode.NotLoggedIn) return;
                }
            }).ToList();
            // Gives the lanes time to have requests under way when the delete goes out.
            await Task.Delay(20);
            await SendAsync(FrameworkRoutes.DeleteAccount, token, ("password", ""));
            await Task.WhenAll(busy);
        }

        // The doomed accounts follow one another, beside the owner and the players, so account
        // deletes are spread over the run.
        var doomed = Task.Run(async () =>
        {
            for (int i = 0; i < DoomedAccounts && clock.Elapsed < s_Duration; i++) await DoomedAsync();
        });
        // WhenAll runs through the sequence and so starts the players. An exception in any task,
        // such as a failed assertion, surfaces here.
        await Task.WhenAll(new[] { OwnerAsync(), doomed }.Concat(players.Select((t, seat) => PlayerAsync(t, seat))));

        // Written before the checks, so the counts are in the output when one of them fails.
        foreach (var ((route, outcome), count) in m_Outcomes.OrderBy(o => o.Key.Route).ThenBy(o => o.Key.Outcome))
            m_Output.WriteLine($"{route,-28} {outcome,-10} {count,6}");

        // 3 is the answer when the account behind the token is gone, 4 when the level is. Routes
        // that name no level may not answer 4. A route added to the race needs an entry here, or
        // the lookup below throws.
        var allowed = new Dictionary<string, int[]>
        {
            [GameRoutes.SetCustomLevelData] = new[] { 0, 3, 4 },
            [GameRoutes.DeleteCustomLevel] = new[] { 0, 4 },
            [GameRoutes.SetCustomLevelSaveData] = new[] { 0, 3, 4 },
            [GameRoutes.SetCustomLevelPlayData] = new[] { 0, 3, 4 },
            [GameRoutes.GetAllCustomLevelMetadata] = new[] { 0, 3 },
            [FrameworkRoutes.SaveToDatabase] = new[] { 0, 3 },
            [FrameworkRoutes.DeleteAccount] = new[] { 0, 3 },
        };
        foreach (var ((route, outcome), count) in m_Outcomes)
            Assert.True(allowed[route].Select(code => "error " + code).Contains(outcome), $"{route}: {count} x {outcome}");
        // The races did happen: rates and runs met levels that were gone.
        Assert.Contains(m_Outcomes.Keys, k => k.Route == GameRoutes.SetCustomLevelSaveData && k.Outcome == "error 4");
        // Likewise some saves must have come after their account was deleted; otherwise the run
        // proved nothing about accounts.
        Assert.Contains(m_Outcomes.Keys, k => k.Route == FrameworkRoutes.SaveToDatabase && k.Outcome == "error 3");

        // Both marks of a crash are looked for: the word in an exception's name and the indented
        // "at" of a stack trace.
        Assert.DoesNotContain(m_Server.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        AssertNoOrphans();
    }

    /// <summary>
    /// Reads the database file over a connection of its own, read-only so that the check changes
    /// nothing and without pooling so that the file is released afterwards.
    /// </summary>
    private void AssertNoOrphans()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = m_Server.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        c.Open();
        // Returns the first column of the first row as text, and an empty string when there is no
        // row.
        string Scalar(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        Assert.Equal("ok", Scalar("PRAGMA integrity_check;"));
        Assert.Equal("", Scalar("PRAGMA foreign_key_check;"));
        // Adds up the orphans in five tables by joining them by hand, so it also finds rows whose
        // reference is not declared as a foreign key. A single leftover row makes the sum other
        // than "0".
        Assert.Equal("0", Scalar("""
            SELECT (SELECT COUNT(*) FROM custom_level_user_data u WHERE NOT EXISTS (SELECT 1 FROM custom_levels l WHERE l.id = u.level_id)
                                                                   OR NOT EXISTS (SELECT 1 FROM accounts a WHERE a.id = u.account_id))
                 + (SELECT COUNT(*) FROM custom_level_plays p WHERE NOT EXISTS (SELECT 1 FROM custom_levels l WHERE l.id = p.level_id)
                                                               OR NOT EXISTS (SELECT 1 FROM accounts a WHERE a.id = p.account_id))
                 + (SELECT COUNT(*) FROM custom_level_images i WHERE NOT EXISTS (SELECT 1 FROM custom_levels l WHERE l.id = i.level_id))
                 + (SELECT COUNT(*) FROM save_backups b WHERE NOT EXISTS (SELECT 1 FROM accounts a WHERE a.id = b.account_id))
                 + (SELECT COUNT(*) FROM tokens t WHERE NOT EXISTS (SELECT 1 FROM accounts a WHERE a.id = t.account_id));
            """));
    }
}

/// <summary>A server with routes that fail the way storage and bugs do.</summary>
public sealed class FailingRouteServer : ServerFixture
{
    public const string Conflict = "test_conflict", Busy = "test_busy", Bug = "test_bug";

    protected override void AddRoutes(RouteTable routes)
    {
        // In SQLite, code 19 is a constraint violation and 5 a busy database. The routes are
        // public, so tests can call them without a token.
        routes.Add(Conflict, RouteAccess.Public, _ => throw new SqliteException("SQLite Error 19: 'FOREIGN KEY constraint failed'.", 19));
        routes.Add(Busy, RouteAccess.Public, _ => throw new SqliteException("SQLite Error 5: 'database is locked'.", 5));
        routes.Add(Bug, RouteAccess.Public, _ => throw new InvalidOperationException("a bug"));
    }
}

/// <summary>
/// Uses a fixture of its own, so the provoked failures stay out of the log that the race test
/// searches for exceptions.
/// </summary>
public sealed class LastResortTests : IClassFixture<FailingRouteServer>
{
    private readonly FailingRouteServer m_Server;

    public LastResortTests(FailingRouteServer server) => m_Server = server;

    /// <summary>
    /// A broken constraint (19) is answered with 4, as when a level vanished during a write; a
    /// locked database (5) is answered with 2.
    /// </summary>
    [Theory]
    [InlineData(FailingRouteServer.Conflict, 4)]
    [InlineData(FailingRouteServer.Busy, 2)]
    public async Task A_storage_conflict_is_answered_with_a_code_and_logged_as_one_warning_line(string route, int code)
    {
        var reply = await m_Server.CallAsync(route, null);
        Assert.Equal(new[] { code }, Errors(reply));
        Assert.Equal(code, reply["error"].AsInt);
        // Both cases write to the same log, so the line is picked by its own message. Single also
        // fails when the conflict is logged twice.
        string line = Assert.Single(m_Server.Log.Lines, l => l.Contains("'" + (code == 4 ? "FOREIGN KEY" : "database is locked"), StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_bug_is_still_a_server_error_with_its_stack_trace()
    {
        // Posted raw because the status is what counts here: the reply is a 500, not an envelope
        // with a code.
        var (status, _) = await m_Server.PostRawAsync("/api/call",
            WebEnvelope.Seal(Envelope(FailingRouteServer.Bug), PayloadCipher.RequestKeySet));
        Assert.Equal(HttpStatusCode.InternalServerError, status);
        // A bug must keep its type, message and trace in the log, where the expected storage
        // conflicts are cut down to one line.
        Assert.Contains(m_Server.Log.Lines, l => l.Contains("InvalidOperationException: a bug", StringComparison.Ordinal) && l.Contains("   at ", StringComparison.Ordinal));
    }
}
