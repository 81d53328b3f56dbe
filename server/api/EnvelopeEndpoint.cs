/*
 * Handles an enciphered call from the HTTP request to the enciphered reply. HandleAsync reads the
 * form through FormReader and passes it to Answer, which opens the envelope, finds the route,
 * checks the body and the account, and runs the handler. The handler writes into a pooled builder,
 * while a refusal comes back as text and is appended to it; HandleAsync then enciphers the
 * builder's content and sends it. Exceptions from the route are sorted into storage conflicts,
 * which get a normal reply, and other failures, which get status 500.
 */
using System.Buffers;
using System.Text;
using Microsoft.Extensions.ObjectPool;
using Nimbrel.Server.Security;
using Nimbrel.Server.Storage;
using Protocol.Cipher;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Server.Api;

/// <summary>
/// "call" and "oauthcall": reads the form field "data", deciphers the envelope with the request keys, runs
/// the route, and answers with the reply keys. Bad input is answered with an error code, never a crash.
/// </summary>
public sealed class EnvelopeEndpoint
{
    /// <summary>
    /// Limits the opened envelope, and is also the field limit that some routes register. The
    /// enciphered text may be twice as long, 4,194,304 characters, which equals FormReader's value
    /// limit.
    /// </summary>
    public const int MaxEnvelopeLength = 2 * 1024 * 1024;

    private readonly RouteTable m_Routes;
    private readonly ServerServices m_Services;

    public EnvelopeEndpoint(RouteTable routes, ServerServices services)
    {
        m_Routes = routes;
        m_Services = services;
    }

    // Replies are written into kept builders: a level list's text is a few kilobytes.
    private static readonly ObjectPool<StringBuilder> s_Replies =
        new DefaultObjectPoolProvider().CreateStringBuilderPool(4 * 1024, MaxKeptReplyLength);
    /// <summary>
    /// A builder that has grown beyond this is not kept by the pool, so one huge reply does not
    /// hold its memory for good.
    /// </summary>
    private const int MaxKeptReplyLength = 256 * 1024;

    public async Task HandleAsync(HttpContext http, bool withToken)
    {
        StringBuilder reply = s_Replies.Get();
        try
        {
            try
            {
                var read = await FormReader.ReadAsync(http.Request, formRequired: true);
                // The 413 reply has already gone out by now, so status and headers must not be
                // touched again.
                if (read.Answered)
                {
                    m_Services.Log.LogWarning("Malformed request: {Reason}", read.Error);
                    return;
                }
                // A null result means the route has already written its reply into the builder.
                if (Answer(http, withToken, read, reply) is { } refusal) reply.Append(refusal);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Other requests' writes are expected and get a reply that says what happened; the rest is a bug.
                StorageConflict conflict = m_Services.Repository.ConflictOf(e);
                if (conflict == StorageConflict.None)
                {
                    m_Services.Log.LogError(e, "Request failed");
                    http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                    return;
                }
                m_Services.Log.LogWarning("Request met a storage conflict ({Conflict}): {Message}", conflict, LogText.Cut(e.Message));
                // The route may have written part of its reply before it failed; without this the
                // refusal would follow broken JSON.
                reply.Clear();
                reply.Append(Refusal(conflict == StorageConflict.RowGone ? WebAPIErrorCode.DataNotFound : WebAPIErrorCode.ServerNotResponding));
            }
            // Refusals are sent with 200 as well; the client learns of them from the error code
            // inside the reply.
            http.Response.StatusCode = StatusCodes.Status200OK;
            http.Response.ContentType = "text/plain; charset=utf-8";
            // The same as sealing the reply object: its compact text, enciphered.
            ArraySegment<byte> text = PayloadCipher.EncryptToUtf8(reply, PayloadCipher.ReplyKeySet);
            try
            {
                http.Response.ContentLength = text.Count;
                await http.Response.Body.WriteAsync(text.AsMemory());
            }
            finally
            {
                // The array is rented and may be longer than the text, hence the explicit count
                // above. It goes back only after the write has ended, even a failed one, because
                // another request may reuse it at once.
                if (text.Array is { Length: > 0 } rented) ArrayPool<byte>.Shared.Return(rented);
            }
        }
        finally
        {
            s_Replies.Return(reply);
        }
    }

