using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>Starts the real window (under Xvfb when no display is set) and checks what it drew.</summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests(WindowHarness window)
{
    [SkippableFact]
    public void The_demo_scene_shows_tiles_on_the_night_background()
    {
        var image = window.Shoot("demo", frames: 10);
        // The centre tile sits in the middle of the view; the corners show the background.
        AssertColour(image.GetPixel(image.Width / 2, (int)(image.Height * 0.54)), 0xB9, 0xC3, 0xD9);
        AssertColour(image.GetPixel(image.Width / 16, image.Height - 20), 0x0D, 0x11, 0x54);
    }

    private static void AssertColour(Rgba32 p, int r, int g, int b)
    {
        Assert.True(Math.Abs(p.R - r) <= 12 && Math.Abs(p.G - g) <= 12 && Math.Abs(p.B - b) <= 12,
            $"pixel ({p.R}, {p.G}, {p.B}) is not near ({r}, {g}, {b})");
    }
}
