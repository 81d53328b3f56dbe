using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Platform.Http;
using Nimbrel.Server;
using Nimbrel.Server.Storage;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Quillon.WebAPI;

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

    private NimbrelServer m_Server = null!;
    private string m_Directory = "";
    private string m_Token = "";
    private string m_Ping = "";
    private string m_Search = "";

    [GlobalSetup]
    public void Setup()
    {
        // The request layer's random filler and the HTTP service belong to a world.
        Engine.Runtime.World.CreateNew();
        m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-level-list-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Directory);
        m_Server = NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Directory, "server.db"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
        var registered = WebEnvelope.Open(SendAsync(Envelope("registerdummy", ("username", "Bench Maker")), null).GetAwaiter().GetResult().Text,
            PayloadCipher.ReplyKeySet) ?? throw new InvalidOperationException("registerdummy: no reply");
        m_Token = registered["token"].AsString;
        var maker = m_Server.Repository.FindAccountByName("Bench Maker")!;
        var start = new DateTime(2026, 1, 5, 8, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < Levels; i++)
        {
            var created = start.AddMinutes(i);
            bool stored = m_Server.Repository.InsertCustomLevel(new CustomLevelRecord
            {
                Code = Code(i), Name = s_Words[i % s_Words.Length] + " " + i.ToString(CultureInfo.InvariantCulture),
                Description = "Een level om te meten.", Public = true, CreatorId = maker.Id,
                Sectors = """[{"name":"Sector 1","nodes":[]}]""", CreatedAtUtc = created, PublishedAtUtc = created,
            }) == StoreResult.Ok;
            if (!stored) throw new InvalidOperationException("level " + i + " was not stored");
        }
        m_Ping = Envelope("ping");
        // One word in eight: 1,250 levels match, newest first.
        m_Search = Envelope("getallcustomlevelmetadata", ("filter", "toren"), ("skip", "40"), ("amount", Page.ToString(CultureInfo.InvariantCulture)));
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
    public void Cleanup()
    {
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(m_Directory, recursive: true);
    }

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
        var reply = await SendAsync(data, levels > 0 ? m_Token : null);
        if (!reply.IsSuccess) throw new InvalidOperationException(reply.Error);
        JsonNode json = WebEnvelope.Open(reply.Text, PayloadCipher.ReplyKeySet) ?? throw new InvalidOperationException("reply does not decipher");
        if (json["error"].AsInt != 0 || json["errors"][0].AsInt != 0) throw new InvalidOperationException("refused: " + JsonWriter.Write(json));
        if (levels > 0 && json["metadata"].Count != levels) throw new InvalidOperationException("a short page: " + json["metadata"].Count);
    }

    private Task<HttpResponse> SendAsync(string data, string? token)
    {
        var request = new HttpRequest(HttpVerb.Post, m_Server.Address + (token == null ? "/api/call" : "/api/oauthcall"));
        if (token != null) request.Headers["Authorization"] = "Bearer " + token;
        request.Form.Add(new(WebEnvelope.FormField, data));
        return HttpService.SendAsync(request);
    }

    private static string Envelope(string route, params (string Key, string Value)[] body)
    {
        var envelope = WebAPI.JoinRouteAndBody(route, body.Length == 0 ? null : body.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)), "nl");
        return WebAPI.EncryptPostBody(envelope);
    }
}
