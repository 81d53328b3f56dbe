using System.Diagnostics;
using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>Runs the graph-demo scene in the real window and checks that tiles, link strips and the figure show.</summary>
public class GraphDemoWindowTests
{
    [SkippableFact]
    public void The_graph_demo_draws_tiles_link_strips_and_the_figure()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The window test runs on Linux.");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        try
        {
            if (string.IsNullOrEmpty(display))
            {
                var xvfbPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);
                Skip.If(xvfbPath == null, "No display and no Xvfb: install xvfb (scripts/install-deps.sh) to run the window test.");
                display = ":" + (80 + Environment.ProcessId % 9);
                xvfb = Process.Start(new ProcessStartInfo(xvfbPath!, $"{display} -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true });
                Thread.Sleep(1000);
                Skip.If(xvfb == null || xvfb.HasExited, "Xvfb could not be started; skipping the window test.");
            }
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nimbrel.slnx"))) dir = dir.Parent;
            string app = Path.Combine(dir!.FullName, "app", "bin", "Debug", "net10.0", "Nimbrel.App.dll");
            Skip.IfNot(File.Exists(app), $"The app is not built at {app}.");
            string shot = Path.Combine(Path.GetTempPath(), $"nimbrel-graph-{Guid.NewGuid():N}.png");
            var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --scene graph-demo --frames 20 --screenshot \"{shot}\"") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), $"nimbrel-graph-data-{Guid.NewGuid():N}");
            using var proc = Process.Start(psi)!;
            string err = proc.StandardError.ReadToEnd();
            Assert.True(proc.WaitForExit(60000), "the app did not exit");
            Assert.True(proc.ExitCode == 0, $"exit code {proc.ExitCode}: {err}");
            var image = Png.Decode(File.ReadAllBytes(shot))!;
            File.Delete(shot);
            int slate = 0, cloud = 0, sky = 0, total = image.Width * image.Height;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var p = image.GetPixel(x, y);
                    if (Near(p, 0xB9, 0xC3, 0xD9)) slate++;
                    else if (Near(p, 0xF6, 0xF4, 0xEE)) cloud++;
                    else if (Near(p, 0x56, 0xB4, 0xE9)) sky++;
                }
            }
            Assert.True(slate * 4 > total / 20, $"tiles cover {slate * 4} of {total} pixels");
            Assert.True(cloud * 4 > total / 100, $"link strips cover {cloud * 4} of {total} pixels");
            Assert.True(sky > 0, "the figure is not drawn");
        }
        finally
        {
            if (xvfb != null && !xvfb.HasExited) xvfb.Kill();
        }
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 14 && Math.Abs(p.G - g) <= 14 && Math.Abs(p.B - b) <= 14;
}
