using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Input;

namespace Nimbrel.Flow;

/// <summary>Starts the crash-reporting client of the world with the game's options.</summary>
public static class CrashReporting
{
    public static CrashReportClient Start() => CrashReportClient.Init(new CrashReportOptionsConfiguration().Configure);
}
