using Microsoft.AspNetCore.Http.Features;

namespace Nimbrel.Server.Api;

/// <summary>
/// Reads a request's form for every route. The limits (field count, key and value length, body size) are the
/// server's form options; a body that breaks them, or a truncated or malformed form, is a refusal with a reason,
/// never an exception that reaches the host. The rest of a refused body is read and dropped (up to
/// <see cref="MaxDrainedBody"/>), so that the client, still sending, gets the refusal instead of a cut connection.
/// A body announced larger than that is answered here at once with 413 and <see cref="TooLarge"/>, and then
/// dropped for up to <see cref="DiscardTime"/> while the client sends it.
/// </summary>
public static class FormReader
{
    public const int MaxFields = 16;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 2 * EnvelopeEndpoint.MaxEnvelopeLength;
    public const long MaxBody = MaxValueLength + 4096;
    public const long MaxDrainedBody = 64L * 1024 * 1024;
    public const string TooLarge = "body too large";
    public static readonly TimeSpan DiscardTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The form; an empty form for a request without one when <paramref name="formRequired"/> is false. A result
    /// with <see cref="FormReadResult.Answered"/> has had its reply already.
    /// </summary>
    public static async Task<FormReadResult> ReadAsync(HttpRequest request, bool formRequired)
    {
        if (request.ContentLength > MaxDrainedBody)
        {
            await RefuseTooLargeAsync(request.HttpContext);
            return new FormReadResult(null, TooLarge, StatusCodes.Status413PayloadTooLarge);
        }
        if (!request.HasFormContentType)
        {
            if (!formRequired) return new FormReadResult(FormCollection.Empty, null);
            await DrainAsync(request, allowLarger: true);
            return new FormReadResult(null, "not a form");
        }
        if (request.ContentLength > MaxBody)
        {
            await DrainAsync(request, allowLarger: true);
            return new FormReadResult(null, TooLarge);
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
        if (allowLarger && request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxDrainedBody;
        await DropAsync(request, request.HttpContext.RequestAborted);
    }

    /// <summary>The reply goes out first; a client that reads it only once it has sent everything still finds it.</summary>
    private static async Task RefuseTooLargeAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = null;
        context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.Headers.Connection = "close";
        await context.Response.WriteAsync(TooLarge, context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
        using var time = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        time.CancelAfter(DiscardTime);
        await DropAsync(context.Request, time.Token);
    }

    private static async Task DropAsync(HttpRequest request, CancellationToken cancel)
    {
        byte[] buffer = new byte[64 * 1024];
        try
        {
            while (await request.Body.ReadAsync(buffer, cancel) > 0) { }
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or InvalidOperationException or OperationCanceledException)
        {
            // Broken, over the limit or too slow: the connection closes after the reply.
        }
    }
}

/// <summary>A read form, or why it could not be read, with the status of that refusal.</summary>
public readonly record struct FormReadResult(IFormCollection? Form, string? Error, int Status = StatusCodes.Status400BadRequest)
{
    /// <summary>The reader gave the reply itself (a body too large to read).</summary>
    public bool Answered => Status == StatusCodes.Status413PayloadTooLarge;
}
