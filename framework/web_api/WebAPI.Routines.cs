using System.Collections;
using Engine.Platform.Http;
using Engine.Runtime;
using Protocol.Cipher;
using Protocol.Envelope;
using Quillon.SaveGame;

namespace Quillon.WebAPI;

public static partial class WebAPI
{
    public const string CallPath = "call";
    public const string OAuthCallPath = "oauthcall";

    private sealed class State
    {
        public TimeSpan? TimeoutOverride;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Overrides the time-out of every backend request (tests); none: the platform's default.</summary>
    internal static TimeSpan? s_TimeoutOverride { get => s_State.Value.TimeoutOverride; set => s_State.Value.TimeoutOverride = value; }

    /// <summary>
    /// Posts the enciphered envelope of <paramref name="route"/> and calls <paramref name="callback"/> once with
    /// the classified reply. Start it on a scene object; it stops, without calling back, with its owner.
    /// </summary>
    public static IEnumerator PostRoutine(string route, bool isAPIRoute, IEnumerable<KeyValuePair<string, string>>? body,
        string? authToken, WebCommunicationDelegate? callback)
    {
        bool withToken = !string.IsNullOrEmpty(authToken);
        var request = new HttpRequest(HttpVerb.Post, RequestAddress(isAPIRoute, withToken));
        var envelope = JoinRouteAndBody(route, body, CurrentLanguageName());
        request.Form.Add(new(WebEnvelope.FormField, EncryptPostBody(envelope)));
        PrepareRequest(request, authToken, withToken, refuseRedirects: withToken);

        var operation = HttpService.Send(request);
        yield return operation;
        Deliver(operation.Response!, "Post", callback);
    }

    /// <summary>The GET form: the body pairs go into the escaped query string; no envelope is sent.</summary>
    public static IEnumerator GetRoutine(string route, bool isAPIRoute, IEnumerable<KeyValuePair<string, string>>? body,
        string? authToken, WebCommunicationDelegate? callback)
    {
        bool withToken = !string.IsNullOrEmpty(authToken);
        var request = new HttpRequest(HttpVerb.Get, HttpQuery.Build(RequestAddress(isAPIRoute, withToken), body!));
        PrepareRequest(request, authToken, withToken, refuseRedirects: false);

        var operation = HttpService.Send(request);
        yield return operation;
        Deliver(operation.Response!, "Get", callback);
    }

    /// <summary>base + "call", or base + "oauthcall" with a token; base = the server address, plus "api/" for API routes.</summary>
    public static string RequestAddress(bool isAPIRoute, bool withToken) =>
        (isAPIRoute ? WebEnvironment.ServerAddressAPI : WebEnvironment.ServerAddress) + (withToken ? OAuthCallPath : CallPath);

    private static void PrepareRequest(HttpRequest request, string? authToken, bool withToken, bool refuseRedirects)
    {
        if (withToken) request.Headers["Authorization"] = "Bearer " + authToken;
        // A token request follows no redirect, so a redirect arrives as its status.
        request.FollowRedirects = !refuseRedirects;
        if (s_TimeoutOverride is TimeSpan t) request.Timeout = t;
    }

    private static void Deliver(HttpResponse reply, string verb, WebCommunicationDelegate? callback)
    {
        string response = "";
        if (reply.IsSuccess)
        {
            if (reply.Body.Length == 0) Log.Info(verb + " received absolutely nothing");
            else response = PayloadCipher.Decrypt(reply.Text, PayloadCipher.ReplyKeySet);
        }
        else
        {
            Log.Warning(verb + " encountered an error: " + reply.Error + " (" + reply.StatusCode + ")");
        }
        callback?.Invoke(new WebCommunicationResult(response, reply.StatusCode));
    }

    private static string CurrentLanguageName() => OptionsSaveData.Language.ToString();
}
