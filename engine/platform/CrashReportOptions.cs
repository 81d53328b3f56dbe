namespace Engine.Platform;

public sealed class CrashReportOptions
{
    /// <summary>Sees every event before it is written; null drops it.</summary>
    public Func<CrashReportEvent, CrashReportEvent?>? BeforeSend { get; set; }

    /// <summary>Texts that must never appear in a report (tokens, key materials); read at every report.</summary>
    public Func<IEnumerable<string?>>? Secrets { get; set; }

    public int MaxBreadcrumbs { get; set; } = 100;

    public ICrashReportSink Sink { get; set; } = new CrashReportFileSink();
}
