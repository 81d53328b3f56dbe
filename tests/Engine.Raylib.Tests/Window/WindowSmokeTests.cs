using System.Diagnostics;
using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>Starts the real window (under Xvfb when no display is set) and checks what it drew.</summary>
public class WindowSmokeTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nimbrel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
    }

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, name)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void The_demo_scene_shows_tiles_on_the_night_background()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The window smoke test runs on Linux.");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        try
        {
            if (string.IsNullOrEmpty(display))
            {
                var xvfbPath = FindOnPath("Xvfb");
                Skip.If(xvfbPath == null, "No display and no Xvfb: install xvfb (scripts/install-deps.sh) to run the window smoke test.");
                display = ":" + (90 + Environment.ProcessId % 9);
                xvfb = Process.Start(new ProcessStartInfo(xvfbPath!, $"{display} -screen 0 1280x720x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                });
                Thread.Sleep(1000);
                Skip.If(xvfb == null || xvfb.HasExited, "Xvfb could not be started; skipping the window smoke test.");
            }

            string app = Path.Combine(RepoRoot(), "app", "bin", "Debug", "net10.0", "Nimbrel.App.dll");
            Skip.IfNot(File.Exists(app), $"The app is not built at {app}.");
            string shot = Path.Combine(Path.GetTempPath(), $"nimbrel-smoke-{Guid.NewGuid():N}.png");
            var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --scene demo --frames 10 --screenshot \"{shot}\"")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            // The demo saves its progress: keep it out of the real data directory.
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), $"nimbrel-smoke-data-{Guid.NewGuid():N}");
            using var proc = Process.Start(psi)!;
            string err = proc.StandardError.ReadToEnd();
            Assert.True(proc.WaitForExit(60000), "the app did not exit");
            Assert.True(proc.ExitCode == 0, $"exit code {proc.ExitCode}: {err}");

            var image = Png.Decode(File.ReadAllBytes(shot));
            File.Delete(shot);
            Assert.NotNull(image);
            // The centre tile sits in the middle of the view; the corners show the background.
            AssertColour(image!.GetPixel(image.Width / 2, (int)(image.Height * 0.54)), 0xB9, 0xC3, 0xD9);
            AssertColour(image.GetPixel(image.Width / 16, image.Height - 20), 0x0D, 0x11, 0x54);
        }
        finally
        {
            if (xvfb != null && !xvfb.HasExited) xvfb.Kill();
        }
    }

    private static void AssertColour(Rgba32 p, int r, int g, int b)
    {
        Assert.True(Math.Abs(p.R - r) <= 12 && Math.Abs(p.G - g) <= 12 && Math.Abs(p.B - b) <= 12,
            $"pixel ({p.R}, {p.G}, {p.B}) is not near ({r}, {g}, {b})");
    }
}
