/*
 * Drives the application in a real window and judges the drawn avatar from screenshots, the save
 * file and named interface elements. Each test opens its own session through the shared harness,
 * advances it by frames and disposes it on leaving. Element rectangles come in interface units, so
 * they are multiplied by the session's scale before they index a screenshot. The cheat helper must
 * follow the guest helper, because it starts from the main menu.
 */
using Engine.Platform;
using Nimbrel.Demo;
using Nimbrel.UI.AvatarCreator;
using Protocol.Cipher;
using Protocol.Json;

namespace Engine.Raylib.Tests.Window;

/// <summary>The avatar drawn in the real window: the turntable demo driven by keys.</summary>
[Collection(WindowCollection.Name)]
public class AvatarWindowTests(WindowHarness window)
{
    [SkippableFact]
    public void The_demo_avatar_turns_and_a_colour_key_repaints_its_top()
    {
        using var session = window.Start(AvatarDemo.Key, 1280, 720);
        session.Frames(30);
        var before = session.Shot();
        Save(before, "avatar_demo_before.png");
        // The torso stands in the middle of the view, just above its centre (the camera looks at the chest).
        var top = before.GetPixel(640, 345);
        Assert.True(Near(top, 0x56, 0xB4, 0xE9), $"the top is not sky blue: {top}");
        // The same pixel is read again after the key, and the tolerance of 28 keeps the two checks
        // apart: red passes from 58 to 114 for the first colour and from 0 to 28 for the second,
        // so an unchanged top fails.
        session.Key("c");
        session.Frames(5);
        var after = session.Shot();
        Save(after, "avatar_demo_after.png");
        var repainted = after.GetPixel(640, 345);
        Assert.True(Near(repainted, 0x00, 0x72, 0xB2), $"the top did not turn blue: {repainted}");
    }

    // The portrait as the save file on disk holds it, once there is one.
    private static Image? StoredPortrait(WindowSession app)
    {
        // Null means "not yet": before the first save the folder may be missing, so the caller
        // keeps polling.
        if (!Directory.Exists(app.DataDirectory)) return null;
        foreach (var file in Directory.GetFiles(app.DataDirectory, "*save.sav", SearchOption.AllDirectories))
        {
            JsonNode? doc;
            // The app may be writing the file while it is read, so an I/O error skips it and the
            // next poll tries again. Another kind of exception, such as one from parsing, leaves
            // the method and fails the test.
            try { doc = JsonNode.Parse(PayloadCipher.Decrypt(File.ReadAllText(file).Trim(), PayloadCipher.SaveKeySet)); }
            catch (IOException) { continue; }
            foreach (var (_, player) in doc?.Properties ?? Enumerable.Empty<KeyValuePair<string, JsonNode>>())
                if (player["avatar_attributes"]["avatar_icon"] is { IsString: true } icon) return Png.Decode(Convert.FromBase64String(icon.AsString));
        }
        return null;
    }

