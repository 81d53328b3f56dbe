using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillon.Tests.Localization;

/// <summary>A loopback HTTP stand-in for the localization service: fixed replies by path, requests recorded.</summary>
public sealed class FakeLocalizationService : IDisposable
{
    private readonly HttpListener m_Listener;
    private readonly ConcurrentDictionary<string, (int Status, string Body)> m_Replies = new();

    public FakeLocalizationService()
    {
        // The probed port is free, but another process may bind it before the listener does: then try another.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                (m_Listener, Address) = (listener, $"http://127.0.0.1:{port}/");
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>The base address, ending in "/".</summary>
    public string Address { get; }

    public ConcurrentQueue<(string Path, string Body, string? Authorization)> Requests { get; } = new();

    public void Reply(string path, string body, int status = 200) => m_Replies[path] = (status, body);

    private async Task Serve()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await m_Listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string path = context.Request.Url!.AbsolutePath.TrimStart('/');
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                Requests.Enqueue((path, await reader.ReadToEndAsync(), context.Request.Headers["Authorization"]));
            var (status, body) = m_Replies.TryGetValue(path, out var reply) ? reply : (404, "");
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        // Closing can try to bind the port again, which a test running beside this one may have taken meanwhile.
        try { m_Listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
    }
}
