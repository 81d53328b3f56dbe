using System.Diagnostics;
using Engine.Runtime;

namespace Nimbrel.App;

/// <summary>
/// Measures the cold start for scripts/measure-startup.sh: with NIMBREL_STARTUP_PROBE=1 the app prints how long
/// after the process started the account or main menu was first drawn, and the first frame in which it was visible
/// (the splash fully gone), then quits. With NIMBREL_STARTUP_PROBE=2 it also prints when each step of the road was
/// reached.
/// </summary>
internal static class StartupProbe
{
    public const string EnvironmentVariable = "NIMBREL_STARTUP_PROBE";

    private static readonly string? s_Value = Environment.GetEnvironmentVariable(EnvironmentVariable);
    private static readonly List<(string What, DateTime At)> s_Marks = new();

    public static bool Enabled => s_Value is "1" or "2";

    private static bool Detailed => s_Value == "2";

    /// <summary>Notes that the road reached <paramref name="what"/> (kept only for the detailed probe).</summary>
    public static void Mark(string what)
    {
        if (Detailed) lock (s_Marks) s_Marks.Add((what, DateTime.UtcNow));
    }

    public static void Attach(World world)
    {
        bool done = false;
        int frame = 0;
        double drawnMs = -1;
        DateTime start;
        using (var self = Process.GetCurrentProcess()) start = self.StartTime.ToUniversalTime();
        world.RegisterStep(FramePhase.Draw, () =>
        {
            if (done) return;
            frame++;
            string? menu = StartupRoad.MenuReached(world);
            if (menu != null && drawnMs < 0) drawnMs = (DateTime.UtcNow - start).TotalMilliseconds;
            if (menu == null || !StartupRoad.SplashGone())
            {
                if (Detailed)
                {
                    var first = GameObject.FindObjectOfType<Nimbrel.Flow.GlobalSceneStarterDirector>();
                    var second = GameObject.FindObjectOfType<Nimbrel.Flow.InitializeDirector>();
                    Mark($"frame {frame} drawn: {first?.Stage} / {second?.ProgressSteps.LastOrDefault()}");
                }
                return;
            }
            done = true;
            double ms = (DateTime.UtcNow - start).TotalMilliseconds;
            lock (s_Marks)
                foreach (var (what, at) in s_Marks)
                    Console.WriteLine(FormattableString.Invariant($"startup step: {(at - start).TotalMilliseconds:0} ms {what}"));
            if (Detailed)
                Console.WriteLine(FormattableString.Invariant($"startup step: jit {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms for {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, main thread {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms"));
            Console.WriteLine(FormattableString.Invariant($"startup: {menu} visible {ms:0} ms after process start, first drawn {drawnMs:0} ms"));
            Application.Quit();
        }, order: 1000);
    }
}
