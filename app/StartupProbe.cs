using System.Diagnostics;
using Engine.Runtime;

namespace Nimbrel.App;

/// <summary>
/// Measures the cold start for scripts/measure-startup.sh: with NIMBREL_STARTUP_PROBE=1 the app prints how long
/// after the process started the first frame with the account or main menu was drawn, then quits.
/// </summary>
internal static class StartupProbe
{
    public const string EnvironmentVariable = "NIMBREL_STARTUP_PROBE";

    public static bool Enabled => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    public static void Attach(World world)
    {
        bool done = false;
        world.RegisterStep(FramePhase.Draw, () =>
        {
            if (done) return;
            var scenes = world.SceneManager;
            string? menu = scenes.GetSceneByName(Nimbrel.Flow.StartupScenes.AccountMenu) != null ? "account menu"
                : scenes.GetSceneByName(Nimbrel.Flow.StartupScenes.MainMenuKids) != null ? "main menu" : null;
            if (menu == null) return;
            done = true;
            using var self = Process.GetCurrentProcess();
            double ms = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"startup: {menu} drawn {ms:0} ms after process start"));
            Application.Quit();
        }, order: 1000);
    }
}
