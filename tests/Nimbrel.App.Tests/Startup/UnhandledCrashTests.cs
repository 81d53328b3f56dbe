/*
 * Runs the app as a child process three times over one temporary data home and judges it by exit
 * code, files and standard error. The first run is given a startup hook and must fail, leaving a
 * single report that holds the hook's message. The second run must end cleanly and name that
 * report's path, and the third must stay silent about it. The order matters, because the runs
 * share state only through the data home.
 */
using System.Diagnostics;

namespace Nimbrel.App.Tests.Startup;

/// <summary>An exception thrown on a thread of the running app: one report in the crash folder, a failed exit, one line at the next start.</summary>
public class UnhandledCrashTests
{
    private static (int ExitCode, string StdErr) RunApp(string xdgDataHome, bool throwOnThread)
    {
        string tests = Path.Combine(AppContext.BaseDirectory, "Nimbrel.App.Tests.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The crashing run gets so many frames that only the exception should end it, while 30
        // frames let a healthy run finish by itself.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Nimbrel.App.dll"), "--scene", "SCN_C1L1", "--headless", "--frames", throwOnThread ? "100000000" : "30" })
            start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // The hook below runs inside the app, before its Main: the app itself is not changed for the test.
        if (throwOnThread) start.Environment["DOTNET_STARTUP_HOOKS"] = tests;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the app runs; a child blocked on a full pipe would never
        // exit and would hit the 90-second limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000)) { process.Kill(true); Assert.Fail("the app did not exit"); }
        return (process.ExitCode, stderr.Result);
    }

    [Fact]
    public void A_thread_exception_writes_one_private_report_ends_the_run_and_the_next_start_says_so()
    {
        string home = Directory.CreateTempSubdirectory("nimbrel-crash-").FullName;
        try
        {
            var crashed = RunApp(home, throwOnThread: true);
            Assert.NotEqual(0, crashed.ExitCode);
            string folder = Directory.EnumerateDirectories(home, "crash", SearchOption.AllDirectories).Single();
            string report = Assert.Single(Directory.GetFiles(folder, "*.json"));
            Assert.Contains(StartupHook.Message, File.ReadAllText(report), StringComparison.Ordinal);
            Assert.Contains("\"level\":\"fatal\"", File.ReadAllText(report), StringComparison.Ordinal);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(report));

            var next = RunApp(home, throwOnThread: false);
            Assert.Equal(0, next.ExitCode);
            var lines = next.StdErr.Split('\n').Where(l => l.Contains("crash report was written", StringComparison.Ordinal)).ToList();
            // The path is taken as the text after the last ": " of the notice, so the line has to
            // end with it.
            Assert.Equal(report, Assert.Single(lines).Split(": ")[^1].Trim());
            Assert.DoesNotContain("crash report was written", RunApp(home, throwOnThread: false).StdErr, StringComparison.Ordinal);
        }
        finally { Directory.Delete(home, recursive: true); }
    }
}
