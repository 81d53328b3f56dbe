using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Engine.Platform;
using Nimbrel.TestSupport;
using Protocol.Platform;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the built app in a real window and hands back its screenshot. Uses $DISPLAY when a server answers there,
/// else starts its own Xvfb on a free display number; when neither works, every call skips with the reason.
/// </summary>
public sealed partial class WindowHarness : IDisposable
{
    private const int FirstDisplay = 100, DisplayRange = 200, DisplayTries = 40;
    private static readonly TimeSpan XvfbStartTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan AppTimeout = TimeSpan.FromSeconds(60);

    private readonly object m_Lock = new();
    private Process? m_Xvfb;
    private int m_XvfbNumber = -1;

    /// <summary>The display the app runs on (":97"), or null when none could be had.</summary>
    public string? Display { get; }

    /// <summary>Why no window can be opened here, or null.</summary>
    public string? Problem { get; }

    public WindowHarness()
    {
        try
        {
            (Display, Problem) = FindOrStartDisplay();
        }
        catch (Exception e)
        {
            (Display, Problem) = (null, $"No display for the window tests: {e.Message}");
        }
        // Backstop for runs that end without disposing the fixture.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>
    /// Runs the scene for <paramref name="frames"/> frames in the window and returns the decoded screenshot.
    /// Skips the calling test when no display can be had or the app is not built.
    /// </summary>
    public Image Shoot(string sceneKey, int frames)
    {
        Skip.If(Problem != null, Problem);
        string app = AppPath();
        Skip.IfNot(File.Exists(app), $"The app is not built at {app}: run 'dotnet build Nimbrel.slnx' first.");

        // A fresh data directory per run: window runs must never touch the player's saves or settings.
        var work = Directory.CreateTempSubdirectory("nimbrel-window-");
        try
        {
            string data = Path.Combine(work.FullName, "data");
            Directory.CreateDirectory(data);
            string shot = Path.Combine(work.FullName, "shot.png");

            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                WorkingDirectory = work.FullName,
            };
            foreach (var arg in new[] { app, "--scene", sceneKey, "--frames", frames.ToString(), "--screenshot", shot })
                psi.ArgumentList.Add(arg);
            // Settings overrides from the developer's shell would change what is drawn.
            foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith(Settings.EnvironmentPrefix, StringComparison.Ordinal)).ToList())
                psi.Environment.Remove(name);
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["DISPLAY"] = Display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            psi.Environment["XDG_DATA_HOME"] = data;

            using var proc = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started.");
            var stdout = proc.StandardOutput.ReadToEndAsync();
            var stderr = proc.StandardError.ReadToEndAsync();
            if (!proc.WaitForExit(AppTimeout))
            {
                proc.Kill(entireProcessTree: true);
                proc.WaitForExit();
                Assert.Fail($"The app did not exit within {AppTimeout.TotalSeconds:0} s running scene '{sceneKey}' on {Display}.");
            }
            proc.WaitForExit(); // lets the output readers finish
            string output = $"stdout:\n{stdout.Result}\nstderr:\n{stderr.Result}";
            Assert.True(proc.ExitCode == 0, $"The app exited with code {proc.ExitCode} running scene '{sceneKey}' on {Display}.\n{output}");
            Assert.True(File.Exists(shot), $"The app wrote no screenshot for scene '{sceneKey}'.\n{output}");

