using System.Diagnostics;
using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.UI;

/// <summary>Runs the screens gallery in the real window (under Xvfb when no display is set) and checks pixels.</summary>
public class ScreensScreenshotTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nimbrel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
    }

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, name)).FirstOrDefault(File.Exists);

    /// <summary>The window's image after some frames of the scene, or a skip when no window can be opened.</summary>
    private static Image Shoot(string sceneKey)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The screens screenshot tests run on Linux.");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        int displayNumber = -1;
        try
        {
            if (string.IsNullOrEmpty(display))
            {
                var xvfbPath = FindOnPath("Xvfb");
                Skip.If(xvfbPath == null, "No display and no Xvfb: install xvfb (scripts/install-deps.sh) to run the screens screenshot tests.");
                // Other runs may hold displays (or have left their lock files): take the first free one.
                for (int n = 100 + Environment.ProcessId % 50; n < 200 && xvfb == null; n++)
                {
                    if (File.Exists($"/tmp/.X{n}-lock")) continue;
                    var started = Process.Start(new ProcessStartInfo(xvfbPath!, $":{n} -screen 0 1280x720x24 -nolisten tcp")
                    {
                        RedirectStandardError = true,
                        RedirectStandardOutput = true,
                    });
                    Thread.Sleep(1000);
                    if (started == null || started.HasExited) continue;
                    xvfb = started;
                    displayNumber = n;
                    display = ":" + n;
                }
                Skip.If(xvfb == null, "Xvfb could not be started; skipping the screens screenshot tests.");
            }
            string app = Path.Combine(RepoRoot(), "app", "bin", "Debug", "net10.0", "Nimbrel.App.dll");
            Skip.IfNot(File.Exists(app), $"The app is not built at {app}.");
            string shot = Path.Combine(Path.GetTempPath(), $"nimbrel-screens-{Guid.NewGuid():N}.png");
            var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --scene {sceneKey} --frames 40 --screenshot \"{shot}\"")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var proc = Process.Start(psi)!;
            var stdout = proc.StandardOutput.ReadToEndAsync();
            string err = proc.StandardError.ReadToEnd();
            Assert.True(proc.WaitForExit(60000), "the app did not exit");
            Assert.True(proc.ExitCode == 0, $"exit code {proc.ExitCode}: {err}");
            var image = Png.Decode(File.ReadAllBytes(shot));
            File.Delete(shot);
            Assert.NotNull(image);
            Assert.Equal((1280, 720), (image!.Width, image.Height));
            return image;
        }
        finally
        {
            if (xvfb != null && !xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
                try { File.Delete($"/tmp/.X{displayNumber}-lock"); } catch (IOException) { }
            }
        }
    }

    private const int Cloud = 0xF6F4EE, Sun = 0xF0E442;

    /// <summary>A colour drawn at <paramref name="alpha"/> over another.</summary>
    private static int Over(int top, float alpha, int under)
    {
        int Mix(int shift) => (int)MathF.Round(((top >> shift) & 0xFF) * alpha + ((under >> shift) & 0xFF) * (1 - alpha));
        return (Mix(16) << 16) | (Mix(8) << 8) | Mix(0);
    }

    private static void AssertArea(Image image, int x0, int y0, int x1, int y1, int rgb, string what, int tolerance = 14)
    {
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                var p = image.GetPixel(x, y);
                bool near = Math.Abs(p.R - ((rgb >> 16) & 0xFF)) <= tolerance && Math.Abs(p.G - ((rgb >> 8) & 0xFF)) <= tolerance
                            && Math.Abs(p.B - (rgb & 0xFF)) <= tolerance;
                Assert.True(near, $"{what}: pixel ({x}, {y}) is ({p.R}, {p.G}, {p.B}), not #{rgb:X6}");
            }
    }

    [SkippableFact]
    public void The_popup_panel_is_drawn_in_its_rectangle_over_a_dimmed_screen()
    {
        var image = Shoot(ScreensGallery.PopupKey);
        // The panel is 1000 px wide and centred: x 140 to 1140; its 32 px padding is plain cloud.
        AssertArea(image, 146, 300, 168, 420, Cloud, "inside the popup panel's left padding");
        AssertArea(image, 1112, 300, 1134, 420, Cloud, "inside the popup panel's right padding");
        // Around it the page (cloud) lies under the popup's dim layer (night at 0.7).
        int dimmed = Over(0x0D1154, 0.7f, Cloud);
        AssertArea(image, 20, 560, 130, 700, dimmed, "the dimmed page left of and below the panel");
        AssertArea(image, 1150, 560, 1260, 700, dimmed, "the dimmed page right of and below the panel");
    }

    [SkippableFact]
    public void The_open_dropdown_lays_its_list_right_below_its_field()
    {
        var image = Shoot(ScreensGallery.DropdownKey);
        // The field's selection slot: x 119 to 545, y 161 to 227 (border 3 and padding 8/24 inside the field).
        // The list starts at its bottom; its first entry, the current language, is marked sun.
        AssertArea(image, 440, 232, 530, 312, Sun, "the selected first entry right below the field");
        AssertArea(image, 440, 322, 530, 400, Cloud, "the second entry");
        AssertArea(image, 140, 420, 520, 570, Cloud, "the rest of the list");
        // Outside the list, the close catcher dims the page (night at 0.25 over cloud).
        AssertArea(image, 600, 480, 1200, 700, Over(0x0D1154, 0.25f, Cloud), "the page under the close catcher");
        var aboveList = image.GetPixel(480, 222);
        Assert.False(Math.Abs(aboveList.R - 0xF0) < 14 && Math.Abs(aboveList.B - 0x42) < 14, "the list starts above the field's bottom");
    }
}
