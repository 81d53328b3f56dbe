using BenchmarkDotNet.Attributes;
using Engine.Platform.Http;
using Protocol.Json;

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

    private BenchLocalServer m_Local = null!;
    private string m_Login = "";
    private string m_Ping = "";

    [GlobalSetup]
    public void Setup()
    {
        m_Local = BenchLocalServer.Start("server");
        var register = BenchLocalServer.Envelope("register", ("username", "Bench Speler"), ("password", "Geheim12345"), ("password_confirm", "Geheim12345"),
            ("residence", "Utrecht"), ("email", "bench@voorbeeld.nl"));
        var registered = m_Local.SendAsync(register).GetAwaiter().GetResult();
        if (registered.IsSuccess && ErrorOf(registered) is { } failure) throw new InvalidOperationException("register: " + failure);
        m_Login = BenchLocalServer.Envelope("login", ("username", "Bench Speler"), ("password", "Geheim12345"));
        m_Ping = BenchLocalServer.Envelope("ping");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Local.DisposeAsync().AsTask().GetAwaiter().GetResult();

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
        if (ErrorOf(await m_Local.SendAsync(data)) is { } error) throw new InvalidOperationException(error);
    }

    /// <summary>None when the reply's first error code is 0; else what is wrong.</summary>
    private static string? ErrorOf(HttpResponse reply)
    {
        JsonNode errors = BenchLocalServer.Open(reply)["errors"];
        return errors.IsArray && errors.Count > 0 && errors[0].AsInt == 0 ? null : "error codes " + JsonWriter.Write(errors);
    }
}
