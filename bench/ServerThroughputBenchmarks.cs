using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Platform.Http;
using Nimbrel.Server;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Quillon.WebAPI;

namespace Nimbrel.Bench;

/// <summary>
/// 16 concurrent clients against the local server: "login" (PBKDF2 with the production work factor)
/// next to the enciphered "ping" route, each invocation 64 requests; and one client's "ping" round trip.
/// Every reply is deciphered and must carry error code 0: the server answers errors with HTTP 200.
/// </summary>
public class ServerThroughputBenchmarks
{
    private const int Clients = 16;
    private const int PerClient = 4;

    private NimbrelServer m_Server = null!;
    private string m_Directory = "";
    private string m_Login = "";
    private string m_Ping = "";

    [GlobalSetup]
    public void Setup()
    {
        // The request layer's random filler and the HTTP service belong to a world.
        Engine.Runtime.World.CreateNew();
        m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Directory);
        m_Server = NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Directory, "server.db"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
        var register = Envelope("register", ("username", "Bench Speler"), ("password", "Geheim12345"), ("password_confirm", "Geheim12345"),
            ("residence", "Utrecht"), ("email", "bench@voorbeeld.nl"));
        var registered = SendAsync(register).GetAwaiter().GetResult();
        if (registered.IsSuccess && ErrorOf(registered) is { } failure) throw new InvalidOperationException("register: " + failure);
        m_Login = Envelope("login", ("username", "Bench Speler"), ("password", "Geheim12345"));
        m_Ping = Envelope("ping");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(m_Directory, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Clients * PerClient)]
    public Task Ping() => RunClients(m_Ping);

    [Benchmark(OperationsPerInvoke = Clients * PerClient)]
    public Task Login() => RunClients(m_Login);

    [Benchmark]
    public Task PingOneClient() => SendCheckedAsync(m_Ping);

    private Task RunClients(string data) => Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
    {
        for (int i = 0; i < PerClient; i++) await SendCheckedAsync(data);
    }));

    private async Task SendCheckedAsync(string data)
    {
        var reply = await SendAsync(data);
        if (!reply.IsSuccess) throw new InvalidOperationException(reply.Error);
        if (ErrorOf(reply) is { } error) throw new InvalidOperationException(error);
    }

    /// <summary>None when the reply deciphers and its first error code is 0; else what is wrong.</summary>
    private static string? ErrorOf(HttpResponse reply)
    {
        JsonNode? json = WebEnvelope.Open(reply.Text, PayloadCipher.ReplyKeySet);
        if (json is null) return "reply does not decipher";
        JsonNode errors = json["errors"];
        return errors.IsArray && errors.Count > 0 && errors[0].AsInt == 0 ? null : "error codes " + JsonWriter.Write(errors);
    }

    private Task<HttpResponse> SendAsync(string data)
    {
        var request = new HttpRequest(HttpVerb.Post, m_Server.Address + "/api/call");
        request.Form.Add(new(WebEnvelope.FormField, data));
        return HttpService.SendAsync(request);
    }

    private static string Envelope(string route, params (string Key, string Value)[] body)
    {
        var envelope = WebAPI.JoinRouteAndBody(route, body.Length == 0 ? null : body.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)), "nl");
        return WebAPI.EncryptPostBody(envelope);
    }
}
