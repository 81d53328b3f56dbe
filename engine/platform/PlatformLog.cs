namespace Engine.Platform;

/// <summary>Where platform services report problems; never pass secret values here.</summary>
internal static class PlatformLog
{
    public static void Warning(string message) => Console.Error.WriteLine("[warning] " + message);
    public static void Error(string message) => Console.Error.WriteLine("[error] " + message);
}
