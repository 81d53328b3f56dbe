namespace Protocol.Platform;

/// <summary>
/// Where settings, the cipher and the data folders report problems; never pass secret values here.
/// The engine forwards it into its own log and the server into its logger; with no listener the
/// message goes to standard error, so nothing is lost before either is up.
/// </summary>
public static class PlatformLog
{
    private static readonly object s_Lock = new();
    private static Action<PlatformLogLevel, string>[] s_Listeners = Array.Empty<Action<PlatformLogLevel, string>>();

    public static void Warning(string message) => Write(PlatformLogLevel.Warning, message);
    public static void Error(string message) => Write(PlatformLogLevel.Error, message);

    public static void AddListener(Action<PlatformLogLevel, string> listener)
    {
        lock (s_Lock)
        {
            if (Array.IndexOf(s_Listeners, listener) < 0) s_Listeners = [.. s_Listeners, listener];
        }
    }

    public static void RemoveListener(Action<PlatformLogLevel, string> listener)
    {
        lock (s_Lock) s_Listeners = s_Listeners.Where(l => !l.Equals(listener)).ToArray();
    }

    private static void Write(PlatformLogLevel level, string message)
    {
        var listeners = s_Listeners;
        if (listeners.Length == 0)
        {
            Console.Error.WriteLine($"{level}: {message}");
            return;
        }
        foreach (var listener in listeners) listener(level, message);
    }
}