            var bytes = File.ReadAllBytes(shot);
            Assert.True(Png.TryDecode(bytes, out var image, out string error), $"The screenshot of scene '{sceneKey}' is not a readable PNG: {error}");
            return image!;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Starts the scene in a window of the given size for a test that drives it with real pointer and key events.
    /// Skips the calling test when no display can be had, the app is not built or XTest is missing.
    /// </summary>
    /// <param name="app">Another build of the app to run (a copy beside a changed content folder).</param>
    /// <param name="arguments">Further command-line options of the app.</param>
    public WindowSession Start(string sceneKey, int width = 1280, int height = 720, IReadOnlyDictionary<string, string>? environment = null, string? app = null,
        IReadOnlyList<string>? arguments = null)
    {
        Skip.If(Problem != null, Problem);
        app ??= AppPath();
        Skip.IfNot(File.Exists(app), $"The app is not built at {app}: run 'dotnet build Nimbrel.slnx' first.");
        Skip.IfNot(NativeLibrary.TryLoad("libXtst.so.6", out var xtst), "XTest (libXtst.so.6) is not installed: run scripts/install-deps.sh.");
        NativeLibrary.Free(xtst);
        // Unless a test asks for a seed of its own, the local server runs without the seed's events: those of the
        // content the build runs on (a copied build keeps its own changed content).
        var merged = new Dictionary<string, string>(environment ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        if (EventlessSeed.For(Path.GetDirectoryName(app)!) is { } seed) merged.TryAdd(EventlessSeed.Variable, seed);
        return new WindowSession(Display!, app, sceneKey, width, height, merged, arguments);
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        StopXvfb();
    }

    private void OnProcessExit(object? sender, EventArgs e) => StopXvfb();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nimbrel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"No Nimbrel.slnx above {AppContext.BaseDirectory}.");
    }

    public static string AppPath() => Path.Combine(RepoRoot(), "app", "bin", "Debug", "net10.0", "Nimbrel.App.dll");

    private (string? Display, string? Problem) FindOrStartDisplay()
    {
        if (!OperatingSystem.IsLinux()) return (null, "The window tests run on Linux only.");

        string? given = Environment.GetEnvironmentVariable("DISPLAY");
        string why;
        if (string.IsNullOrEmpty(given))
            why = "DISPLAY is not set";
        else if (Answers(given))
            return (given, null);
        else
            why = $"no X server answers on DISPLAY={given}";

        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null)
            return (null, $"Skipping the window tests: {why} and Xvfb is not installed (install it with scripts/install-deps.sh).");

        string lastError = "";
        int start = FirstDisplay + Environment.ProcessId % DisplayRange;
        for (int i = 0; i < DisplayTries; i++)
        {
            int n = FirstDisplay + (start - FirstDisplay + i) % DisplayRange;
            // Taken, or left behind by a server that died: either way not ours to use or clean.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            string? error = TryStartXvfb(xvfb, n);
            if (error == null) return ($":{n}", null);
            lastError = error;
        }
        return (null, $"Skipping the window tests: {why} and Xvfb could not be started on any of {DisplayTries} display numbers from :{start}. {lastError}".TrimEnd());
    }

    /// <summary>Starts Xvfb on display <paramref name="n"/> and waits until it accepts connections; null when it does.</summary>
    private string? TryStartXvfb(string xvfb, int n)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(arg);
        var proc = Process.Start(psi);
        if (proc == null) return "Xvfb could not be run.";
        var log = new System.Text.StringBuilder();
        proc.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        proc.OutputDataReceived += (_, e) => { };
        proc.BeginErrorReadLine();
        proc.BeginOutputReadLine();

        var deadline = DateTime.UtcNow + XvfbStartTimeout;
        while (DateTime.UtcNow < deadline)
        {
            if (proc.HasExited)
            {
                proc.WaitForExit();
                int code = proc.ExitCode;
                proc.Dispose();
                lock (log) return $"Xvfb :{n} exited with code {code}: {log.ToString().Trim()}";
            }
            // Another run may have started a server on the same number a moment earlier: only ours counts.
            if (Answers($":{n}") && LockOwner(n) is int owner)
            {
                lock (m_Lock) { m_Xvfb = proc; m_XvfbNumber = n; }
                if (owner == proc.Id) return null;
                StopXvfb();
                return $"Display :{n} was taken by another server.";
            }
            Thread.Sleep(50);
        }
        lock (m_Lock) { m_Xvfb = proc; m_XvfbNumber = n; }
        StopXvfb();
        return $"Xvfb :{n} did not accept connections within {XvfbStartTimeout.TotalSeconds:0} s.";
    }

    /// <summary>Stops our Xvfb and removes the lock and socket only when they are still its own.</summary>
    private void StopXvfb()
    {
        Process? proc;
        int n;
        lock (m_Lock)
        {
            if (m_Xvfb == null) return;
            (proc, n) = (m_Xvfb, m_XvfbNumber);
            m_Xvfb = null;
            m_XvfbNumber = -1;
        }
        int pid = proc.Id;
        try
        {
            if (!proc.HasExited)
            {
                // SIGTERM lets Xvfb remove its own lock file and socket; SIGKILL would leave them behind.
                _ = SendSignal(pid, SigTerm);
                if (!proc.WaitForExit(TimeSpan.FromSeconds(5)))
                {
                    proc.Kill();
                    proc.WaitForExit(TimeSpan.FromSeconds(5));
                }
            }
        }
        catch (InvalidOperationException) { }
        finally
        {
            proc.Dispose();
        }
        try
        {
            if (LockOwner(n) == pid)
            {
                File.Delete($"/tmp/.X{n}-lock");
                File.Delete($"/tmp/.X11-unix/X{n}");
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The process id written in display <paramref name="n"/>'s lock file, or null.</summary>
    private static int? LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether an X server accepts a connection on <paramref name="display"/> (":97", "unix:97.0", "host:10").</summary>
    private static bool Answers(string display)
    {
        var m = DisplayPattern().Match(display);
        if (!m.Success) return false;
        int n = int.Parse(m.Groups["n"].Value);
        string host = m.Groups["host"].Value;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                string path = $"/tmp/.X11-unix/X{n}";
                // Servers listen on the socket file and, on Linux, also in the abstract namespace.
                return (File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path)))
                       || Connects(new UnixDomainSocketEndPoint("\0" + path));
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endpoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endpoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?<host>[^:]*):(?<n>\d+)(\.\d+)?$")]
    private static partial Regex DisplayPattern();

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
