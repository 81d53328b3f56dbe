/*
 * Drives the custom level routes through a running server that the tests of the class share. Each
 * test registers accounts with random names, uploads levels through the helpers and reads the
 * result back through the list and fetch routes, so a change is judged by what players then see.
 * Replies carry an "error" number: 0 for success, 301 for input that fails validation and 4 for a
 * level that is gone or hidden from the caller. Lists that span players can hold levels of other
 * tests, so they are mostly checked with Contains, or after moving the shared clock.
 */
using System.Net;
using Nimbrel.Server.Api;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;
using Protocol.Routes.Game;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;

namespace Nimbrel.Server.Tests.CustomLevels;

/// <summary>
/// xUnit makes a new instance for each test but keeps one fixture for the class, so accounts,
/// levels and the clock carry over from test to test.
/// </summary>
public sealed class CustomLevelRouteTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// One sector without nodes, enough to be accepted as a level. It is written without spaces
    /// because the first test compares it with the text that JsonWriter makes of the fetched
    /// sectors.
    /// </summary>
    private const string Document = """[{"name":"Sector 1","nodes":[]}]""";
    private readonly ServerFixture m_Server;

    public CustomLevelRouteTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// The clock belongs to the shared fixture. A time left set by one test would date the levels
    /// of the next, so it is cleared after each.
    /// </summary>
    public void Dispose() => m_Server.Clock.Now = null;

    /// <summary>
    /// Registers an account and returns what later calls need. For an admin the stored account is
    /// changed after its token was issued, so the tests rely on the server reading the type from
    /// the account and not from the token.
    /// </summary>
    private async Task<(string Token, long Id, string Name)> PlayerAsync(bool admin = false)
    {
        // Eight hex digits keep the name unique in the shared database and let a search on it find
        // this account's levels alone.
        string name = "Speler" + Guid.NewGuid().ToString("N")[..8];
        var reply = await m_Server.CallAsync("registerdummy", null, ("username", name));
        Assert.Equal(new[] { 0 }, Errors(reply));
        var account = m_Server.Server.Repository.FindAccountByName(name)!;
        if (admin) m_Server.Server.Repository.UpdateAccount(account with { Type = "admin" });
        return (reply["token"].AsString, account.Id, name);
    }

    /// <summary>
    /// Sends the form fields as strings, so a test can also pass text that is no number. The
    /// defaults make a new public level; to replace one, pass its code together with editing "1".
    /// </summary>
    private Task<JsonNode> UploadAsync(string token, string name, string isPublic = "1", string code = "", string editing = "0",
        string sectors = Document, string? image = null, string creatorName = "")
    {
        var body = new List<(string, string?)>
        {
            ("code", code), ("name", name), ("theme", "0"), ("public", isPublic), ("description", "Een level"),
            ("creator_name", creatorName), ("editing", editing), ("sectors", sectors),
        };
        // Without a picture the field is left out altogether, which is not the same request as one
        // with an empty image.
        if (image is not null) body.Add(("image", image));
        return m_Server.CallAsync(APIEndPoints.SetCustomLevelData, token, body.ToArray());
    }

    /// <summary>
    /// For tests that need a level to exist first: it stops the test at once when the upload fails,
    /// where UploadAsync hands back any reply for the caller to judge.
    /// </summary>
    private async Task<string> NewLevelAsync(string token, string name, string isPublic = "1")
    {
        var reply = await UploadAsync(token, name, isPublic);
        Assert.Equal(0, reply["error"].AsInt);
        Assert.Equal(new[] { 0 }, Errors(reply));
        // The second argument prints the offending code when the check fails.
        Assert.True(CustomLevelRoutes.IsLevelCode(reply["code"].AsString), reply["code"].AsString);
        return reply["code"].AsString;
    }

    /// <summary>
    /// Asserts success before returning the metadata, so a test of refused paging has to call the
    /// route itself. The default of 50 is the largest amount accepted; the paging test shows 51
    /// refused.
    /// </summary>
    private async Task<JsonNode> ListAsync(string token, string filter, int skip = 0, int amount = 50)
    {
        var reply = await m_Server.CallAsync(APIEndPoints.GetAllCustomLevelMetadata, token,
            ("filter", filter), ("skip", skip.ToString()), ("amount", amount.ToString()));
        Assert.Equal(0, reply["error"].AsInt);
        return reply["metadata"];
    }

    /// <summary>
    /// Keeps the order of the reply, so an Assert.Equal on the result checks the sorting as well as
    /// the content.
    /// </summary>
    private static string[] Codes(JsonNode list) => list.Select(m => m["code"].AsString).ToArray();

    private Task<JsonNode> GetAsync(string token, string code) => m_Server.CallAsync(APIEndPoints.GetCustomLevelData, token, ("code", code));

    /// <summary>
    /// Reports one run of a level. Result "1" counts as a clear and "2" as a play only, as the
    /// totals in the first test show; the demo is the JSON list of moves.
    /// </summary>
    private Task<JsonNode> PlayAsync(string token, string code, string result, string time, string demo) =>
        m_Server.CallAsync(APIEndPoints.SetCustomLevelPlayData, token, ("level_code", code), ("result", result), ("time", time), ("demo", demo));

    /// <summary>
    /// Four zero bytes for each pixel, so Png(16) encodes 1024 bytes of pixel data. The result is
    /// base64, the form the image field takes.
    /// </summary>
    private static string Png(int side) => Convert.ToBase64String(PngImage.Encode(side, side, new byte[side * side * 4]));

    [Fact]
    public async Task A_private_level_is_its_creators_until_published_then_others_find_play_and_clear_it()
    {
        var a = await PlayerAsync();
        var b = await PlayerAsync();
        // The upload names b as creator, yet the list below shows a: the creator comes from the
        // account behind the token, not from the field.
        var up = await UploadAsync(a.Token, "Grot van Ans", isPublic: "0", creatorName: b.Name);
        string code = up["code"].AsString;
        Assert.Equal(0, up["error"].AsInt);

        var mine = await ListAsync(a.Token, ":my");
        Assert.Equal(new[] { code }, Codes(mine));
        Assert.Equal((a.Name, a.Id, 0), (mine[0]["creator_name"].AsString, mine[0]["creator_id"].AsLong, mine[0]["public"].AsInt));
        // A private level must stay out of the newest list and out of a search for its exact name,
        // and a direct fetch answers 4, the same code as for a deleted level.
        Assert.DoesNotContain(code, Codes(await ListAsync(b.Token, ":new")));
        Assert.DoesNotContain(code, Codes(await ListAsync(b.Token, "Grot van Ans")));
        Assert.Equal(4, (await GetAsync(b.Token, code))["error"].AsInt);

        // Editing with the level's own code must keep that code, so links and play data stay
        // attached while the level becomes public.
        Assert.Equal(code, (await UploadAsync(a.Token, "Grot van Ans", "1", code, "1"))["code"].AsString);
        Assert.Contains(code, Codes(await ListAsync(b.Token, ":new")));
        // The search matches any part of the name. Exact equality holds here because no other test
        // in the class uses a name containing "rot van A".
        Assert.Equal(new[] { code }, Codes(await ListAsync(b.Token, "rot van A")));
        var got = await GetAsync(b.Token, code);
        Assert.Equal((0, Document), (got["error"].AsInt, JsonWriter.Write(got["sectors"])));
        // Uploading, listing and fetching are not plays: the count is still zero, and b has not
        // completed anything.
        Assert.Equal((0L, false), (got["metadata"]["play_count"].AsLong, got["metadata"]["user_data"]["completed"].AsBool));

        const string twoMoves = """[{"type":1,"direction":1,"time":300},{"type":2,"direction":0,"time":900}]""";
        // The fastest of the three runs, at 700, but with result 2. It raises play_count to 1 and
        // must not become the best run.
        Assert.Equal(0, (await PlayAsync(b.Token, code, "2", "700", """[{"type":1,"direction":1,"time":300}]"""))["error"].AsInt);
        Assert.Equal(0, (await PlayAsync(b.Token, code, "1", "1500", twoMoves))["error"].AsInt);
        // The creator's own run counts too. At 900 it beats b's 1500, so the totals end at three
        // plays and two clears with a holding the best.
        Assert.Equal(0, (await PlayAsync(a.Token, code, "1", "900", twoMoves))["error"].AsInt);
        var meta = (await GetAsync(b.Token, code))["metadata"];
        Assert.Equal((3L, 2L), (meta["play_count"].AsLong, meta["clear_count"].AsLong));
        var best = meta["best_playdata"];
        // The action count of 2 is the number of moves in the winning demo.
        Assert.Equal((a.Name, a.Id, 2, 900L), (best["username"].AsString, best["user_id"].AsLong, best["action_count"].AsInt, best["time"].AsLong));
        // Completion belongs to the player who asks: b's second run cleared the level, even though
        // a holds the best time.
        Assert.True(meta["user_data"]["completed"].AsBool);
        // The list reads a page's runs and the player's data in bulk: the same as the level's own reply.
        var listed = await ListAsync(b.Token, code);
        Assert.Equal(1, listed.Count);
        Assert.Equal(JsonWriter.Write(best), JsonWriter.Write(listed[0]["best_playdata"]));
        Assert.Equal(JsonWriter.Write(meta["user_data"]), JsonWriter.Write(listed[0]["user_data"]));
    }

    [Fact]
    public async Task Only_the_owner_or_an_admin_replaces_or_deletes_a_level()
    {
        var a = await PlayerAsync();
        var b = await PlayerAsync();
        var admin = await PlayerAsync(admin: true);
        string code = await NewLevelAsync(a.Token, "Van Ans");

        // An edit of someone else's level is not refused. It is stored as a new level of b's own
        // under a new code, and the next checks show that the original kept its name.
        var copy = await UploadAsync(b.Token, "Van Bob", "1", code, "1");
        Assert.Equal(0, copy["error"].AsInt);
        Assert.NotEqual(code, copy["code"].AsString);
        Assert.Equal("Van Ans", (await GetAsync(a.Token, code))["metadata"]["name"].AsString);
        Assert.Equal(b.Name, (await GetAsync(b.Token, copy["code"].AsString))["metadata"]["creator_name"].AsString);

        // An admin does replace the level in place: code and creator stay, only the content
        // changes.
        Assert.Equal(code, (await UploadAsync(admin.Token, "Nagekeken", "1", code, "1"))["code"].AsString);
        var edited = (await GetAsync(a.Token, code))["metadata"];
        Assert.Equal(("Nagekeken", a.Name), (edited["name"].AsString, edited["creator_name"].AsString));

        var refused = await m_Server.CallAsync(APIEndPoints.DeleteCustomLevel, b.Token, ("code", code));
        // Any error will do here. The fetch that follows is what proves the level survived the
        // refused delete.
        Assert.NotEqual(0, refused["error"].AsInt);
        Assert.Equal(0, (await GetAsync(b.Token, code))["error"].AsInt);
        var deleted = await m_Server.CallAsync(APIEndPoints.DeleteCustomLevel, a.Token, ("code", code));
        Assert.Equal((0, code), (deleted["error"].AsInt, deleted["info"]["code"].AsString));
        // Once deleted, the level is gone for its owner as well.
        Assert.Equal(4, (await GetAsync(a.Token, code))["error"].AsInt);
        Assert.Equal(0, (await m_Server.CallAsync(APIEndPoints.DeleteCustomLevel, admin.Token, ("code", copy["code"].AsString)))["error"].AsInt);
    }

    [Fact]
    public async Task The_quota_refuses_the_sixth_level_and_is_reported()
    {
        var a = await PlayerAsync();
        // All five are private, which shows that unpublished levels use up the quota too.
        for (int i = 0; i < 5; i++) await NewLevelAsync(a.Token, "Level " + i, "0");
        var sixth = await UploadAsync(a.Token, "Te veel");
        Assert.NotEqual(0, sixth["error"].AsInt);
        // On this refusal the code field carries a text key in place of a level code, so a caller
        // must look at the error before using the code.
        Assert.Equal("LEVELEDITOR_POPUP_MAXLEVELS_REACHED_TEXT", sixth["code"].AsString);
        var quota = await m_Server.CallAsync(APIEndPoints.GetUserLevelDataInfo, a.Token);
        Assert.Equal((0, 5, 5), (quota["error"].AsInt, quota["maxAmountOfLevels"].AsInt, quota["userLevels"].AsInt));
        // The refused upload left nothing behind.
        Assert.Equal(5, (await ListAsync(a.Token, ":my")).Count);
    }

    [Fact]
    public async Task Own_levels_page_newest_first_and_bad_paging_is_refused()
    {
        // Twelve levels are needed to fill three pages, and an ordinary account is stopped at
        // five, so this one is an admin.
        var admin = await PlayerAsync(admin: true);
        var codes = new List<string>();
        // Even numbers are public and odd ones private; ":my" must list both kinds in one
        // sequence.
        for (int i = 0; i < 12; i++) codes.Add(await NewLevelAsync(admin.Token, "Pagina " + i, i % 2 == 0 ? "1" : "0"));
        codes.Reverse();
        var pages = new List<string>();
        // Pages of 5, 5 and 2 levels. Joined they must equal the full list in order, which fails
        // if a page repeats or skips a level.
        foreach (int skip in new[] { 0, 5, 10 }) pages.AddRange(Codes(await ListAsync(admin.Token, ":my", skip, 5)));
        Assert.Equal(codes, pages);

        // Just outside the accepted range of 1 to 50 on both sides, then a negative skip, a skip
        // that is no number and an empty amount.
        foreach (var (skip, amount) in new[] { ("0", "0"), ("0", "51"), ("-1", "5"), ("x", "5"), ("0", "") })
        {
            var reply = await m_Server.CallAsync(APIEndPoints.GetAllCustomLevelMetadata, admin.Token, ("filter", ":my"), ("skip", skip), ("amount", amount));
            Assert.Equal(301, reply["error"].AsInt);
        }
    }

    [Fact]
    public async Task A_search_is_literal_text_over_name_code_and_creator()
    {
        var a = await PlayerAsync();
        string tag = Guid.NewGuid().ToString("N")[..6];
        // Percent and underscore are wildcards in SQL LIKE. Taken as such, "50%_" would also find
        // the "50ab" level made next; taken literally it finds only this one.
        string literal = await NewLevelAsync(a.Token, "Zoek 50%_ " + tag);
        await NewLevelAsync(a.Token, "Zoek 50ab " + tag);
        // The quote and the SQL after it must be stored and searched as plain text. The searches
        // below would fail if the table had been dropped.
        await NewLevelAsync(a.Token, "Zoek 5 " + tag + "'; DROP TABLE custom_levels; --");

        Assert.Equal(new[] { literal }, Codes(await ListAsync(a.Token, "50%_")));
        // None of the three names contains the account name, so all three are found through their
        // creator.
        Assert.Equal(3, (await ListAsync(a.Token, a.Name)).Count);
        Assert.Equal(new[] { literal }, Codes(await ListAsync(a.Token, literal)));
        Assert.Single(await ListAsync(a.Token, "DROP TABLE custom_levels; --"));
        // An unknown filter yields an empty list with error 0, not a refusal, since ListAsync
        // asserts success.
        Assert.Empty(await ListAsync(a.Token, ":unknownfilter" + tag));
    }

    [Fact]
    public async Task The_search_and_newest_list_follow_edits_choices_runs_renames_unpublishing_and_deletes()
    {
        var a = await PlayerAsync();
        var b = await PlayerAsync();
        var repository = m_Server.Server.Repository;
        // Later than the other tests' levels, so it heads the newest list.
        m_Server.Clock.Now = new DateTimeOffset(2040, 1, 2, 9, 0, 0, TimeSpan.Zero);
        string tag = Guid.NewGuid().ToString("N")[..6];
        string code = await NewLevelAsync(a.Token, "Rivier " + tag);
        // Letters match whatever their case: the first word is swapped in case and the hex tag is
        // in capitals.
        Assert.Equal(new[] { code }, Codes(await ListAsync(b.Token, "rIVIER " + tag.ToUpperInvariant())));
        Assert.Equal(code, Codes(await ListAsync(b.Token, ":new", amount: 1))[0]);

        // After the rename the old name must stop matching as well as the new one start, so no
        // stale search text may remain.
        await UploadAsync(a.Token, "Brug " + tag, "1", code, "1");
        Assert.Empty(await ListAsync(b.Token, "Rivier " + tag));
        Assert.Equal(new[] { code }, Codes(await ListAsync(b.Token, "Brug " + tag)));

        // Choices and a cleared run by b, so the listed metadata has to pick up writes that do not
        // touch the level itself.
        await m_Server.CallAsync(APIEndPoints.SetCustomLevelSaveData, b.Token, ("level_code", code), ("favorited", "1"), ("rating", "2"), ("report", "0"));
        await PlayAsync(b.Token, code, "1", "800", """[{"type":1,"direction":1,"time":300}]""");
        var listed = (await ListAsync(b.Token, tag))[0];
        Assert.Equal((true, 2, 1L, 1L, b.Name), (listed["user_data"]["favorited"].AsBool, listed["user_data"]["rating"].AsInt,
            listed["play_count"].AsLong, listed["clear_count"].AsLong, listed["best_playdata"]["username"].AsString));
        // List and fetch must give the same metadata to the same player, down to the order in
        // which the fields are written.
        Assert.Equal(JsonWriter.Write((await GetAsync(b.Token, code))["metadata"]), JsonWriter.Write(listed));
        // The favourite is b's alone; for a, the same level shows none.
        Assert.False((await ListAsync(a.Token, tag))[0]["user_data"]["favorited"].AsBool);

        // The creator's and the runner's new names show and are searched.
        string maker = "Maker" + tag, runner = "Loper" + tag;
        // The accounts are renamed directly in the repository, with no level route involved, so
        // the list has to notice a change of account by itself. Both tokens go on working under
        // the new names.
        repository.UpdateAccount(repository.FindAccountById(a.Id)! with { Username = maker });
        repository.UpdateAccount(repository.FindAccountById(b.Id)! with { Username = runner });
        listed = await ListAsync(b.Token, maker);
        Assert.Equal((code, maker, runner), (Codes(listed).Single(), listed[0]["creator_name"].AsString, listed[0]["best_playdata"]["username"].AsString));

        // Unpublishing takes the level out of the search and the newest list but leaves it in its
        // creator's own. Publishing again brings it back under the same code.
        await UploadAsync(a.Token, "Brug " + tag, "0", code, "1");
        Assert.Empty(await ListAsync(b.Token, tag));
        Assert.DoesNotContain(code, Codes(await ListAsync(b.Token, ":new")));
        Assert.Equal(new[] { code }, Codes(await ListAsync(a.Token, ":my")));
        await UploadAsync(a.Token, "Brug " + tag, "1", code, "1");
        Assert.Equal(new[] { code }, Codes(await ListAsync(b.Token, tag)));
        await m_Server.CallAsync(APIEndPoints.DeleteCustomLevel, a.Token, ("code", code));
        Assert.Empty(await ListAsync(b.Token, tag));
        Assert.DoesNotContain(code, Codes(await ListAsync(b.Token, ":new")));
    }

    [Fact]
    public async Task Bad_documents_pictures_codes_and_play_data_are_refused()
    {
        var a = await PlayerAsync();
        string code = await NewLevelAsync(a.Token, "Goed");
        // A PNG opens with an 8-byte signature and a 25-byte header chunk, so byte 40 is the last
        // byte of the second chunk's type. Flipping it leaves the size and header intact and
        // spoils that chunk.
        string corrupt = Png(16);
        byte[] bytes = Convert.FromBase64String(corrupt);
        bytes[40] ^= 0xFF;
        // Among these are text that is not base64, a picture of 300 on a side where 256 is
        // accepted elsewhere, and the picture with the flipped byte.
        string[] badImages = { "aGVsbG8=", "%%%", Png(300), Convert.ToBase64String(bytes) };
        foreach (string image in badImages) Assert.Equal(301, (await UploadAsync(a.Token, "Plaatje", image: image))["error"].AsInt);
        // Brackets and quotes add four characters to a string that already has the maximum length,
        // so the text is just over the limit while still valid JSON.
        string bigSectors = "[\"" + new string('a', CustomLevelRoutes.MaxSectorsLength) + "\"]";
        // Next to the long text: an object where a list is needed, a list cut short, and nothing
        // at all.
        foreach (string sectors in new[] { bigSectors, "{}", "[1,", "" })
            Assert.Equal(301, (await UploadAsync(a.Token, "Groot", sectors: sectors))["error"].AsInt);
        // A malformed code is refused outright, unlike a well-formed code of another player's
        // level, which leads to a copy.
        Assert.Equal(301, (await UploadAsync(a.Token, "Code", code: "../etc/passwd", editing: "1"))["error"].AsInt);
        // Only "Goed" is there, so none of the refused uploads was stored.
        Assert.Equal(1, (await ListAsync(a.Token, ":my")).Count);

        // Each row is result, time and demo with one value out of bounds: results 0 and 5, a
        // negative time, an object as demo, then a move with an unknown type, an unknown
        // direction, a negative time or no time.
        string[][] badPlays =
        {
            new[] { "0", "10", "[]" }, new[] { "5", "10", "[]" }, new[] { "1", "-1", "[]" }, new[] { "1", "10", "{}" },
            new[] { "1", "10", """[{"type":3,"direction":0,"time":1}]""" }, new[] { "1", "10", """[{"type":1,"direction":9,"time":1}]""" },
            new[] { "1", "10", """[{"type":1,"direction":0,"time":-5}]""" }, new[] { "1", "10", """[{"type":1,"direction":0}]""" },
        };
        foreach (string[] p in badPlays) Assert.Equal(301, (await PlayAsync(a.Token, code, p[0], p[1], p[2]))["error"].AsInt);
        // Refused runs must not be counted either.
        Assert.Equal(0L, (await GetAsync(a.Token, code))["metadata"]["play_count"].AsLong);
        // The code has the right form but names no level, so the answer is 4 and not 301.
        Assert.Equal(4, (await PlayAsync(a.Token, "AAA-AAA-AAA", "1", "10", "[]"))["error"].AsInt);
    }

    [Fact]
    public async Task Documents_with_lists_over_the_games_bounds_are_refused_and_not_stored()
    {
        var a = await PlayerAsync();
        // Joins n copies with commas: Many("0", 3) gives "0,0,0".
        static string Many(string item, int n) => string.Join(",", Enumerable.Repeat(item, n));
        // Three documents hold one very long list each, in a node, in linked_sectors and in
        // linked_levelobjects. The fourth nests 100,000 brackets, which would exhaust the stack of
        // a recursive reader without a depth limit, and a stack overflow ends a .NET process.
        string[] hostile =
        {
            "[{\"name\":\"S\",\"nodes\":[{\"type_id\":\"0000\",\"levelobjects\":[" + Many("0", 24_000) + "]}]}]",
            "[{\"name\":\"S\",\"nodes\":[{\"type_id\":\"0000\"}],\"levelobjects\":[{\"type_id\":\"0000\",\"node_id\":0,\"linked_sectors\":[" + Many("0", 24_000) + "]}]}]",
            "[{\"name\":\"S\",\"nodes\":[{\"type_id\":\"0000\"}],\"levelobjects\":[{\"type_id\":\"0100\",\"linked_levelobjects\":[" + Many("{\"levelobject_id\":0}", 20_000) + "]}]}]",
            new string('[', 100_000) + new string(']', 100_000),
        };
        foreach (string sectors in hostile) Assert.Equal(301, (await UploadAsync(a.Token, "Vijandig", sectors: sectors))["error"].AsInt);
        Assert.Equal(0, (await ListAsync(a.Token, ":my")).Count);
    }

    [Fact]
    public async Task A_thumbnail_is_served_as_png_under_a_name_that_changes_with_each_upload()
    {
        var a = await PlayerAsync();
        string image = Png(256);
        string code = (await UploadAsync(a.Token, "Met plaatje", image: image))["code"].AsString;
        string first = (await GetAsync(a.Token, code))["metadata"]["image"].AsString;
        Assert.StartsWith(m_Server.Server.Address + "/storage/levels/", first, StringComparison.Ordinal);

        // The doubled slash before "storage" must reach the same picture as the address in the
        // metadata.
        using (var response = await m_Server.Http.GetAsync(first.Replace("/storage/", "//storage/", StringComparison.Ordinal)))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            // The bytes come back exactly as uploaded, without being encoded again.
            Assert.Equal(Convert.FromBase64String(image), await response.Content.ReadAsByteArrayAsync());
        }
        // A new picture gets a new name, so a client that caches by address cannot go on showing
        // the old one. The old address must then answer 404.
        await UploadAsync(a.Token, "Met plaatje", "1", code, "1", image: Png(64));
        string second = (await GetAsync(a.Token, code))["metadata"]["image"].AsString;
        Assert.NotEqual(first, second);
        using var old = await m_Server.Http.GetAsync(first);
        Assert.Equal(HttpStatusCode.NotFound, old.StatusCode);
        // The escaped slash stops the client from folding the ".." away before sending, so the
        // server itself has to turn the path down.
        using var traversal = await m_Server.Http.GetAsync(m_Server.Server.Address + "/storage/levels/..%2Fserver.db");
        Assert.Equal(HttpStatusCode.NotFound, traversal.StatusCode);
    }

    [Fact]
    public async Task Players_choices_are_kept_and_lists_follow_favourites_ratings_and_weeks()
    {
        var a = await PlayerAsync();
        var b = await PlayerAsync();
        // A Wednesday. The later jump goes to one second past midnight UTC on Monday 17 March,
        // which moves the level from this week's list to last week's.
        m_Server.Clock.Now = new DateTimeOffset(2031, 3, 12, 10, 0, 0, TimeSpan.Zero);
        string code = await NewLevelAsync(a.Token, "Deze week");

        var saved = await m_Server.CallAsync(APIEndPoints.SetCustomLevelSaveData, b.Token,
            ("level_code", code), ("favorited", "1"), ("rating", "4"), ("report", "5"));
        Assert.Equal(0, saved["error"].AsInt);
        var mine = (await GetAsync(b.Token, code))["metadata"]["user_data"];
        Assert.Equal((true, 4, 5), (mine["favorited"].AsBool, mine["rating"].AsInt, mine["report"].AsInt));
        Assert.Equal(new[] { code }, Codes(await ListAsync(b.Token, ":favorites")));
        // Favourites are kept for each player: b's choice must not show in a's list.
        Assert.Empty(await ListAsync(a.Token, ":favorites"));
        Assert.Equal(code, Codes(await ListAsync(b.Token, ":rating3"))[0]);
        // Each row spoils one field. A rating of 3 is refused although 2 and 4 are accepted, so a
        // simple range check would not do.
        foreach (var (rating, report) in new[] { ("3", "0"), ("0", "8"), ("x", "0") })
        {
            var bad = await m_Server.CallAsync(APIEndPoints.SetCustomLevelSaveData, b.Token,
                ("level_code", code), ("favorited", "0"), ("rating", rating), ("report", report));
            Assert.Equal(301, bad["error"].AsInt);
        }

        Assert.Contains(code, Codes(await ListAsync(b.Token, ":weekly")));
        Assert.DoesNotContain(code, Codes(await ListAsync(b.Token, ":weeklyprev")));
        m_Server.Clock.Now = new DateTimeOffset(2031, 3, 17, 0, 0, 1, TimeSpan.Zero);
        Assert.DoesNotContain(code, Codes(await ListAsync(b.Token, ":weekly")));
        Assert.Contains(code, Codes(await ListAsync(b.Token, ":weeklyprev")));
        Assert.Contains(code, Codes(await ListAsync(b.Token, ":quickplay")));
    }
}
