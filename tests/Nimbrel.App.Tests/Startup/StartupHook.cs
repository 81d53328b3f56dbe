/// <summary>Loaded by the runtime into the app's process (DOTNET_STARTUP_HOOKS): throws on a thread of its own once the app runs.</summary>
#pragma warning disable CA1050 // The runtime finds a startup hook only by this name, outside any namespace.
public static class StartupHook
#pragma warning restore CA1050
{
    public const string Message = "Thrown on a thread by the crash test";

    public static void Initialize() => new Thread(() =>
    {
        Thread.Sleep(4000);
        throw new InvalidOperationException(Message);
    }) { IsBackground = true }.Start();
}
