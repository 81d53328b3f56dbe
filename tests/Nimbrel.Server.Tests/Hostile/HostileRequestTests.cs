/*
 * Sends malformed and oversized form posts over HTTP to a running server and checks how each one
 * is refused. One table of broken bodies drives two theories: the localization routes must answer
 * with a 4xx status and some text, while the envelope routes answer 200 and put error 301 inside
 * an enciphered reply. The remaining tests cover a 65 MiB body, a refused token and an overlong
 * body key, the last of them read back from the server's log. The tests share the fixture's server
 * and log, so a log search needs a marker that no other test here sends.
 */
using System.Net;
using System.Text;
using Nimbrel.Server.Api;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using Protocol.Platform;
using Protocol.Routes.Framework;
using static Nimbrel.Server.Tests.Accounts.ServerFixture;

namespace Nimbrel.Server.Tests.Hostile;

/// <summary>Broken and oversized requests on every route: a refusal with an error body, never a server error.</summary>
public sealed class HostileRequestTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture m_Server;

    public HostileRequestTests(ServerFixture server) => m_Server = server;

    private const string Multipart = "multipart/form-data; boundary=XyZ";

    /// <summary>
    /// Each row is a label for the failure message, a content type and a body. The rows with
    /// thousands of fields stay small in bytes (5000 pairs from f0=1 to f4999=1 come to under 40
    /// KB), so it is the number of fields that is tried, not the size. The long value is built from
    /// FormReader.MaxValueLength and so stays 16 characters over if that limit moves, while the
    /// 5000-character key and the 6 MiB body are fixed numbers that need a look when the limits
    /// change.
    /// </summary>
    public static TheoryData<string, string, string> BrokenForms() => new()
    {
        { "truncated multipart", Multipart, "--XyZ\r\nContent-Disposition: form-data; name=\"language\"\r\n\r\nnl" },
        { "multipart without boundary", "multipart/form-data", "--XyZ\r\n\r\nnl\r\n--XyZ--\r\n" },
        { "thousands of fields", "application/x-www-form-urlencoded", string.Join('&', Enumerable.Range(0, 5000).Select(i => "f" + i + "=1")) },
        { "thousands of multipart fields", Multipart,
            string.Concat(Enumerable.Range(0, 2000).Select(i => "--XyZ\r\nContent-Disposition: form-data; name=\"f" + i + "\"\r\n\r\n1\r\n")) + "--XyZ--\r\n" },
        { "key too long", "application/x-www-form-urlencoded", new string('k', 5000) + "=nl" },
        { "value over the limit", "application/x-www-form-urlencoded", "language=" + new string('v', FormReader.MaxValueLength + 16) },
        { "body over the limit", "application/x-www-form-urlencoded", "language=nl&data=" + new string('v', 6 * 1024 * 1024) },
    };

    private async Task<(HttpStatusCode Status, string Body)> PostAsync(string path, string contentType, string body)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header goes out as given. ByteArrayContent sets no
        // content type of its own, so this is the only one.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await m_Server.Http.PostAsync(m_Server.Server.Address + path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(BrokenForms))]
    public async Task Broken_forms_on_the_localization_routes_are_refused_with_a_reason(string kind, string contentType, string body)
    {
        foreach (string path in new[] { LocalizationRoutes.InfoPath, LocalizationRoutes.DataPath })
        {
            var (status, text) = await PostAsync(path, contentType, body);
            // The range leaves out 5xx, so an unhandled exception on the server fails here even
            // when it comes with a body.
            Assert.True((int)status is >= 400 and < 500, $"{kind} on {path}: {(int)status}");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{kind} on {path}: no error body");
        }
    }

    [Theory]
    [MemberData(nameof(BrokenForms))]
    public async Task Broken_forms_on_the_envelope_routes_get_an_invalid_data_reply(string kind, string contentType, string body)
    {
        foreach (string path in new[] { "/call", "/api/call", "/api/oauthcall" })
        {
            var (status, text) = await PostAsync(path, contentType, body);
            // These routes report a refusal inside the reply, so the HTTP status stays 200 even
            // for a form that can't be read.
            Assert.True(status == HttpStatusCode.OK, $"{kind} on {path}: {(int)status}");
            // The refusal is sealed like any other reply. Text that opens to null fails under the
            // row's label instead of as a null reference further on.
            JsonNode reply = WebEnvelope.Open(text, PayloadCipher.ReplyKeySet) ?? throw new Xunit.Sdk.XunitException(kind + ": no reply");
            // The code must stand in two places, as the only entry of the error list and as the
            // single "error" value.
            Assert.Equal(new[] { 301 }, Errors(reply));
            Assert.Equal(301, reply["error"].AsInt);
        }
    }

    [Theory]
    [InlineData("/call")]
    [InlineData("/api/oauthcall")]
    [InlineData(LocalizationRoutes.InfoPath)]
    [InlineData(LocalizationRoutes.DataPath)]
    public async Task A_body_too_large_to_drop_gets_a_reply_not_a_closed_connection(string path)
    {
        // 65 MiB: beyond what the server reads and drops.
        var body = new byte[65 * 1024 * 1024];
        "data=".Select(c => (byte)c).ToArray().CopyTo(body, 0);
        // "data=" takes the first 5 bytes, so the fill starts at index 5. The body is then one
        // well-formed field with a value of 68,157,435 bytes, and only its size can be the reason
        // for refusal.
        body.AsSpan(5).Fill((byte)'v');
        using var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        using var response = await m_Server.Http.PostAsync(m_Server.Server.Address + path, content);
        // If the server closed the connection while the client was still sending, PostAsync would
        // throw before this line. The reply is the plain FormReader.TooLarge text on the envelope
        // routes too, with nothing to open.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(FormReader.TooLarge, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_refused_token_carries_the_single_error_beside_the_list()
    {
        foreach (string route in new[] { APIEndPoints.SaveToDatabase, APIEndPoints.LoadFromDatabase })
        {
            // A token of the right type but unknown to the server: 60 times the letter Q. Both the
            // saving and the loading route must answer with error 3.
            var reply = await m_Server.CallAsync(route, new string('Q', 60), ("savegame", "{}"));
            Assert.Equal(new[] { 3 }, Errors(reply));
            Assert.Equal(3, reply["error"].AsInt);
        }
        // A token route sent without a token is the same refusal.
        var bare = await m_Server.CallAsync(APIEndPoints.SaveToDatabase, null, ("savegame", "{}"));
        Assert.Equal(new[] { 3 }, Errors(bare));
        Assert.Equal(3, bare["error"].AsInt);
    }

    [Fact]
    public async Task A_huge_body_key_reaches_the_log_cut_short()
    {
        // 10,000 characters in all. The leading K makes "Kxxx" a marker that occurs once in the
        // key, at its start.
        string key = "K" + new string('x', 9_999);
        var envelope = Envelope(APIEndPoints.Login, ("username", "Kim"));
        // A number where the server wants text makes the request invalid data, and the log line
        // about it names the key.
        envelope["body"][key] = 12;
        var (status, reply) = await m_Server.PostRawAsync("/api/call", WebEnvelope.Seal(envelope, PayloadCipher.RequestKeySet));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(new[] { 301 }, Errors(reply!));

        // Assert.Single also returns the match, and fails when the key was logged twice or not at
        // all.
        string line = Assert.Single(m_Server.Log.Lines, l => l.Contains("Kxxx", StringComparison.Ordinal));
        // K plus MaxLength - 1 times x is exactly MaxLength characters. With a limit of 100, say,
        // K and 99 x's must be in the line, and the next check forbids a run of 100, so the cut
        // can be neither early nor late.
        Assert.Contains("K" + new string('x', LogText.MaxLength - 1), line, StringComparison.Ordinal);
        Assert.DoesNotContain(new string('x', LogText.MaxLength), line, StringComparison.Ordinal);
        Assert.True(line.Length < 2 * LogText.MaxLength, "line of " + line.Length + " characters");
    }
}
