using Engine.Hosting;
using Engine.Platform.Http;
using Nimbrel.Server;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Quillon.WebAPI;

namespace Nimbrel.Bench;

/// <summary>
/// A local server on a fresh database for a server benchmark, and the client side as the game speaks it: enciphered
/// envelopes posted to "/api/call", or to "/api/oauthcall" with a player's token.
/// </summary>
public sealed class BenchLocalServer : IAsyncDisposable
{
    private readonly string m_Directory;

    public NimbrelServer Server { get; }

    private BenchLocalServer(string directory, NimbrelServer server)
    {
        m_Directory = directory;
        Server = server;
    }

    public static BenchLocalServer Start(string name)
    {
        // The request layer's random filler and the HTTP service belong to a world.
        Engine.Runtime.World.CreateNew();
        string directory = Path.Combine(Path.GetTempPath(), "nimbrel-" + name + "-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var server = NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(directory, "server.db"),
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
        return new BenchLocalServer(directory, server);
    }

    public Task<HttpResponse> SendAsync(string data, string? token = null)
    {
        var request = new HttpRequest(HttpVerb.Post, Server.Address + (token == null ? "/api/call" : "/api/oauthcall"));
        if (token != null) request.Headers["Authorization"] = "Bearer " + token;
        request.Form.Add(new(WebEnvelope.FormField, data));
        return HttpService.SendAsync(request);
    }

    /// <summary>The deciphered reply; throws when the transport failed or the reply does not decipher.</summary>
    public static JsonNode Open(HttpResponse reply)
    {
        if (!reply.IsSuccess) throw new InvalidOperationException(reply.Error);
        return WebEnvelope.Open(reply.Text, PayloadCipher.ReplyKeySet) ?? throw new InvalidOperationException("reply does not decipher");
    }

    /// <summary>A guest account made by "registerdummy"; its token.</summary>
    public string RegisterGuest(string name) => Open(SendAsync(Envelope("registerdummy", ("username", name))).GetAwaiter().GetResult())["token"].AsString;

    public static string Envelope(string route, params (string Key, string Value)[] body)
    {
        var envelope = WebAPI.JoinRouteAndBody(route, body.Length == 0 ? null : body.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)), "nl");
        return WebAPI.EncryptPostBody(envelope);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(m_Directory, recursive: true);
    }
}
