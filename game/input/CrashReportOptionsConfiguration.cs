using Engine.Runtime;
using System.Collections;

namespace Nimbrel.Input;

/// <summary>The crash-reporting client's options hook: filters and trims events before they are sent.</summary>
public sealed class CrashReportOptionsConfiguration
{
    public const string DroppedMessage = "Layout update is struggling";

    /// <summary>The options the client starts with: the before-send filter below.</summary>
    public void Configure(CrashReportOptions options) => options.BeforeSend = BeforeSend;

    /// <summary>Null drops the event; otherwise the event goes out without a server name.</summary>
    public static CrashReportEvent? BeforeSend(CrashReportEvent e)
    {
        if (e.Exception?.Message is { } message && message.Contains(DroppedMessage, StringComparison.Ordinal)) return null;
        e.ServerName = null;
        return e;
    }
}
