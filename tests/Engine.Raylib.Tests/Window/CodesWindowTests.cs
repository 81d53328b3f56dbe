/*
 * Drives the real window through the event popups a new guest meets and through the scanner page,
 * checking label texts, element rectangles and screenshot pixels. Each test starts its own
 * session, waits until an element has height, and lets some frames pass before it clicks or
 * shoots. Probe gives rectangles in interface units; At scales them to screenshot pixels, which
 * Near compares. The scanner tests first write a temporary picture and pass its path with
 * --qr-image.
 */
using Engine.Platform;
using Nimbrel.TestSupport;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The Password week as a new guest meets it, and a QR picture redeemed on the scanner page.</summary>
[Collection(WindowCollection.Name)]
public class CodesWindowTests(WindowHarness window)
{
    /// <summary>
    /// Writes only when NIMBREL_SHOTS names a folder, which must already exist because
    /// WriteAllBytes does not create it; unset or empty skips the file.
    /// </summary>
    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>
    /// Takes fx and fy as fractions of the rectangle. With X 100, Width 200, fx 0.25 and scale 2
    /// the column is (100 + 50) * 2 = 300. Nothing is clamped, so the point must lie within the
    /// shot.
    /// </summary>
    private static Rgba32 At(WindowSession app, Image shot, Engine.UI.UIRect r, float fx, float fy)
        => shot.GetPixel((int)((r.X + r.Width * fx) * app.Scale), (int)((r.Y + r.Height * fy) * app.Scale));

    /// <summary>
    /// Each channel must be within the tolerance by itself. The orange and sun used below differ by
    /// 27 in red but 134 in green, so 40 still tells them apart.
    /// </summary>
    private static bool Near(Rgba32 p, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    private static Dictionary<string, string> ShippedSeed() => new() { [EventlessSeed.Variable] = ContentDirectory.Resolve("server/seed.json")! };

    [SkippableFact]
    public void A_new_guest_is_greeted_by_the_password_week_then_gets_its_reward_popup_and_the_menu_shows_the_event()
    {
        using var app = window.Start("SCN_GlobalScene", environment: ShippedSeed());
        app.WaitUntil(() => app.Probe("BU_Guest") is { Height: > 0 }, "the account menu did not come");
        app.Frames(40);
        app.ClickOn("BU_Guest");
        app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 }, "the event's greeting did not come", 1800);
        app.Frames(40);
        Assert.Equal("Het is Wachtwoordweek!", app.Text("VE_PopupPanel>LA_Title"));
        var shot = app.Shot();
        Save(shot, "codes-pwweek-greeting.png");
        var panel = app.Probe("VE_PopupPanel")!.Value;
        // The panel stands out against the dimmed menu around it.
        var inside = At(app, shot, panel, 0.5f, 0.08f);
        var outside = shot.GetPixel((int)((panel.X - 40) * app.Scale), (int)((panel.Y + panel.Height / 2) * app.Scale));
        // The channel differences are summed: 20 in each channel gives exactly 60, which still
        // fails.
        Assert.True(Math.Abs(inside.R - outside.R) + Math.Abs(inside.G - outside.G) + Math.Abs(inside.B - outside.B) > 60, $"panel {inside} against {outside}");
        app.ClickOn("BU_Ok");
        app.Frames(40);

