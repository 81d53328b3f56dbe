/*
 * Starts the demo_diagnostics scene, waits until both labels can be probed, then counts light
 * pixels inside their boxes in a single screenshot. Probed boxes are in layout units and the
 * screenshot is in pixels, so the counting helper multiplies by the session's Scale.
 */
namespace Engine.Raylib.Tests.Window;

/// <summary>With cheats on, the frame-rate and build labels are drawn over a level.</summary>
[Collection(WindowCollection.Name)]
public class DiagnosticsWindowTests(WindowHarness window)
{
    private static int LightPixels(Engine.Platform.Image image, WindowSession app, Engine.UI.UIRect r)
    {
        int count = 0;
        for (int y = (int)(r.Y * app.Scale); y < (int)((r.Y + r.Height) * app.Scale); y++)
        for (int x = (int)(r.X * app.Scale); x < (int)((r.X + r.Width) * app.Scale); x++)
        {
            var p = image.GetPixel(x, y);
            // All three channels must pass 192, so a strongly coloured pixel is left out even when
            // it is bright.
            if (p.R > 0xC0 && p.G > 0xC0 && p.B > 0xC0) count++;
        }
        return count;
    }

    [SkippableFact]
    public void The_frame_rate_and_build_labels_are_drawn_over_the_level()
    {
        using var app = window.Start("demo_diagnostics");
        // Waits at most 300 rounds of 2 frames; running out does not fail here, the asserts below
        // report it.
        for (int i = 0; i < 300 && (app.Probe("LA_BuildInfo") is not { Height: > 0 } || app.Probe("FPSLabel") == null); i++) app.Frames(2);
        app.Frames(10);
        var build = app.Probe("LA_BuildInfo");
        var fps = app.Probe("FPSLabel");
        Assert.True(build is { Height: > 0 }, "the build label is not laid out\n" + string.Join("\n", app.Output.TakeLast(20)));
        Assert.NotNull(fps);
        // The probe flattens line breaks; the build's own resource fills the second line.
        Assert.Contains("Built on: 20", app.Text("LA_BuildInfo"), StringComparison.Ordinal);
        var image = app.Shot();
        Assert.True(LightPixels(image, app, build!.Value) > 50, "no text drawn in the build label");
        Assert.True(LightPixels(image, app, fps!.Value) > 10, "no text drawn in the frame-rate label");
    }
}
