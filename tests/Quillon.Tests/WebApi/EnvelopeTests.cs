/*
 * Covers both ends of a web call: how a request is built and sealed, and how a reply is read.
 * JoinRouteAndBody makes the JSON envelope, EncryptPostBody seals it, and WebEnvelope.Open with
 * the request key set opens it for inspection. Replies go into WebCommunicationResult, which turns
 * the text into a list of error codes; an empty list means no errors.
 */
using Engine.Runtime;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Json;
using static Quillon.WebAPI.WebAPI;

namespace Quillon.Tests.WebApi;

public sealed class EnvelopeTests
{
    public EnvelopeTests() => World.CreateNew();

    [Fact]
    public void Body_pairs_keep_their_order_and_the_language_closes_them()
    {
        var body = new List<KeyValuePair<string, string>>
        {
            new("username", "Kim"), new("language", "en"), new("password", null!), new("email", "k@v.nl"),
        };
        // The language argument wins over the caller's own pair: en is dropped from second place
        // and nl is added last. A null value is sent as JSON null.
        var envelope = JoinRouteAndBody("login", body, "nl");
        Assert.Equal("{\"route\":\"login\",\"body\":{\"username\":\"Kim\",\"password\":null,\"email\":\"k@v.nl\",\"language\":\"nl\"}}",
            JsonWriter.Write(envelope));
    }

    [Fact]
    public void No_body_sends_route_and_zout_only_and_an_empty_body_only_the_language()
    {
        string sealedNone = EncryptPostBody(JoinRouteAndBody("ping", null, "nl"));
        // A null body leaves the body key out altogether, while an empty one still carries the
        // language. The zout entry is added by EncryptPostBody, as 60 capital letters.
        var opened = WebEnvelope.Open(sealedNone, PayloadCipher.RequestKeySet)!;
        Assert.Equal(new[] { "route", "zout" }, opened.Keys.ToArray());
        Assert.Matches("^[A-Z]{60}$", opened["zout"].AsString);

        var empty = JoinRouteAndBody("ping", Array.Empty<KeyValuePair<string, string>>(), "en");
        Assert.Equal("{\"route\":\"ping\",\"body\":{\"language\":\"en\"}}", JsonWriter.Write(empty));
    }

    [Fact]
    public void Two_identical_requests_differ_by_zout()
    {
        string a = EncryptPostBody(JoinRouteAndBody("ping", null, "nl"));
        string b = EncryptPostBody(JoinRouteAndBody("ping", null, "nl"));
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// A first entry of 0 clears the whole list, so [0,7] has no errors, but [7,0] keeps both. JSON
    /// without a filled errors array gives 4, and text that can't be parsed gives 2.
    /// </summary>
    public static TheoryData<string?, long, int[]> Classifications => new()
    {
        { "{\"errors\":[0,7]}", 200, Array.Empty<int>() },
        { "{\"errors\":[7,0]}", 200, new[] { 7, 0 } },
        { "{\"errors\":[]}", 200, new[] { 4 } },
        { "{\"token\":\"x\"}", 200, new[] { 4 } },
        { "{\"errors\":0}", 200, new[] { 4 } },
        { "[1,2]", 200, new[] { 4 } },
        { "", 503, new[] { 2 } },
        { null, 0, new[] { 2 } },
        { "not json", 200, new[] { 2 } },
    };

    [Theory]
    [MemberData(nameof(Classifications))]
    public void Replies_are_classified(string? response, long status, int[] expected)
    {
        var result = new WebCommunicationResult(response, status);
        Assert.Equal(expected, result.errorCodes.Select(c => (int)c).ToArray());
        Assert.Equal(expected.Length > 0, result.HasErrors);
        Assert.Equal(status, result.responseCode);
    }

    [Fact]
    public void CopyFrom_shares_the_list_and_the_json()
    {
        var source = new WebCommunicationResult("{\"errors\":[3]}", 200);
        var blank = new WebCommunicationResult();
        Assert.False(blank.HasErrors);
        blank.CopyFrom(source);
        // Both results hold the same list afterwards, so a change to the codes of one shows in the
        // other.
        Assert.Same(source.errorCodes, blank.errorCodes);
        Assert.Same(source.json, blank.json);
        Assert.Equal("{\"errors\":[3]}", blank.response);
    }
}