    [SkippableFact]
    public void A_new_guests_portrait_is_the_head_on_a_transparent_background()
    {
        using var app = window.Start("SCN_GlobalScene");
        for (int i = 0; i < 900 && app.Probe("BU_Guest") == null; i++) app.Frames(2);
        app.ClickOn("BU_Guest");
        Image? portrait = null;
        // The assignment sits in the condition, so the save is checked before each wait; 120
        // rounds of 15 frames give it 1800 frames before the null check fails.
        for (int i = 0; i < 120 && (portrait = StoredPortrait(app)) == null; i++) app.Frames(15);
        Assert.NotNull(portrait);
        Save(portrait!, "avatar_portrait.png");
        Assert.Equal((256, 256), (portrait!.Width, portrait.Height));
        foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 255), (255, 255) }) Assert.Equal(0, portrait.GetPixel(x, y).A);
        // The face between the eyes: one of the skin colours, opaque.
        var centre = portrait.GetPixel(128, 128);
        var skins = new[] { (0xF9, 0xD7, 0xC0), (0xF1, 0xC9, 0xA5), (0xE0, 0xAC, 0x69), (0xC6, 0x86, 0x42), (0x8D, 0x55, 0x24), (0x5C, 0x3A, 0x21) };
        Assert.Equal(255, centre.A);
        Assert.Contains(skins, s => Near(centre, s.Item1, s.Item2, s.Item3));
    }

    private static void ToMainMenuAsGuest(WindowSession app)
    {
        for (int i = 0; i < 900 && app.Probe("BU_Guest") == null; i++) app.Frames(2);
        app.ClickOn("BU_Guest");
        // The loop ends after 1800 frames with or without the button, so the assertion after it is
        // what turns a missing menu into a failure.
        for (int i = 0; i < 900 && app.Probe("BU_Avatar") == null; i++) app.Frames(2);
        Assert.NotNull(app.Probe("BU_Avatar"));
        app.Frames(30);
    }

    private static void CheatsOn(WindowSession app)
    {
        // The store button must be absent at the start, otherwise its presence at the end would
        // not show that the code worked.
        Assert.Null(app.Probe("BU_Store"));
        app.ClickOn("BU_RedeemCode");
        app.WaitUntil(() => app.Probe("TF_Code") is { Height: > 0 }, "the redeem page did not open");
        app.Frames(30);
        app.ClickOn("TF_Code");
        app.Frames(4);
        app.Type("quarzelbimfotrun");
        app.Frames(4);
        app.ClickOn("BU_Submit");
        app.Frames(30);
        app.PressOkOnPopups();
        app.ClickOn("UIRedeemCode>BU_Close");
        // The page must be gone as well as the button laid out; a null probe counts as gone.
        app.WaitUntil(() => app.Probe("TF_Code") is not { Height: > 0 } && app.Probe("BU_Store") is { Height: > 0 }, "the store button did not come with cheats");
        app.Frames(30);
    }

    private static int Changed(Image a, Image b, (float X, float Y, float Width, float Height) area, float scale)
    {
        int changed = 0;
        for (int y = (int)(area.Y * scale); y < (int)((area.Y + area.Height) * scale); y += 2)
            for (int x = (int)(area.X * scale); x < (int)((area.X + area.Width) * scale); x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        return changed;
    }

    [SkippableFact]
    public void The_creator_shows_the_avatar_in_its_picture_with_icons_in_the_list_and_a_drag_turns_it()
    {
        // At full size one pixel of drag is one unit: a turn of 100 degrees, which a box shows plainly.
        using var app = window.Start("SCN_GlobalScene", 1920, 1080);
        ToMainMenuAsGuest(app);
        app.ClickOn("BU_Avatar");
        app.Frames(90);
        var image = app.Probe("VE_AvatarImage") ?? throw new Xunit.Sdk.XunitException("the creator shows no avatar picture");
        var shot = app.Shot();
        Save(shot, "avatar_creator.png");
        // The avatar stands in its picture: its top shows in the middle, on the night background.
        float s = app.Scale;
        var centre = shot.GetPixel((int)((image.X + image.Width / 2) * s), (int)((image.Y + image.Height / 2) * s));
        Assert.False(Near(centre, 0x0D, 0x11, 0x54), $"no avatar in the middle of its picture: {centre}");

        // A slot of the clothing menu opens its attributes, with their icons drawn.
        app.ClickOn("ITEMS_AVATAR_MENU_TOPS");
        app.Frames(30);
        Save(app.Shot(), "avatar_creator_tops_menu.png");
        app.ClickOn("ITEMS_AVATAR_SLOT_TOP");
        app.Frames(30);
        var listed = app.Probe("BU_Attribute") ?? throw new Xunit.Sdk.XunitException("the top's attributes are not listed");
        var icons = app.Shot();
        Save(icons, "avatar_creator_tops.png");
        // Counts sampled pixels, 16 units inside the button's edge, that match neither of two face
        // colours. What is left over is taken for the icon, and more than 20 samples are required.
        int coloured = 0;
        for (int y = (int)((listed.Y + 16) * s); y < (int)((listed.Y + listed.Height - 16) * s); y += 2)
            for (int x = (int)((listed.X + 16) * s); x < (int)((listed.X + listed.Width - 16) * s); x += 2)
                if (!Near(icons.GetPixel(x, y), 0xF6, 0xF4, 0xEE) && !Near(icons.GetPixel(x, y), 0xF0, 0xE4, 0x42)) coloured++;
        Assert.True(coloured > 20, $"the first attribute button shows no icon ({coloured} coloured pixels)");

        // Where the preview faces, read off a point at the front and one at the side of its head, in degrees.
        float Facing()
        {
            // Only horizontal offsets from the axis are used: the front point's acts as the sine
            // and the side point's as the cosine, so a common scale drops out. Front 0 and side 10
            // give 0 degrees, front 10 and side 0 give 90.
            var front = app.Project(AvatarCreatorPage.PreviewFront) ?? throw new Xunit.Sdk.XunitException("no preview avatar");
            var side = app.Project(AvatarCreatorPage.PreviewSide)!.Value;
            var axis = app.Project("AvatarPreview")!.Value;
            return MathF.Atan2(front.X - axis.X, side.X - axis.X) * 180f / MathF.PI;
        }
        // Brings the difference into -180 up to but not including 180, so crossing the wrap does
        // not look like a near full turn: 170 to -170 is -340, plus 540 is 200, minus 180 is 20.
        static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
        app.Frames(70);
        float a0 = Facing();
        app.Frames(4);
        float a1 = Facing();
        float cx = image.X + image.Width / 2, cy = image.Y + image.Height / 2;
        app.Drag(cx * s, cy * s, (cx + 1f) * s, cy * s, steps: 1);
        float a2 = Facing();
        Save(app.Shot(), "avatar_creator_dragged.png");
        // A drag of about 100 degrees stays below 180, so Turn keeps its direction. If the spin
        // came to 2 degrees, the drag would have to exceed 3 * 2 + 10 = 16.
        float spin = Turn(a0, a1), dragged = Turn(a1, a2);
        // The slow spin turns one way; a drag to the right turns the other way, by far more.
        Assert.True(Math.Sign(dragged) != Math.Sign(spin) && Math.Abs(dragged) > 3 * Math.Abs(spin) + 10, $"spin {spin:0.#} degrees, drag {dragged:0.#} degrees");
    }

    [SkippableFact]
    public void The_store_previews_a_tile_on_the_first_click_and_offers_to_buy_it()
    {
        using var app = window.Start("SCN_GlobalScene");
        ToMainMenuAsGuest(app);
        // The store button comes with the first won level; the hidden cheat code brings it at once.
        CheatsOn(app);
        app.ClickOn("BU_Store");
        app.Frames(40);
        Save(app.Shot(), "avatar_store_landing.png");
        app.ClickOn("BU_EnterStore");
        app.Frames(60);
        var tile = app.Probe("BU_Attribute") ?? throw new Xunit.Sdk.XunitException("the store lists nothing");
        // There is no buy label before the click, so the one read afterwards is the click's doing.
        Assert.Null(app.Text("LA_Buy"));
        app.ClickOn("BU_Attribute");
        app.Frames(10);
        var shot = app.Shot();
        Save(shot, "avatar_store_preview.png");
        Assert.Equal("Kopen", app.Text("LA_Buy"));
        // The tile turns sun-coloured: previewed.
        Assert.True(Near(shot.GetPixel((int)((tile.X + 6) * app.Scale), (int)((tile.Y + tile.Height / 2) * app.Scale)), 0xF0, 0xE4, 0x42));
    }

    private static void Save(Image image, string name)
    {
        // Writes only when the variable names a folder, which must already exist, since
        // WriteAllBytes does not create it.
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>
    /// Each channel may differ by up to 28, inclusive. Alpha is ignored, which is why the portrait
    /// test checks it separately.
    /// </summary>
    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}
