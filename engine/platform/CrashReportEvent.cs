namespace Engine.Platform;

/// <summary>An event as the crash-reporting client sends it: a message or an exception with the scope at that moment.</summary>
public sealed class CrashReportEvent
{
    public string EventId { get; init; } = Guid.NewGuid().ToString("N");
    public DateTime Timestamp { get; init; } = DateTime.UtcNow;

    /// <summary>"fatal", "error", "warning" or "info".</summary>
    public string Level { get; init; } = "error";
    public string? Message { get; set; }
    public Exception? Exception { get; init; }
    public string? ServerName { get; set; } = Environment.MachineName;
    public Dictionary<string, string> Tags { get; init; } = new(StringComparer.Ordinal);
    public List<Breadcrumb> Breadcrumbs { get; init; } = new();
    public List<UserFeedback> Feedback { get; } = new();
}
