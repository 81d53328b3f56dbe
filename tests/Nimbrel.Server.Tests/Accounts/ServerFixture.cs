using System.Net;
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Api;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;

namespace Nimbrel.Server.Tests.Accounts;

/// <summary>A real server on a free loopback port with its own database, and a bare enciphering client.</summary>
public class ServerFixture : IAsyncLifetime
{
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-server-tests-" + Guid.NewGuid().ToString("N"));

    public NimbrelServer Server { get; private set; } = null!;

    public string DatabasePath => Path.Combine(m_Directory, "server.db");

    public HttpClient Http { get; } = new(new HttpClientHandler { AllowAutoRedirect = false });

    public CapturingLoggerProvider Log { get; } = new();

    /// <summary>The server's clock: the system's until a test sets it.</summary>
    public SettableClock Clock { get; } = new();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_Directory);
        Server = await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = DatabasePath,
            PasswordIterations = 1000,
            MinimumLogLevel = MinimumLogLevel,
            LogProvider = Log,
            Clock = Clock,
            SeedDemo = SeedDemo,
        }, AddRoutes);
    }

    protected virtual LogLevel MinimumLogLevel => LogLevel.Warning;

    /// <summary>Whether the demo accounts (and their mails) are seeded.</summary>
    protected virtual bool SeedDemo => false;

    /// <summary>Further routes of a test's own (none here).</summary>
    protected virtual void AddRoutes(RouteTable routes) { }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    public static JsonNode Envelope(string route, params (string Key, string? Value)[] body)
    {
        var e = JsonNode.NewObject();
        e["route"] = route;
        var b = JsonNode.NewObject();
        foreach (var (k, v) in body) b[k] = v;
        b["language"] = "nl";
        e["body"] = b;
        e["zout"] = new string('Q', 60);
        return e;
    }

    /// <summary>Posts the sealed envelope; returns the HTTP status and the deciphered reply (none when it is not one).</summary>
    public async Task<(HttpStatusCode Status, JsonNode? Reply)> PostRawAsync(string path, string? data, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.Address + path);
        var fields = new List<KeyValuePair<string, string>>();
        if (data is not null) fields.Add(new(WebEnvelope.FormField, data));
        request.Content = new FormUrlEncodedContent(fields);
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, WebEnvelope.Open(text, PayloadCipher.ReplyKeySet));
    }

    /// <summary>Seals the envelope and posts it to another server's address.</summary>
    public async Task<(HttpStatusCode Status, JsonNode? Reply)> PostToAsync(string address, JsonNode envelope, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address + (token is null ? "/api/call" : "/api/oauthcall"));
        request.Content = new FormUrlEncodedContent(new[] { new KeyValuePair<string, string>(WebEnvelope.FormField, WebEnvelope.Seal(envelope, PayloadCipher.RequestKeySet)) });
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, WebEnvelope.Open(await response.Content.ReadAsStringAsync(), PayloadCipher.ReplyKeySet));
    }

    public async Task<JsonNode> CallAsync(string route, string? token, params (string Key, string? Value)[] body)
    {
        var (status, reply) = await PostRawAsync(token is null ? "/api/call" : "/api/oauthcall",
            WebEnvelope.Seal(Envelope(route, body), PayloadCipher.RequestKeySet), token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotNull(reply);
        return reply!;
    }

    public static int[] Errors(JsonNode reply) => reply["errors"].Select(e => e.AsInt).ToArray();
}

/// <summary>A real server with the demo seed: its accounts with known passwords and their mails.</summary>
public sealed class SeededServerFixture : ServerFixture
{
    protected override bool SeedDemo => true;
}

/// <summary>A clock that tells the system's time until it is set.</summary>
public sealed class SettableClock : TimeProvider
{
    public DateTimeOffset? Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now ?? base.GetUtcNow();
}
