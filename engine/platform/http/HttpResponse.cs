namespace Engine.Platform.Http;

/// <summary>What came back: the status (0 when no reply arrived), the body and, on failure, the error text.</summary>
public sealed class HttpResponse
{
    public HttpResponse(long statusCode, byte[] body, string? error, bool timedOut = false)
    {
        StatusCode = statusCode;
        Body = body;
        Error = error;
        TimedOut = timedOut;
    }

    public long StatusCode { get; }

    public byte[] Body { get; }

    /// <summary>None when the transport succeeded with a 2xx status.</summary>
    public string? Error { get; }

    public bool TimedOut { get; }

    public bool IsSuccess => Error is null;

    public string Text => System.Text.Encoding.UTF8.GetString(Body);
}
