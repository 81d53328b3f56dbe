using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.UI;

/// <summary>Runs the screens gallery in the real window (under Xvfb when no display is set) and checks pixels.</summary>
[Collection(WindowCollection.Name)]
public class ScreensScreenshotTests(WindowHarness window)
{
    /// <summary>The window's image after some frames of the scene, or a skip when no window can be opened.</summary>
    private Image Shoot(string sceneKey)
    {
        var image = window.Shoot(sceneKey, frames: 40);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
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
