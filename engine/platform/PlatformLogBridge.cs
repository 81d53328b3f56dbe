using System.Runtime.CompilerServices;
using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Platform;

/// <summary>Sends the protocol layer's warnings and errors (settings, cipher) into the engine's log.</summary>
internal static class PlatformLogBridge
{
    // Attached when the engine loads, so a settings file read before any log sink is added still reaches the log.
#pragma warning disable CA2255 // the engine is the process's own library and must hear about settings from the first read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Attach() => PlatformLog.AddListener(Forward);

    private static void Forward(PlatformLogLevel level, string message) =>
        Log.Write(level == PlatformLogLevel.Error ? LogLevel.Error : LogLevel.Warning, message);
}
