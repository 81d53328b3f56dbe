/*
 * Checks the main menu's layout and its picture from a single settled frame. The test enters as a
 * guest, waits until the menu scene's camera shows the avatar, and takes one shot that the later
 * pixel checks share. Button rectangles are compared in the 1920 by 1080 units of the page at both
 * window sizes, while the avatar's projected position and the shot are in window pixels, so units
 * are multiplied by the session's Scale before the two meet.
 */
using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The main menu as a new guest meets it, at both window sizes: its page over its 3D background with the avatar.</summary>
[Collection(WindowCollection.Name)]
public class MainMenuWindowTests(WindowHarness window)
{
    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>
    /// Turns panel units into whole pixels, cutting off fractions: at a scale of 0.5, an X of 301
    /// becomes 150.
    /// </summary>
    private static (int X, int Y, int W, int H) Px(WindowSession app, Engine.UI.UIRect r) =>
        ((int)(r.X * app.Scale), (int)(r.Y * app.Scale), (int)(r.Width * app.Scale), (int)(r.Height * app.Scale));

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one from 0
    /// to 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(Engine.UI.UIRect a, Engine.UI.UIRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_main_menu_shows_its_buttons_over_the_background_with_the_avatar_standing_in_it(int width, int height)
    {
        using var app = window.Start("SCN_GlobalScene", width, height);
        app.ToMainMenuAsGuest();
        app.WaitUntil(() => app.Project("MainMenuAvatar") is { Scene: "SCN_MainMenuKids" }, "the menu's camera did not show the avatar");
        app.Frames(30);
        var shot = app.Shot();
        Save(shot, $"mainmenu-{width}x{height}.png");

        var page = new Engine.UI.UIRect(0, 0, 1920, 1080);
        string[] buttons = { "BU_Play", "BU_Story", "BU_LevelMaker", "BU_Avatar", "BU_Shields", "BU_Missions", "BU_Mailbox", "BU_Profile", "BU_Options", "BU_RedeemCode", "BU_ReportBug" };
        var rects = buttons.Select(b => (b, app.Probe(b) ?? throw new Xunit.Sdk.XunitException(b + " is not shown"))).ToList();
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= page.Width && r.Y + r.Height <= page.Height, $"{name} leaves the page: {r}");
        // The ordinal comparison skips a button against itself and takes each pair once, which
        // makes 55 checks for the 11 names.
        foreach (var (a, ra) in rects)
            foreach (var (b, rb) in rects)
                if (string.CompareOrdinal(a, b) < 0) Assert.False(Overlap(ra, rb), $"{a} {ra} overlaps {b} {rb}");
        Assert.Equal("Levels", app.Text("LA_Story"));
        Assert.Equal("Begin", app.Text("LA_PlayLabel"));
        Assert.Equal("Eerste stapjes", app.Text("LA_QuickPlayTitle"));

        // The avatar stands in the open part of the screen, right of the buttons, and is drawn there.
        var avatar = app.Project("MainMenuAvatar")!.Value;
        var column = app.Probe("VE_LeftColumn")!.Value;
        // The column's right edge is scaled to pixels here because the avatar's position already
        // is in pixels.
        Assert.InRange(avatar.X, (column.X + column.Width) * app.Scale, width - 1);
        Assert.InRange(avatar.Y, 0, height - 1);
        var night = new Rgba32(0x0D, 0x11, 0x54, 255);
        int drawn = 0;
        // Samples an 11 by 11 grid, 40 units wide and reaching 60 units up from the projected
        // point. A sample counts as drawn when its three channel differences from the night colour
        // add up to more than 40.
        for (int dy = -60; dy <= 0; dy += 6)
            for (int dx = -20; dx <= 20; dx += 4)
            {
                var p = shot.GetPixel((int)avatar.X + (int)(dx * app.Scale), (int)avatar.Y + (int)(dy * app.Scale));
                if (Math.Abs(p.R - night.R) + Math.Abs(p.G - night.G) + Math.Abs(p.B - night.B) > 40) drawn++;
            }
        Assert.True(drawn > 40, $"the avatar's spot shows the bare background ({drawn} of 121 samples differ)");

        // The background's island lies under the avatar's feet, across the middle of the screen.
        var below = shot.GetPixel((int)avatar.X + (int)(200 * app.Scale), (int)avatar.Y + (int)(30 * app.Scale));
        Assert.True(Math.Abs(below.R - night.R) + Math.Abs(below.G - night.G) + Math.Abs(below.B - night.B) > 40, $"no background beside the avatar's feet: {below} against {night}");

        // A button is drawn inside its rectangle: the quick-play card's light face.
        var (x, y, w, h) = Px(app, app.Probe("BU_Play")!.Value);
        // The probe point is 12 pixels inside the right edge at half height; this offset is in
        // window pixels and does not grow with the scale.
        var face = shot.GetPixel(x + w - 12, y + h / 2);
        Assert.True(face.R > 200 && face.G > 200 && face.B > 200, $"the quick-play card is not drawn in its rectangle: {face}");
    }
}
