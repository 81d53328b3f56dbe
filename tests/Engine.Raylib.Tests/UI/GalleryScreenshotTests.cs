using Engine.Platform;
using Engine.UI;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.UI;

/// <summary>Runs the UI gallery in the real window (under Xvfb when no display is set) and checks known elements' pixels.</summary>
[Collection(WindowCollection.Name)]
public class GalleryScreenshotTests(WindowHarness window)
{
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_gallery_draws_buttons_text_and_a_clipped_scroll_view_scaled_to_the_window(int width, int height)
    {
        using var app = window.Start(UiGallery.Key, width, height);
        app.Frames(10);
        var image = app.Shot();
        Assert.Equal((width, height), (image.Width, image.Height));
        // Every glyph found room in its atlas (the icons too, at this window's sizes).
        Assert.DoesNotContain(app.Output, l => l.Contains("Failed to package", StringComparison.Ordinal));

        // Pages are laid out 1080 high and drawn scaled to the window.
        float k = height / 1080f;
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
