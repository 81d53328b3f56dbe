using Microsoft.AspNetCore.Http;

namespace Nimbrel.Server.Api;

/// <summary>
/// Reads a request's form for every route. The limits (field count, key and value length, body size) are the
/// server's form options; a body that breaks them, or a truncated or malformed form, is a refusal with a reason,
/// never an exception that reaches the host.
/// </summary>
public static class FormReader
{
    public const int MaxFields = 16;
    public const int MaxKeyLength = 64;

    /// <summary>The form; an empty form for a request without one when <paramref name="formRequired"/> is false.</summary>
    public static async Task<FormReadResult> ReadAsync(HttpRequest request, bool formRequired)
    {
        if (!request.HasFormContentType)
        {
            return formRequired ? new FormReadResult(null, "not a form") : new FormReadResult(FormCollection.Empty, null);
        }
        try
        {
            return new FormReadResult(await request.ReadFormAsync(request.HttpContext.RequestAborted), null);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException or FormatException
                                      or ArgumentException or InvalidOperationException)
        {
            return new FormReadResult(null, "unreadable form");
        }
    }
}

/// <summary>A read form, or why it could not be read.</summary>
public readonly record struct FormReadResult(IFormCollection? Form, string? Error);
