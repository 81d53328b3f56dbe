using Engine.Runtime;
using System.Collections;

namespace Nimbrel.Input;

/// <summary>An event as the crash-reporting client would send it.</summary>
public sealed class CrashReportEvent
{
    public Exception? Exception { get; init; }
    public string? ServerName { get; set; }
}
