/*
 * Sends client text that is very long or holds control and direction characters, then checks the
 * one log line it leads to. Each test puts a marker word in its input, finds the line with
 * LineWith, and passes it to AssertClean for length and characters before checking the exact
 * ending or text. The log is shared by the whole class, so markers must differ from test to test.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Platform;
using Xunit.Abstractions;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;
using FrameworkRoutes = Protocol.Routes.Framework.APIEndPoints;

namespace Nimbrel.Server.Tests.Hostile;

/// <summary>A server that logs every request line.</summary>
public sealed class RequestLoggingServer : ServerFixture
{
    /// <summary>
    /// The tests look for lines such as "... -&gt; 404", which are only there when the server logs
    /// at Information level.
    /// </summary>
    protected override LogLevel MinimumLogLevel => LogLevel.Information;
}

/// <summary>Client text in the server's log: short lines, nothing that breaks or turns a line around.</summary>
public sealed class LogLineTests : IClassFixture<RequestLoggingServer>
{
    private const int MaxLine = 300;
    private readonly RequestLoggingServer m_Server;
    private readonly ITestOutputHelper m_Output;

    public LogLineTests(RequestLoggingServer server, ITestOutputHelper output)
    {
        m_Server = server;
        m_Output = output;
    }

    private void AssertClean(string line)
    {
        m_Output.WriteLine($"{line.Length} characters: {line}");
        Assert.True(line.Length < MaxLine, $"a line of {line.Length} characters: {line[..Math.Min(line.Length, 120)]}");
        Assert.DoesNotContain(line, c => LogText.NeedsEscape(c) && c != '\\');
    }

    /// <summary>
    /// Fails unless exactly one line holds the marker, which also shows that a line break in the
    /// input did not split the entry into two with the marker in both.
    /// </summary>
    private string LineWith(string marker) => Assert.Single(m_Server.Log.Lines, l => l.Contains(marker, StringComparison.Ordinal));

    [Fact]
    public async Task A_huge_host_header_is_one_short_request_line()
    {
        // Written by hand: the header goes out exactly as given.
        var address = new Uri(m_Server.Server.Address);
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, address.Port);
        await using var stream = client.GetStream();
        // Content-Length 6 is the length of "data=x". "Connection: close" is needed for the read
        // below, which only ends when the server closes the stream.
        string request = "POST /api/call HTTP/1.1\r\nHost: " + new string('h', 30_000)
                         + "\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 6\r\nConnection: close\r\n\r\ndata=x";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        string answer = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);

        string line = LineWith("hhhhhhhh");
        AssertClean(line);
        // The host is cut but the status still follows it, so the cut applies to the client's text
        // and not to the whole line.
        Assert.EndsWith(LogText.CutMark + " -> 200", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_path_with_a_direction_override_and_a_line_break_is_escaped()
    {
        using var response = await m_Server.Http.GetAsync(m_Server.Server.Address + "/api/%E2%80%AEevil%0Aforged%E2%80%A8line");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);

        string line = LineWith("evil");
        AssertClean(line);
        Assert.EndsWith(@"/api/\u202Eevil\u000Aforged\u2028line -> 404", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_key_with_a_line_separator_is_escaped()
    {
        var envelope = Envelope(FrameworkRoutes.Login, ("username", "Kim"));
        // The value 12 is not text, which gets the field refused and its key written to the log.
        envelope["body"]["sep\u2028key"] = 12;
        var (status, reply) = await m_Server.PostRawAsync("/api/call", WebEnvelope.Seal(envelope, PayloadCipher.RequestKeySet));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(new[] { 301 }, Errors(reply!));

        string line = LineWith("sep");
        AssertClean(line);
        Assert.Contains(@"field ""sep\u2028key"" is not text", line, StringComparison.Ordinal);
    }
}
