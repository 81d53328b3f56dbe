using Engine.Platform;
using Nimbrel.Demo;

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

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}
