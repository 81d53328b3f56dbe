/*
 * Sends requests through the client's manager to a loopback backend and checks addresses, headers,
 * result codes, popups and callbacks for good replies, error statuses, redirects, an empty reply
 * and a time-out. Most tests go through Send, which starts one request, steps the client until its
 * callback has run and hands back the result. Tests about when or whether a callback runs count
 * the calls themselves. Where a failure's codes are checked they are ServerNotResponding, and
 * responseCode tells the cases apart: the HTTP status if a reply came, 0 if none did.
 */
using System.Net;
using Engine.Runtime;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Errors;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The request layer and the transport-failure handling against a scripted loopback server.</summary>
public sealed class RequestLayerTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one begins in its own World without
    /// objects from the one before.
    /// </summary>
    public RequestLayerTests() => World.CreateNew();

    /// <summary>
    /// The caller passes a lambda that receives the callback to hand on, so one helper serves the
    /// different post and get methods.
    /// </summary>
    private static WebAPI.WebCommunicationResult? Send(ClientHarness client, Action<WebAPI.WebCommunicationDelegate> send)
    {
        WebAPI.WebCommunicationResult? result = null;
        int calls = 0;
        send(r => { result = r; calls++; });
        client.StepUntil(() => calls > 0);
        // The extra steps give a second, unwanted callback time to show itself before the count is
        // compared with 1.
        client.Host.Step(3);
        Assert.Equal(1, calls);
        return result;
    }

    [Fact]
    public void Addresses_headers_and_redirect_policy_follow_the_token()
    {
        string reply = PayloadCipher.Encrypt("{\"errors\":[0]}", PayloadCipher.ReplyKeySet);
        using var backend = new FakeBackend(200, reply);
        // The trailing slash is deliberate: the paths checked below must still begin with a single
        // slash.
        using var client = new ClientHarness(backend.Address + "/");
        PlayerSaveData.SetOAuthToken(new string('T', 60));

        Assert.False(Send(client, cb => client.Manager.PostToWebAPI("ping", null, cb))!.HasErrors);
        Assert.False(Send(client, cb => client.Manager.PostToWebWithOAuth("ping", new Dictionary<string, string>(), cb))!.HasErrors);
        // Covers escaping and empty values: "a b&c=d" becomes a%20b%26c%3Dd, and "leeg" is left
        // out of the query because its value is empty.
        Send(client, cb => client.Manager.GetFromWebAPI("lijst", new Dictionary<string, string> { ["naam"] = "a b&c=d", ["leeg"] = "" }, cb));

        Assert.Equal("/api/call", backend.Requests[0].Path);
        // A token is stored by now, yet a plain post must not carry it; only the OAuth call sends
        // the Bearer header.
        Assert.Null(backend.Requests[0].Authorization);
        Assert.StartsWith("data=", backend.Requests[0].Content);
        Assert.Equal("/oauthcall", backend.Requests[1].Path);
        Assert.Equal("Bearer " + new string('T', 60), backend.Requests[1].Authorization);
        Assert.Equal(("GET", "/api/call?naam=a%20b%26c%3Dd"), (backend.Requests[2].Method, backend.Requests[2].Path));

        string form = WebUtility.UrlDecode(backend.Requests[1].Content["data=".Length..]);
        var envelope = WebEnvelope.Open(form, PayloadCipher.RequestKeySet)!;
        // The call passed an empty dictionary, so the language is added by the request layer
        // itself.
        Assert.Equal("{\"language\":\"nl\"}", envelope["body"].ToString());
    }

    /// <summary>
    /// 503 has a popup title of its own, while 500 gets the one for a failed connection.
    /// </summary>
    [Theory]
    [InlineData(503, "UI_POPUP_NIMBREL_OFFLINE_TITLE")]
    [InlineData(500, "UI_POPUP_CONNECT_SERVER_FAILED_TITLE")]
    public void Error_statuses_show_a_popup_and_deliver_after_ok(int status, string title)
    {
        using var backend = new FakeBackend(status, "some body");
        using var client = new ClientHarness(backend.Address);
        using var log = Log.Capture();
        var result = Send(client, cb => client.Manager.PostToWebAPI("ping", null, cb))!;
        // The server's "some body" is dropped: callers get an empty response and have to go by the
        // code and the status.
        Assert.Equal("", result.response);
        Assert.Equal(status, result.responseCode);
        Assert.Equal(new[] { WebAPIErrorCode.ServerNotResponding }, result.errorCodes);
        Assert.Equal(title, Assert.Single(client.Popups).Title);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Post encountered an error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_callback_waits_for_the_popups_ok()
    {
        using var backend = new FakeBackend(503, "");
        using var client = new ClientHarness(backend.Address);
        client.PressOk = false;
        int calls = 0;
        client.Manager.PostToWebAPI("ping", null, _ => calls++);
        client.StepUntil(() => client.Popups.Count > 0);
        // The popup is already up, so these steps would reveal a callback that did not wait for
        // OK.
        client.Host.Step(3);
        Assert.Equal(0, calls);
        client.Popups[0].PressOk();
        // No step lies between the press and this check, so the callback has to run within PressOk
        // itself.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_redirect_on_a_token_call_logs_out()
    {
        using var backend = new FakeBackend(302, "");
        using var client = new ClientHarness(backend.Address);
        client.Manager.Login("Kim", new string('T', 60), false, null);
        var result = Send(client, cb => client.Manager.PostToWebAPIWithOAuth("getuserdetails", null, cb))!;
        // The redirect is reported as 302 and not followed; on a call with a token it is taken as
        // no longer being logged in, which clears the stored token.
        Assert.Equal(302, result.responseCode);
        Assert.False(client.Manager.IsLoggedIn);
        Assert.Equal("", PlayerSaveData.OAuthToken);
        Assert.Equal("UI_POPUP_NOT_LOGGEDIN_TITLE", client.Popups.Single().Title);
    }

    [Fact]
    public void Redirects_without_a_token_are_followed_only_where_plain_http_may_go()
    {
        string reply = PayloadCipher.Encrypt("{\"errors\":[0]}", PayloadCipher.ReplyKeySet);
        using var backend = new FakeBackend(307, reply) { OkPath = "/moved" };
        using var client = new ClientHarness(backend.Address);
        // Set after construction because the target contains the address the backend only has once
        // it is running.
        backend.RedirectTo = backend.Address + "/moved";
        var followed = Send(client, cb => client.Manager.PostToWebAPI("ping", null, cb))!;
        Assert.False(followed.HasErrors);
        // A 307 keeps the method, so the second request is again a POST.
        Assert.Equal(new[] { ("POST", "/api/call"), ("POST", "/moved") }, backend.Requests.Select(r => (r.Method, r.Path)));

        // This target is plain http outside loopback, so the redirect itself becomes the result,
        // with status 307.
        backend.RedirectTo = "http://example.org/api/call";
        var refused = Send(client, cb => client.Manager.PostToWebAPI("ping", null, cb))!;
        Assert.Equal(307, refused.responseCode);
        Assert.Equal(new[] { WebAPIErrorCode.ServerNotResponding }, refused.errorCodes);
        // Two requests came from the followed call and one from the refused call.
        Assert.Equal(3, backend.Requests.Count);
    }

    [Fact]
    public void An_empty_reply_is_server_not_responding()
    {
        using var backend = new FakeBackend(200, "");
        using var client = new ClientHarness(backend.Address);
        using var log = Log.Capture();
        var result = Send(client, cb => client.Manager.PostToWebAPI("ping", null, cb))!;
        // The status stays 200, so a caller that looked only at the status would take this for a
        // success.
        Assert.Equal(200, result.responseCode);
        Assert.Equal(new[] { WebAPIErrorCode.ServerNotResponding }, result.errorCodes);
        Assert.Contains(log.Entries, e => e.Text == "Post received absolutely nothing");
    }

    [Fact]
    public void A_time_out_is_a_transport_failure()
    {
        using var backend = new FakeBackend(200, "", answer: false);
        using var client = new ClientHarness(backend.Address);
        // Shortens the wait for a backend that accepts the request but does not answer; with no
        // HTTP reply the status below is 0.
        WebAPI.s_TimeoutOverride = TimeSpan.FromMilliseconds(200);
        var result = Send(client, cb => client.Manager.PostToWebAPI("ping", null, cb))!;
        Assert.Equal(0, result.responseCode);
        Assert.Equal(new[] { WebAPIErrorCode.ServerNotResponding }, result.errorCodes);
    }

    [Fact]
    public void A_stopped_owner_never_calls_back_and_two_requests_each_call_once()
    {
        string reply = PayloadCipher.Encrypt("{\"errors\":[0]}", PayloadCipher.ReplyKeySet);
        using var backend = new FakeBackend(200, reply);
        using var client = new ClientHarness(backend.Address);
        int first = 0, second = 0, dropped = 0;
        client.Manager.PostToWebAPI("ping", null, _ => first++);
        client.Manager.PostToWebAPI("ping", null, _ => second++);
        // Created while the harness's own manager exists, and therefore expected to be gone by the
        // last check.
        var other = new GameObject("Other").AddComponent<TestDatabaseManager>();
        client.StepUntil(() => first > 0 && second > 0);
        client.Host.Step(3);
        Assert.Equal((1, 1), (first, second));

        var owner = new GameObject("Owner").AddComponent<Probe>();
        // The routine belongs to the Probe and not to the manager, so destroying that object in
        // the next line stops it.
        owner.StartRoutine(WebAPI.PostRoutine("ping", true, null, null, _ => dropped++));
        GameObject.Destroy(owner.GameObject);
        client.Host.Step(1);
        // The first two requests are already counted, so the third is the one whose owner is gone:
        // it still reaches the backend, but its callback must stay silent.
        client.StepUntil(() => backend.Requests.Count >= 3);
        client.Host.Step(10);
        Assert.Equal(0, dropped);
        Assert.False(EngineObject.IsAlive(other), "a second manager destroys itself");
    }

    [Fact]
    public void Plain_http_elsewhere_than_loopback_is_refused_without_a_request()
    {
        // Needs no backend, as the address is turned down before anything is sent; the result
        // looks the same as that of a time-out.
        using var client = new ClientHarness("http://example.org");
        var result = Send(client, cb => client.Manager.PostToWebAPI("ping", null, cb))!;
        Assert.Equal(0, result.responseCode);
        Assert.Equal(new[] { WebAPIErrorCode.ServerNotResponding }, result.errorCodes);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives a routine an owner that can be destroyed.
    /// </summary>
    private sealed class Probe : Component { }
}
