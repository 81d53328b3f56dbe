using System.Globalization;
using BenchmarkDotNet.Attributes;
using Nimbrel.Server.Storage;
using Protocol.Json;

namespace Nimbrel.Bench;

/// <summary>
/// 16 concurrent clients against the local server holding 10,000 public community levels: the level list
/// ("getallcustomlevelmetadata") with a search text, a page of 20, next to the enciphered "ping" route, each
/// invocation 64 requests. Every reply is deciphered and must carry error 0 and, for the list, a full page.
/// </summary>
public class CustomLevelListBenchmarks
{
    private const int Clients = 16;
    private const int PerClient = 4;
    private const int Levels = 10_000;
    private const int Page = 20;
    private static readonly string[] s_Words = { "brug", "toren", "doolhof", "kasteel", "rivier", "wolk", "grot", "trein" };

    private BenchLocalServer m_Local = null!;
    private string m_Token = "";
    private string m_Ping = "";
    private string m_Search = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Local = BenchLocalServer.Start("level-list");
        m_Token = m_Local.RegisterGuest("Bench Maker");
        var maker = m_Local.Server.Repository.FindAccountByName("Bench Maker")!;
        var start = new DateTime(2026, 1, 5, 8, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < Levels; i++)
        {
            var created = start.AddMinutes(i);
            bool stored = m_Local.Server.Repository.InsertCustomLevel(new CustomLevelRecord
            {
                Code = Code(i), Name = s_Words[i % s_Words.Length] + " " + i.ToString(CultureInfo.InvariantCulture),
                Description = "Een level om te meten.", Public = true, CreatorId = maker.Id,
                Sectors = """[{"name":"Sector 1","nodes":[]}]""", CreatedAtUtc = created, PublishedAtUtc = created,
            }) == StoreResult.Ok;
            if (!stored) throw new InvalidOperationException("level " + i + " was not stored");
        }
        m_Ping = BenchLocalServer.Envelope("ping");
        // One word in eight: 1,250 levels match, newest first.
        m_Search = BenchLocalServer.Envelope("getallcustomlevelmetadata", ("filter", "toren"), ("skip", "40"), ("amount", Page.ToString(CultureInfo.InvariantCulture)));
        SendCheckedAsync(m_Search, Page).GetAwaiter().GetResult();
    }

    /// <summary>A code of the pattern XXX-XXX-XXX from the level-code alphabet.</summary>
    private static string Code(int i)
    {
        const string alphabet = Nimbrel.Server.Api.CustomLevelRoutes.CodeAlphabet;
        var c = new char[11];
        int n = i;
        for (int k = 10; k >= 0; k--)
        {
            if (k is 3 or 7) { c[k] = '-'; continue; }
            c[k] = alphabet[n % alphabet.Length];
            n /= alphabet.Length;
        }
        return new string(c);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Local.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(Baseline = true, OperationsPerInvoke = Clients * PerClient)]
    public Task Ping() => RunClients(m_Ping, 0);

    [Benchmark(OperationsPerInvoke = Clients * PerClient)]
    public Task SearchLevels() => RunClients(m_Search, Page);

    private Task RunClients(string data, int levels) => Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
    {
        for (int i = 0; i < PerClient; i++) await SendCheckedAsync(data, levels);
    }));

    private async Task SendCheckedAsync(string data, int levels)
    {
        // The list needs the player's token; "ping" goes without, as the game sends it.
        JsonNode json = BenchLocalServer.Open(await m_Local.SendAsync(data, levels > 0 ? m_Token : null));
        if (json["error"].AsInt != 0 || json["errors"][0].AsInt != 0) throw new InvalidOperationException("refused: " + JsonWriter.Write(json));
        if (levels > 0 && json["metadata"].Count != levels) throw new InvalidOperationException("a short page: " + json["metadata"].Count);
    }
}
