using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nimbrel.Server.Tests.Client;

/// <summary>A loopback HTTP server that answers every request with a fixed status and body, and records what it got.</summary>
public sealed class FakeBackend : IDisposable
{
    private readonly HttpListener m_Listener;
    private readonly Task m_Loop;

    public FakeBackend(int status, string body, bool answer = true)
    {
        (m_Listener, Address) = StartOnFreePort();
        Status = status;
        Body = body;
        Answer = answer;
        m_Loop = Task.Run(LoopAsync);
    }

    public string Address { get; }
    public int Status { get; set; }
    public string Body { get; set; }
    public bool Answer { get; set; }
    public List<(string Method, string Path, string? Authorization, string Content)> Requests { get; } = new();

    /// <summary>Where a 3xx answer points (default: "/elsewhere" on this server).</summary>
    public string? RedirectTo { get; set; }

    /// <summary>Paths answered with 200 and <see cref="Body"/> whatever <see cref="Status"/> says.</summary>
    public string? OkPath { get; set; }

    private async Task LoopAsync()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await m_Listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string content = await reader.ReadToEndAsync();
            lock (Requests) Requests.Add((context.Request.HttpMethod, context.Request.RawUrl ?? "", context.Request.Headers["Authorization"], content));
            if (!Answer) continue;
            int status = context.Request.RawUrl == OkPath ? 200 : Status;
            context.Response.StatusCode = status;
            if (status is >= 300 and < 400) context.Response.RedirectLocation = RedirectTo ?? Address + "/elsewhere";
            byte[] bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    /// <summary>
    /// A listener on a free loopback port. The port is free when probed but another process may bind it before the
    /// listener does ("Address already in use"): then another free port is tried.
    /// </summary>
    private static (HttpListener Listener, string Address) StartOnFreePort()
    {
        for (int attempt = 1; ; attempt++)
        {
            string address = "http://127.0.0.1:" + FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add(address + "/");
            try
            {
                listener.Start();
                return (listener, address);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing can try to bind the port again, which a test running beside this one may have taken meanwhile.
        try { m_Listener.Close(); } catch (HttpListenerException) { }
    }
}
