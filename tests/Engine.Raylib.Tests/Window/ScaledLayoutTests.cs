namespace Engine.Raylib.Tests.Window;

/// <summary>The same page at two window sizes: one layout in panel units, drawn scaled to each window.</summary>
[Collection(WindowCollection.Name)]
public class ScaledLayoutTests(WindowHarness window)
{
    private static Engine.UI.UIRect WaitForElement(WindowSession app, string name, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i += 2)
        {
            if (app.Probe(name) is { } r) return r;
            app.Frames(2);
        }
        throw new Xunit.Sdk.XunitException($"{name} was not shown.\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    [SkippableFact]
    public void The_account_menu_has_one_layout_at_1280_x_720_and_1920_x_1080_drawn_at_the_scaled_places()
    {
        var rects = new List<Engine.UI.UIRect>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            using var app = window.Start("SCN_GlobalScene", w, h);
            var guest = WaitForElement(app, "BU_Guest");
            app.Frames(30);                                // past the page's fade-in
            guest = app.Probe("BU_Guest")!.Value;
            rects.Add(guest);
            var image = app.Shot();
            Assert.Equal((w, h), (image.Width, image.Height));
            float k = app.Scale;
            // The button's fill (sky) at its scaled place, left of its centred caption.
            var p = image.GetPixel((int)((guest.X + 16) * k), (int)((guest.Y + guest.Height / 2) * k));
            Assert.True(Math.Abs(p.R - 0x56) < 20 && Math.Abs(p.G - 0xB4) < 20 && Math.Abs(p.B - 0xE9) < 20,
                $"at {w} x {h} the guest button's fill is ({p.R}, {p.G}, {p.B}) at its scaled place");
        }
        Assert.Equal(rects[0], rects[1]);
    }
}
