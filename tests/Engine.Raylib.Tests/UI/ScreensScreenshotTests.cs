using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.UI;

/// <summary>Runs the screens gallery in the real window (under Xvfb when no display is set) and checks pixels.</summary>
[Collection(WindowCollection.Name)]
public class ScreensScreenshotTests(WindowHarness window)
{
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

    /// <summary>A panel rectangle in window pixels, shrunk by <paramref name="inset"/> pixels on every side.</summary>
    private static (int X0, int Y0, int X1, int Y1) Px(Engine.UI.UIRect r, float k, int inset = 3) =>
        ((int)MathF.Ceiling(r.X * k) + inset, (int)MathF.Ceiling(r.Y * k) + inset, (int)MathF.Floor(r.XMax * k) - inset, (int)MathF.Floor(r.YMax * k) - inset);

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_popup_panel_is_drawn_in_its_scaled_rectangle_over_a_dimmed_screen(int width, int height)
    {
        using var app = window.Start(ScreensGallery.PopupKey, width, height);
        app.WaitFor("Gallery: ready");
        app.Frames(30);
        var image = app.Shot();
        Assert.Equal((width, height), (image.Width, image.Height));
        float k = app.Scale;
        // The panel is 1000 units wide, centred in the 1920-unit page; its 32-unit padding is plain cloud.
        var panel = app.Probe("VE_PopupPanel")!.Value;
        Assert.Equal((460f, 1000f), (panel.X, panel.Width));
        var (x0, y0, x1, y1) = Px(panel, k);
        int midY = (y0 + y1) / 2;
        AssertArea(image, x0, midY - 20, x0 + (int)(26 * k), midY + 20, Cloud, "inside the popup panel's left padding");
        AssertArea(image, x1 - (int)(26 * k), midY - 20, x1, midY + 20, Cloud, "inside the popup panel's right padding");
        // Around it the page (cloud) lies under the popup's dim layer (night at 0.7).
        int dimmed = Over(0x0D1154, 0.7f, Cloud);
        AssertArea(image, 10, y1 + 10, x0 - 10, height - 10, dimmed, "the dimmed page left of and below the panel");
        AssertArea(image, x1 + 10, y1 + 10, width - 10, height - 10, dimmed, "the dimmed page right of and below the panel");
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_open_dropdown_lays_its_list_right_below_its_field(int width, int height)
    {
        using var app = window.Start(ScreensGallery.DropdownKey, width, height);
        app.WaitFor("Gallery: ready");
        app.Frames(30);
        var image = app.Shot();
        float k = app.Scale;
        var list = app.Probe("SV_DropdownList")!.Value;
        var field = app.Probe("DD_Language")!.Value;
        // The list starts at the bottom of the field's selection slot (inside its border and padding) and has its width.
        Assert.InRange(list.Y, field.Y + field.Height / 2, field.YMax);
        Assert.InRange(list.X, field.X, field.X + 48);
        // Its first entry, the current language, is marked sun; the second is cloud.
        var (x0, y0, x1, _) = Px(list, k);
        int entry = (int)(88 * k);
        AssertArea(image, x1 - (int)(90 * k), y0 + 2, x1 - 4, y0 + entry - 8, Sun, "the selected first entry right below the field");
        AssertArea(image, x1 - (int)(90 * k), y0 + entry + 6, x1 - 4, y0 + 2 * entry - 8, Cloud, "the second entry");
        // Outside the list, the close catcher dims the page (night at 0.25 over cloud).
        AssertArea(image, x1 + 40, height / 2 + 40, width - 20, height - 20, Over(0x0D1154, 0.25f, Cloud), "the page under the close catcher");
        var aboveList = image.GetPixel((x0 + x1) / 2, y0 - 6);
        Assert.False(Math.Abs(aboveList.R - 0xF0) < 14 && Math.Abs(aboveList.B - 0x42) < 14, "the list starts above the field's bottom");
    }
}
