using System.Diagnostics;
using Engine.Runtime;

namespace Nimbrel.App;

/// <summary>
/// Measures the cold start for scripts/measure-startup.sh: with NIMBREL_STARTUP_PROBE=1 the app prints how long
/// after the process started the first frame with the account or main menu was drawn, then quits. With
/// NIMBREL_STARTUP_PROBE=2 it also prints when each step of the road was reached.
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
        world.RegisterStep(FramePhase.Draw, () =>
        {
            if (done) return;
            frame++;
            string? menu = StartupRoad.MenuReached(world);
            if (menu == null)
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
            using var self = Process.GetCurrentProcess();
            var start = self.StartTime.ToUniversalTime();
            double ms = (DateTime.UtcNow - start).TotalMilliseconds;
            lock (s_Marks)
                foreach (var (what, at) in s_Marks)
                    Console.WriteLine(FormattableString.Invariant($"startup step: {(at - start).TotalMilliseconds:0} ms {what}"));
            if (Detailed)
                Console.WriteLine(FormattableString.Invariant($"startup step: jit {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms for {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, main thread {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms"));
            Console.WriteLine(FormattableString.Invariant($"startup: {menu} drawn {ms:0} ms after process start"));
            Application.Quit();
        }, order: 1000);
    }
}
