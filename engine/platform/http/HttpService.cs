using System.Net;
using System.Net.Sockets;
using Engine.Runtime;

namespace Engine.Platform.Http;

/// <summary>
/// HTTP for the game: form POST, GET and HEAD on shared clients, a per-request redirect policy, time-out
/// and size cap, certificate checks always on. Completions are posted to the main loop's routines step.
/// Plain http goes only to loopback; "localhost" and "&lt;tenant&gt;.localhost" connect to 127.0.0.1.
/// </summary>
public static class HttpService
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;

    public const int MaxRedirects = 10;

    private static readonly Lazy<HttpClient> s_Client = new(CreateClient);
    private static Task? s_Hold;

    /// <summary>
    /// Requests wait for <paramref name="ready"/> before they leave (within their own time-out), so that they can be
    /// sent while a server of this process is still starting; null lifts the hold.
    /// </summary>
    public static void HoldUntil(Task? ready) => Volatile.Write(ref s_Hold, ready);

    /// <summary>Starts the request; the operation completes in a later routines step of the current world.</summary>
    public static HttpOperation Send(HttpRequest request, EngineObject? owner = null)
    {
        var operation = new HttpOperation(request, owner);
        var world = World.Current;
        if (!TryCheckAddress(request.Url, out Uri? uri, out string? refusal))
        {
            var refused = new HttpResponse(0, Array.Empty<byte>(), refusal);
            world.Post(() => operation.Finish(refused));
            return operation;
        }
        _ = RunAsync(request, uri!).ContinueWith(t => world.Post(() => operation.Finish(t.Result)), TaskScheduler.Default);
        return operation;
    }

    /// <summary>Sends without a world (server-side tools, benchmarks).</summary>
    public static Task<HttpResponse> SendAsync(HttpRequest request)
    {
        if (!TryCheckAddress(request.Url, out Uri? uri, out string? refusal))
            return Task.FromResult(new HttpResponse(0, Array.Empty<byte>(), refusal));
        return RunAsync(request, uri!);
    }

    /// <summary>Absolute http(s) addresses only, and plain http only to loopback.</summary>
    public static bool TryCheckAddress(string url, out Uri? uri, out string? refusal)
    {
        refusal = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            refusal = "Not an absolute http or https address";
            uri = null;
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopbackHost(uri))
        {
            refusal = "Plain http is only allowed to this computer";
            return false;
        }
        return true;
    }

    public static bool IsLoopbackHost(Uri uri)
    {
        if (IsLocalhostName(uri.IdnHost)) return true;
        return IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    private static bool IsLocalhostName(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase);

    private static async Task<HttpResponse> RunAsync(HttpRequest request, Uri uri)
    {
        using var timeout = new CancellationTokenSource(request.Timeout);
        try
        {
            if (Volatile.Read(ref s_Hold) is { IsCompleted: false } hold)
                await hold.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default)
                    .WaitAsync(timeout.Token).ConfigureAwait(false);
            HttpVerb verb = request.Verb;
            bool withForm = verb == HttpVerb.Post;
            bool sameHost = true;
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(verb switch
                {
                    HttpVerb.Post => HttpMethod.Post,
                    HttpVerb.Head => HttpMethod.Head,
                    _ => HttpMethod.Get,
                }, uri);
                if (withForm) message.Content = new FormUrlEncodedContent(request.Form);
                foreach (var (name, value) in request.Headers)
                {
                    // Credentials never follow a redirect to another host.
                    if (!sameHost && name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)) continue;
                    if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
                }
                using var response = await s_Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                long status = (long)response.StatusCode;

                // Redirects are followed here, one checked hop at a time, so none can leave for plain http elsewhere.
                if (request.FollowRedirects && status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return new HttpResponse(status, Array.Empty<byte>(), "Too many redirects");
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!TryCheckAddress(next.AbsoluteUri, out Uri? checkedUri, out string? refusal))
                        return new HttpResponse(status, Array.Empty<byte>(), "Redirect refused: " + refusal);
                    if (status == 303 || (status is 301 or 302 && verb == HttpVerb.Post))
                    {
                        verb = HttpVerb.Get;
                        withForm = false;
                    }
                    sameHost &= string.Equals(checkedUri!.Authority, uri.Authority, StringComparison.OrdinalIgnoreCase);
                    uri = checkedUri;
                    continue;
                }

                byte[]? body = await ReadCapped(response.Content, request.MaxResponseBytes, timeout.Token).ConfigureAwait(false);
                if (body is null) return new HttpResponse(status, Array.Empty<byte>(), "Reply too large");
                string? error = status is >= 200 and < 300 ? null : "HTTP/1.1 " + status + " " + response.ReasonPhrase;
                return new HttpResponse(status, body, error);
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new HttpResponse(0, Array.Empty<byte>(), "Request timeout", timedOut: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or InvalidOperationException)
        {
            return new HttpResponse(0, Array.Empty<byte>(), "Cannot connect to destination host (" + e.GetType().Name + ")");
        }
    }

    /// <summary>The body, or none when it is longer than the cap.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > cap) return null;
        }
        return buffer.ToArray();
    }

    // The client owns its handler (disposed with it) and the stream owns its socket; a failed connect disposes it.
#pragma warning disable CA2000
    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            ConnectCallback = ConnectAsync,
        };
        // Time-outs are per request.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            if (IsLocalhostName(context.DnsEndPoint.Host))
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, context.DnsEndPoint.Port), token).ConfigureAwait(false);
            else
                await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
#pragma warning restore CA2000
}