    /// <summary>Writes the route's reply text onto <paramref name="reply"/>; or gives the refusal's text, before any route ran.</summary>
    private string? Answer(HttpContext http, bool withToken, FormReadResult read, StringBuilder reply)
    {
        if (read.Form is not { } form) return Invalid(read.Error!);
        string data = form[WebEnvelope.FormField].ToString();
        if (data.Length == 0) return Invalid("no data field");
        if (data.Length > MaxEnvelopeLength * 2) return Invalid("envelope too large");

        JsonNode? envelope = WebEnvelope.Open(data, PayloadCipher.RequestKeySet, MaxEnvelopeLength);
        if (envelope is null || !envelope.IsObject) return Invalid("envelope cannot be deciphered or is not a JSON object");
        JsonNode routeNode = envelope["route"];
        if (!routeNode.IsString) return Invalid("no route");
        string routeName = routeNode.AsString;
        // Looked up before the body is checked, because the field length limit belongs to the
        // route.
        RouteEntry? route = m_Routes.Find(routeName);
        if (route is null) return Invalid("unknown route", routeName);

        JsonNode bodyNode = envelope["body"];
        bool hasBody = bodyNode.Exists;
        JsonNode body = hasBody ? bodyNode : JsonNode.NewObject();
        if (!body.IsObject) return Invalid("body is not an object", routeName);
        // Handlers read each field as text and parse numbers themselves, so any other JSON type is
        // refused here. Null passes the type check.
        foreach (var (key, value) in body.Properties)
        {
            if (!value.IsString && !value.IsNull) return Invalid("field \"" + LogText.Cut(key) + "\" is not text", routeName);
            if (value.AsString.Length > route.MaxFieldLength) return Invalid("field \"" + LogText.Cut(key) + "\" is too long", routeName);
        }

        string? token = null;
        Storage.AccountRecord? account = null;
        // A call made with a token must have a valid one even if the route is open to all. Without
        // a token, only routes that do not need one go on, so a handler behind RouteAccess.Token
        // can rely on Account being set.
        if (withToken)
        {
            token = BearerToken(http);
            // The form of the token is checked first, so a missing or malformed one costs no
            // lookup. The repository is searched by the token's hash, not by the token.
            account = AccessTokens.IsWellFormed(token) ? m_Services.Repository.FindAccountByTokenHash(AccessTokens.HashOf(token!)) : null;
            if (account is null)
            {
                m_Services.Log.LogWarning("Refused \"{Route}\": unknown or malformed token", LogText.Cut(routeName, LogText.MaxRouteLength));
                return Refusal(WebAPIErrorCode.NotLoggedIn);
            }
        }
        else if (route.Access == RouteAccess.Token)
        {
            m_Services.Log.LogWarning("Refused \"{Route}\": needs a token", LogText.Cut(routeName, LogText.MaxRouteLength));
            return Refusal(WebAPIErrorCode.NotLoggedIn);
        }

        // BaseAddress repeats the scheme and host of this request, so links built from it, such as
        // thumbnails, lead back to the address the client used.
        var context = new RouteContext
        {
            Route = routeName,
            Body = body,
            HasBody = hasBody,
            Account = account,
            Token = account is null ? null : token,
            Services = m_Services,
            BaseAddress = http.Request.Scheme + "://" + http.Request.Host.Value,
        };
        route.Handler(context, reply);
        return null;
    }

    /// <summary>
    /// Gives null unless the header starts with "Bearer " in exactly this case; the caller then
    /// refuses it as malformed.
    /// </summary>
    private static string? BearerToken(HttpContext http)
    {
        string header = http.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.Ordinal) ? header[prefix.Length..].Trim() : null;
    }

    /// <summary>
    /// The reason is only logged, with the route name cut to a maximum length because it comes from
    /// the client; the reply says no more than InvalidData.
    /// </summary>
    private string Invalid(string reason, string? route = null)
    {
        if (route is null) m_Services.Log.LogWarning("Malformed request: {Reason}", reason);
        else m_Services.Log.LogWarning("Malformed request for \"{Route}\": {Reason}", LogText.Cut(route, LogText.MaxRouteLength), reason);
        return Refusal(WebAPIErrorCode.InvalidData);
    }

    // The save routes' client reads the single "error" and takes its absence for success, so a refusal
    // made before any route ran carries it beside "errors".
    private static string Refusal(WebAPIErrorCode code)
    {
        JsonNode reply = WebEnvelope.Reply(code);
        reply["error"] = (int)code;
        return JsonWriter.Write(reply);
    }
}
