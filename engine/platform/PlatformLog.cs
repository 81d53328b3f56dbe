using Engine.Runtime;

namespace Engine.Platform;

/// <summary>Where platform services report problems; never pass secret values here.</summary>
internal static class PlatformLog
{
    public static void Warning(string message) => Log.Warning(message);
    public static void Error(string message) => Log.Error(message);
}
