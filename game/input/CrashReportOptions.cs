/*
 * Holds the hook that may alter a crash event or, by returning null, drop it.
 */
using Engine.Runtime;
using System.Collections;

namespace Nimbrel.Input;

public sealed class CrashReportOptions
{
    public Func<CrashReportEvent, CrashReportEvent?>? BeforeSend { get; set; }
}