        // Both popups use BU_Ok, so the button alone could still be the greeting's; the title must
        // mention databits too.
        app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 } && app.Text("VE_PopupPanel>LA_Title") is { } t && t.Contains("databits", StringComparison.Ordinal),
            "the reward popup did not come", 1800);
        app.Frames(40);
        Assert.Equal("25 databits", app.Text("VE_PopupPanel>LA_Title"));
        shot = app.Shot();
        Save(shot, "codes-pwweek-reward.png");
        var picture = app.Probe("VE_PopupPanel>VE_Image")!.Value;
        Assert.True(Near(At(app, shot, picture, 0.5f, 0.5f), 0xF0, 0xE4, 0x42), "the databits' picture is not drawn: " + At(app, shot, picture, 0.5f, 0.5f));
        app.PressOkOnPopups();

        // While the event runs its button takes quick play's place.
        app.WaitUntil(() => app.Probe("BU_PlayEventLevel") is { Height: > 0 } && app.Text("LA_QuickPlayEventSubTitle") == "Wachtwoordweek",
            "the event's button is not on the menu");
        // A popup still over the menu turns the null into a text, which fails the assertion.
        Assert.Null(app.Probe("BU_Ok") is { Height: > 0 } ? "popup" : null);
        Save(app.Shot(), "codes-pwweek-menu.png");
    }

    [SkippableFact]
    public void A_qr_picture_on_the_scanner_page_is_redeemed_once_with_its_reward_popup()
    {
        // The GUID gives each run its own file. The session is declared inside the try, so it is
        // disposed before the finally block deletes the picture.
        string picture = Path.Combine(Path.GetTempPath(), "nimbrel-qr-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(picture, Png.Encode(QrCodeReader.Encode("DATA-BITS-50")));
        try
        {
            using var app = window.Start("demo_qrscanner", arguments: new[] { "--qr-image", picture });
            app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 }, "the code's message did not come", 1800);
            app.Frames(30);
            Assert.Equal("Een cadeautje!", app.Text("VE_PopupPanel>LA_Title"));
            Save(app.Shot(), "codes-qr-message.png");
            var titles = new List<string?>();
            // The title is read before the click that dismisses its popup. If a popup is missing
            // the loop ends early, and the list is too short for the comparison below, which also
            // fixes the order.
            for (int i = 0; i < 3 && app.Probe("BU_Ok") is { Height: > 0 }; i++)
            {
                titles.Add(app.Text("VE_PopupPanel>LA_Title"));
                app.Frames(20);
                app.ClickOn("BU_Ok");
                app.Frames(40);
            }
            Assert.Equal(new[] { "Een cadeautje!", "50 databits", "Schild: Codekraker" }, titles);
            // The picture stays in front of the camera: after its 5 s the backend answers that it was redeemed.
            app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 }, "the second scan did not come", 1800);
            app.Frames(20);
            Assert.Equal("Al gebruikt", app.Text("VE_PopupPanel>LA_Title"));
        }
        finally { File.Delete(picture); }
    }

    /// <summary>A tall camera picture is shown in its own proportions on the scanner page, not stretched over the panel.</summary>
    [SkippableFact]
    public void The_scanner_page_shows_a_tall_picture_in_its_own_proportions()
    {
        // Three wide by four high: orange on the left half, sun on the right.
        var tall = new Image(300, 400);
        for (int y = 0; y < 400; y++)
            for (int x = 0; x < 300; x++)
                tall.SetPixel(x, y, x < 150 ? new Rgba32(0xD5, 0x5E, 0x00, 0xFF) : new Rgba32(0xF0, 0xE4, 0x42, 0xFF));
        string picture = Path.Combine(Path.GetTempPath(), "nimbrel-tall-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(picture, Png.Encode(tall));
        try
        {
            using var app = window.Start("demo_qrscanner", 1280, 720, arguments: new[] { "--qr-image", picture });
            // 300 by 400 gives 0.75, so ratios between 0.73 and 0.77 pass. Height is tested first,
            // which avoids dividing by zero.
            app.WaitUntil(() => app.Probe("UIQRScanner>VE_Camera") is { Height: > 0 } r && Math.Abs(r.Width / r.Height - 0.75f) < 0.02f,
                "the camera picture did not take its proportions", 1800);
            app.Frames(20);
            var shot = app.Shot();
            Save(shot, "codes-qr-tall-picture.png");
            var camera = app.Probe("UIQRScanner>VE_Camera")!.Value;
            var panel = app.Probe("UIQRScanner>VE_Panel")!.Value;
            // A quarter and three quarters of the width are the middles of the halves, columns 75
            // and 225 of 300, well away from the border at 150.
            Assert.True(Near(At(app, shot, camera, 0.25f, 0.5f), 0xD5, 0x5E, 0x00), "the picture's left half is not orange");
            Assert.True(Near(At(app, shot, camera, 0.75f, 0.5f), 0xF0, 0xE4, 0x42), "the picture's right half is not sun");
            // Centred in its panel, with the panel's own colour beside it.
            Assert.Equal(panel.X + panel.Width / 2, camera.X + camera.Width / 2, 0);
            var beside = new Engine.UI.UIRect(camera.X - 60, camera.Y, 40, camera.Height);
            // The sampled point lies 40 units left of the picture, where one stretched over the
            // panel would show its orange half.
            Assert.False(Near(At(app, shot, beside, 0.5f, 0.5f), 0xD5, 0x5E, 0x00), "the picture runs past its proportions");
        }
        finally { File.Delete(picture); }
    }
}
