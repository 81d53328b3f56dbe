namespace Engine.Platform.Http;

/// <summary>One request to send through <see cref="HttpService"/>.</summary>
public sealed class HttpRequest
{
    public HttpRequest(HttpVerb verb, string url)
    {
        Verb = verb;
        Url = url ?? "";
    }

    public HttpVerb Verb { get; }

    public string Url { get; }

    /// <summary>Form fields of a POST, sent as application/x-www-form-urlencoded.</summary>
    public List<KeyValuePair<string, string>> Form { get; } = new();

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>False: a 3xx reply is the response (and a failure), not followed.</summary>
    public bool FollowRedirects { get; set; } = true;

    public TimeSpan Timeout { get; set; } = HttpService.DefaultTimeout;

    /// <summary>Longer replies fail as a transport failure.</summary>
    public long MaxResponseBytes { get; set; } = HttpService.DefaultMaxResponseBytes;
}
