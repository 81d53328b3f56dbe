using Engine.Platform;
using Nimbrel.Demo;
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
        if (!Directory.Exists(app.DataDirectory)) return null;
        foreach (var file in Directory.GetFiles(app.DataDirectory, "*save.sav", SearchOption.AllDirectories))
        {
            JsonNode? doc;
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

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}
