using System.Diagnostics;
using Engine.Platform;
using Engine.UI;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.UI;

/// <summary>Runs the UI gallery in the real window (under Xvfb when no display is set) and checks known elements' pixels.</summary>
public class GalleryScreenshotTests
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
    public void The_gallery_draws_buttons_text_and_a_clipped_scroll_view()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The gallery screenshot test runs on Linux.");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        try
        {
            if (string.IsNullOrEmpty(display))
            {
                var xvfbPath = FindOnPath("Xvfb");
                Skip.If(xvfbPath == null, "No display and no Xvfb: install xvfb (scripts/install-deps.sh) to run the gallery screenshot test.");
                // Other test runs may hold a display number: take the first free one that starts.
                for (int n = 80 + Environment.ProcessId % 9, tries = 0; tries < 12; n++, tries++)
                {
                    if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                    xvfb = Process.Start(new ProcessStartInfo(xvfbPath!, $":{n} -screen 0 1280x720x24 -nolisten tcp")
                    {
                        RedirectStandardError = true,
                        RedirectStandardOutput = true,
                    });
                    Thread.Sleep(1000);
                    if (xvfb != null && !xvfb.HasExited) { display = $":{n}"; break; }
                }
                Skip.If(xvfb == null || xvfb.HasExited, "Xvfb could not be started; skipping the gallery screenshot test.");
            }

            string app = Path.Combine(RepoRoot(), "app", "bin", "Debug", "net10.0", "Nimbrel.App.dll");
            Skip.IfNot(File.Exists(app), $"The app is not built at {app}.");
            string shot = Path.Combine(Path.GetTempPath(), $"nimbrel-gallery-{Guid.NewGuid():N}.png");
            var psi = new ProcessStartInfo("dotnet", $"\"{app}\" --scene {UiGallery.Key} --frames 10 --screenshot \"{shot}\"")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var proc = Process.Start(psi)!;
            string err = proc.StandardError.ReadToEnd();
            Assert.True(proc.WaitForExit(60000), "the app did not exit");
            Assert.True(proc.ExitCode == 0, $"exit code {proc.ExitCode}: {err}");

            var image = Png.Decode(File.ReadAllBytes(shot));
            File.Delete(shot);
            Assert.NotNull(image);
            Assert.Equal((1280, 720), (image!.Width, image.Height));

            // The window draws one panel unit per pixel unless scaling by height is switched on.
            float k = 1f;
            UIRect Px(UIRect r) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

            // The primary button's fill, left of its centred caption.
            var b = Px(UiGallery.PrimaryButton);
            foreach (var (x, y) in new[] { (b.X + 24, b.Y + b.Height / 2), (b.XMax - 24, b.Y + b.Height / 2), (b.X + b.Width / 2, b.Y + 8) })
                AssertColour(image.GetPixel((int)x, (int)y), 0x56, 0xB4, 0xE9);

            // Text is drawn inside the sample label and the scroll view's viewport (cloud on night, cloud on ink).
            Assert.True(Count(image, Px(UiGallery.SampleLabel), 0xF6, 0xF4, 0xEE) > 300, "no text pixels in the sample label");
            var view = Px(UiGallery.ScrollViewport);
            Assert.True(Count(image, view, 0xF6, 0xF4, 0xEE) > 300, "no entry text in the scroll view");

            // Entries laid out past the viewport's bottom are clipped: only the background shows there.
            var below = new UIRect(MathF.Ceiling(view.X), MathF.Ceiling(view.YMax) + 2, MathF.Floor(view.Width) - 1, image.Height - MathF.Ceiling(view.YMax) - 2);
            int total = (int)below.Width * (int)below.Height;
            Assert.Equal(total, Count(image, below, 0x0D, 0x11, 0x54));
        }
        finally
        {
            if (xvfb != null && !xvfb.HasExited) xvfb.Kill();
        }
    }

    private static bool Near(Rgba32 p, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    private static int Count(Engine.Platform.Image image, UIRect rect, int r, int g, int b)
    {
        int n = 0;
        for (int y = (int)rect.Y; y < (int)rect.YMax && y < image.Height; y++)
            for (int x = (int)rect.X; x < (int)rect.XMax && x < image.Width; x++)
                if (Near(image.GetPixel(x, y), r, g, b)) n++;
        return n;
    }

    private static void AssertColour(Rgba32 p, int r, int g, int b) =>
        Assert.True(Near(p, r, g, b, 12), $"pixel ({p.R}, {p.G}, {p.B}) is not near ({r}, {g}, {b})");
}
