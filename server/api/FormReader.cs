using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Nimbrel.Server.Api;

/// <summary>
/// Reads a request's form for every route. The limits (field count, key and value length, body size) are the
/// server's form options; a body that breaks them, or a truncated or malformed form, is a refusal with a reason,
/// never an exception that reaches the host. The rest of a refused body is read and dropped (up to
/// <see cref="MaxDrainedBody"/>), so that the client, still sending, gets the refusal instead of a cut connection.
/// </summary>
public static class FormReader
{
    public const int MaxFields = 16;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 2 * EnvelopeEndpoint.MaxEnvelopeLength;
    public const long MaxBody = MaxValueLength + 4096;
    public const long MaxDrainedBody = 64L * 1024 * 1024;

    /// <summary>The form; an empty form for a request without one when <paramref name="formRequired"/> is false.</summary>
    public static async Task<FormReadResult> ReadAsync(HttpRequest request, bool formRequired)
    {
        if (!request.HasFormContentType)
        {
            return formRequired ? new FormReadResult(null, "not a form") : new FormReadResult(FormCollection.Empty, null);
        }
        if (request.ContentLength > MaxBody)
        {
            await DrainAsync(request, allowLarger: true);
            return new FormReadResult(null, "body too large");
        }
        try
        {
            return new FormReadResult(await request.ReadFormAsync(request.HttpContext.RequestAborted), null);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException or FormatException
                                      or ArgumentException or InvalidOperationException)
        {
            await DrainAsync(request, allowLarger: false);
            return new FormReadResult(null, "unreadable form");
        }
    }

    private static async Task DrainAsync(HttpRequest request, bool allowLarger)
    {
        if (request.ContentLength > MaxDrainedBody) return;
        if (allowLarger && request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxDrainedBody;
        byte[] buffer = new byte[64 * 1024];
        try
        {
            while (await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted) > 0) { }
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or InvalidOperationException)
        {
            // Broken or over the limit: the connection closes after the reply.
        }
    }
}

/// <summary>A read form, or why it could not be read.</summary>
public readonly record struct FormReadResult(IFormCollection? Form, string? Error);
