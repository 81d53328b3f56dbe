/*
 * Checks that the level routes accept integers in one spelling only. For each odd spelling the
 * test makes two accounts and a level, then goes through the integer fields. It sends a valid body
 * with "4" in the field, which must succeed, and the same body with the odd spelling, which must
 * give 301.
 */
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;
using GameRoutes = Protocol.Routes.Game.APIEndPoints;

namespace Nimbrel.Server.Tests.CustomLevels;

/// <summary>Every integer field of every route, given a number that is not written canonically: the validation code.</summary>
public sealed class IntegerFieldRouteTests : IClassFixture<ServerFixture>
{
    private const string Demo = """[{"type":1,"direction":1,"time":3}]""";
    private readonly ServerFixture m_Server;

    public IntegerFieldRouteTests(ServerFixture server) => m_Server = server;

    public static TheoryData<string> NotCanonical() => new() { "+4", " 4", "4 ", "4.0", "1e1", "0x4", "\u0664", "4\0", "" };

    private static readonly string[] s_Fields = { "theme", "rating", "report", "result", "time", "skip", "amount" };

    /// <summary>A valid body for the route of <paramref name="field"/>, with that field replaced.</summary>
    private static (string Route, (string, string?)[] Body) Call(string field, string value, string code)
    {
        (string Key, string? Value)[] body;
        string route;
        switch (field)
        {
            case "theme":
                route = GameRoutes.SetCustomLevelData;
                body = new (string, string?)[] { ("code", ""), ("name", "Getallen"), ("theme", "0"), ("public", "1"), ("description", ""),
                    ("creator_name", ""), ("editing", "0"), ("sectors", """[{"name":"Sector 1","nodes":[]}]""") };
                break;
            case "rating" or "report":
                route = GameRoutes.SetCustomLevelSaveData;
                body = new (string, string?)[] { ("level_code", code), ("favorited", "1"), ("rating", "2"), ("report", "1") };
                break;
            case "result" or "time":
                route = GameRoutes.SetCustomLevelPlayData;
                body = new (string, string?)[] { ("level_code", code), ("result", "2"), ("time", "10"), ("demo", Demo) };
                break;
            // Serves "skip" and "amount". A new field without a case of its own would land here,
            // match no key and never be sent, so the test would see error 0 where it expects 301.
            default:
                route = GameRoutes.GetAllCustomLevelMetadata;
                body = new (string, string?)[] { ("filter", ":new"), ("skip", "0"), ("amount", "4") };
                break;
        }
        // Keeps the order and the other values: Call("time", "4", code) sends result "2", time "4"
        // and the demo unchanged.
        return (route, body.Select(p => p.Key == field ? (p.Key, value) : p).ToArray());
    }

    [Theory]
    [MemberData(nameof(NotCanonical))]
    public async Task A_number_not_written_canonically_is_refused_in_every_integer_field(string value)
    {
        // The maker uploads and the player does the rest. New accounts for each spelling leave the
        // maker with two levels, the target and the canonical "theme" upload, well within the
        // quota of five.
        string maker = (await m_Server.CallAsync("registerdummy", null, ("username", "Maker" + Guid.NewGuid().ToString("N")[..8])))["token"].AsString;
        string player = (await m_Server.CallAsync("registerdummy", null, ("username", "Speler" + Guid.NewGuid().ToString("N")[..8])))["token"].AsString;
        var (levelRoute, levelBody) = Call("theme", "0", "");
        string code = (await m_Server.CallAsync(levelRoute, maker, levelBody))["code"].AsString;

        foreach (string field in s_Fields)
        {
            // "4" is valid in each of them.
            var (route, canonical) = Call(field, "4", code);
            // Proves that the rest of the body is valid, so the 301 that follows can only come
            // from the spelling.
            Assert.Equal(0, (await m_Server.CallAsync(route, field == "theme" ? maker : player, canonical))["error"].AsInt);

            var (_, body) = Call(field, value, code);
            JsonNode reply = await m_Server.CallAsync(route, field == "theme" ? maker : player, body);
            Assert.True(reply["error"].AsInt == 301, $"{field} = \"{value}\": error {reply["error"].AsInt}");
            Assert.Equal(new[] { 301 }, Errors(reply));
        }
    }
}
