/*
 * Calls the two save routes directly, without the game client, and checks what the server stores,
 * stamps, refuses and clears. GuestAsync makes a new user and returns the token that SetAsync and
 * GetAsync pass on, so each test starts without a backup. Time comes from the fixture's clock,
 * which tests move between calls and Dispose sets back.
 */
using Nimbrel.Server.Api;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Framework;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;

namespace Nimbrel.Server.Tests.Saves;

public sealed class SaveRouteTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly ServerFixture m_Server;

    public SaveRouteTests(ServerFixture server) => m_Server = server;

    public void Dispose() => m_Server.Clock.Now = null;

    private async Task<string> GuestAsync()
    {
        // The random part keeps names unique in the database that the tests of this class share.
        var reply = await m_Server.CallAsync("registerdummy", null, ("username", "Gast" + Guid.NewGuid().ToString("N")[..8]));
        Assert.Equal(new[] { 0 }, Errors(reply));
        return reply["token"].AsString;
    }

    private Task<JsonNode> SetAsync(string? token, string? saveGame) =>
        m_Server.CallAsync(APIEndPoints.SaveToDatabase, token, ("savegame", saveGame));

    private Task<JsonNode> GetAsync(string? token) => m_Server.CallAsync(APIEndPoints.LoadFromDatabase, token);

    [Fact]
    public async Task Each_user_keeps_one_backup_of_their_own_with_the_servers_timestamp()
    {
        string ann = await GuestAsync(), bob = await GuestAsync();
        m_Server.Clock.Now = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

        // The client sends a stamp from 2000, but the reply must carry the server's time.
        var set = await SetAsync(ann, """{"steps":{"count":1},"timestamp":"2000-01-01 00:00:00"}""");
        Assert.Equal(new[] { 0 }, Errors(set));
        Assert.Equal((0, "2026-03-04 05:06:07"), (set["error"].AsInt, set["timestamp"].AsString));
        Assert.Equal(0, (await SetAsync(ann, """{"steps":{"count":2}}"""))["error"].AsInt);
        Assert.Equal(new[] { 0 }, Errors(await SetAsync(bob, """{"steps":{"count":9}}""")));

        var got = await GetAsync(ann);
        Assert.Equal(new[] { 0 }, Errors(got));
        Assert.Equal(0, got["error"].AsInt);
        // The exact text shows that the second backup replaced the first whole: nothing is merged,
        // and the old timestamp is gone.
        Assert.Equal("""{"steps":{"count":2}}""", JsonWriter.Write(got["savegame"]));
        Assert.Equal(9, (await GetAsync(bob))["savegame"]["steps"]["count"].AsInt);
    }

    [Fact]
    public async Task Shields_get_the_server_time_when_their_count_rises_and_keep_it_otherwise()
    {
        string token = await GuestAsync();
        m_Server.Clock.Now = new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero);
        // a starts at 1 and is stamped on 1 May. b rises from 0 to 1 on 2 May. c first appears
        // with 2 that day and rises to 3 on 3 May, so it takes the later stamp.
        await SetAsync(token, """{"challenges":{"a":{"completed_count":1,"progress":0},"b":{"completed_count":0,"progress":3}}}""");
        m_Server.Clock.Now = new DateTimeOffset(2026, 5, 2, 11, 30, 0, TimeSpan.Zero);
        // The client's own stamp is never kept.
        await SetAsync(token, """{"challenges":{"a":{"completed_count":1,"progress":0,"last_completed_at":"2030-01-01 00:00:00"},"b":{"completed_count":1,"progress":0},"c":{"completed_count":2,"progress":0}}}""");
        m_Server.Clock.Now = new DateTimeOffset(2026, 5, 3, 12, 0, 0, TimeSpan.Zero);
        // Sends no stamps at all, so those of a and b must be carried over from the backup stored
        // before.
        await SetAsync(token, """{"challenges":{"a":{"completed_count":1,"progress":0},"b":{"completed_count":1,"progress":0},"c":{"completed_count":3,"progress":0}}}""");

        var challenges = (await GetAsync(token))["savegame"]["challenges"];
        Assert.Equal(("2026-05-01 10:00:00", "2026-05-02 11:30:00", "2026-05-03 12:00:00"),
            (challenges["a"]["last_completed_at"].AsString, challenges["b"]["last_completed_at"].AsString, challenges["c"]["last_completed_at"].AsString));
    }

    [Fact]
    public async Task No_backup_yet_is_data_not_found()
    {
        var got = await GetAsync(await GuestAsync());
        Assert.Equal(new[] { (int)WebAPIErrorCode.DataNotFound }, Errors(got));
        Assert.Equal(4, got["error"].AsInt);
        // The field is left out altogether, so a client can tell a missing backup from an empty
        // one.
        Assert.False(got.ContainsKey("savegame"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"steps\":")]
    [InlineData("oversized")]
    public async Task A_bad_or_oversized_backup_is_refused_and_keeps_the_stored_one(string? saveGame)
    {
        string token = await GuestAsync();
        await SetAsync(token, """{"steps":{"count":5}}""");
        // Attribute arguments must be constants, so a marker word stands for the long text. The
        // result is valid JSON, 8 characters over the cap, so only its length can cause the
        // refusal.
        if (saveGame == "oversized") saveGame = "{\"x\":\"" + new string('a', SaveRoutes.MaxSaveGameLength) + "\"}";

        var set = await SetAsync(token, saveGame);
        Assert.Equal(new[] { 301 }, Errors(set));
        Assert.Equal(301, set["error"].AsInt);
        // The good backup from the start must survive each refusal.
        Assert.Equal(5, (await GetAsync(token))["savegame"]["steps"]["count"].AsInt);
    }

    [Fact]
    public async Task Both_routes_need_a_valid_token()
    {
        // A token of 60 characters that was never issued, and below it a request with no token,
        // both give error 3.
        Assert.Equal(new[] { 3 }, Errors(await m_Server.CallAsync(APIEndPoints.LoadFromDatabase, new string('Z', 60))));
        var (_, reply) = await m_Server.PostRawAsync("/api/call",
            Protocol.Envelope.WebEnvelope.Seal(Envelope(APIEndPoints.SaveToDatabase, ("savegame", "{}")), Protocol.Cipher.PayloadCipher.RequestKeySet));
        Assert.Equal(new[] { 3 }, Errors(reply!));
    }

    [Fact]
    public async Task Missions_of_periods_that_ended_since_the_backup_are_cleared_on_restore()
    {
        string token = await GuestAsync();
        // Wednesday 4 March: the day, the week and the month all end before 1 April.
        m_Server.Clock.Now = new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);
        await SetAsync(token, """
            {"missions":{"forever":{"completed":true,"progress":3,"claimed":true,"mission_frequency":0},
                         "daily":{"completed":true,"progress":3,"claimed":true,"mission_frequency":1},
                         "monthly":{"completed":true,"progress":1,"claimed":false,"mission_frequency":3}}}
            """);

        // One second into the next day: the daily mission's period is over, while the monthly one
        // still runs and frequency 0 stays claimed.
        m_Server.Clock.Now = new DateTimeOffset(2026, 3, 5, 0, 0, 1, TimeSpan.Zero);
        JsonNode missions = (await GetAsync(token))["savegame"]["missions"];
        Assert.True(missions["forever"]["claimed"].AsBool);
        // Clearing resets the three state fields but keeps the frequency.
        Assert.Equal("""{"completed":false,"progress":0,"claimed":false,"mission_frequency":1}""", JsonWriter.Write(missions["daily"]));
        Assert.True(missions["monthly"]["completed"].AsBool);

        // Exactly midnight already counts as the new month. No backup was sent in between, so the
        // same stored save now gives a different answer.
        m_Server.Clock.Now = new DateTimeOffset(2026, 4, 1, 0, 0, 0, TimeSpan.Zero);
        Assert.False((await GetAsync(token))["savegame"]["missions"]["monthly"]["completed"].AsBool);
    }

}
