/*
 * Checks which addresses HttpService accepts, how HttpQuery builds a query string, and how a hold
 * delays requests. The hold is static state, so the test that sets it clears it in a finally
 * block; otherwise later requests in the same process would wait too. That test talks to a real
 * listener on a free loopback port.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Platform.Http;

namespace Engine.Tests.Platform;

public sealed class HttpServiceTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5000/api/call", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("http://school-7.localhost:5000/api/call", true)]
    [InlineData("http://[::1]:5000/", true)]
    [InlineData("https://example.org/api/call", true)]
    [InlineData("http://example.org/api/call", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("call", false)]
    [InlineData("", false)]
    public void Plain_http_only_to_loopback(string url, bool allowed)
    {
        // The host counts as a whole: 127.0.0.1.example.org begins like a loopback address and is
        // still refused. A refusal text is present exactly when the answer is false.
        Assert.Equal(allowed, HttpService.TryCheckAddress(url, out _, out string? refusal));
        Assert.Equal(allowed, refusal is null);
    }

    [Fact]
    public void Query_strings_escape_keys_and_values_and_skip_empty_pairs()
    {
        var pairs = new List<KeyValuePair<string, string?>>
        {
            new("naam", "Kim & co"), new("leeg", ""), new("", "x"), new("a=b", "1/2?"), new("geen", null),
        };
        // The = inside the key a=b becomes %3D, so it can't pass for the separator. Pairs with an
        // empty key, an empty value or null leave nothing behind, not even an &.
        Assert.Equal("http://h/api/call?naam=Kim%20%26%20co&a%3Db=1%2F2%3F", HttpQuery.Build("http://h/api/call", pairs));
        Assert.Equal("http://h/x", HttpQuery.Build("http://h/x", null));
    }

    [Fact]
    public async Task A_request_sent_during_a_hold_leaves_when_the_server_is_up_or_times_out()
    {
        int port = FreePort();
        var ready = new TaskCompletionSource();
        HttpService.HoldUntil(ready.Task);
        try
        {
            // Nothing listens yet: without the hold this would fail at once.
            var held = HttpService.SendAsync(new HttpRequest(HttpVerb.Get, $"http://127.0.0.1:{port}/"));
            await Task.Delay(100);
            Assert.False(held.IsCompleted);

            using var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            var answer = Task.Run(async () =>
            {
                var context = await listener.GetContextAsync();
                context.Response.StatusCode = 204;
                context.Response.Close();
            });
            ready.SetResult();
            Assert.Equal(204L, (await held).StatusCode);
            await answer;

            // This task never completes, so only the request's own 200 ms timeout can end the
            // wait: time spent held counts towards it.
            HttpService.HoldUntil(new TaskCompletionSource().Task);
            var late = await HttpService.SendAsync(new HttpRequest(HttpVerb.Get, $"http://127.0.0.1:{port}/") { Timeout = TimeSpan.FromMilliseconds(200) });
            Assert.True(late.TimedOut);
        }
        finally
        {
            HttpService.HoldUntil(null);
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port, and disposing the probe on return frees it for
        // the listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
