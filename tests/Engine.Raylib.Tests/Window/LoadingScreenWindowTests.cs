using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>A level load in the real window: the loading screen with the level's name and a bar that fills, then the level.</summary>
[Collection(WindowCollection.Name)]
public class LoadingScreenWindowTests(WindowHarness window)
{
    private static void WaitFor(WindowSession app, Func<bool> ready, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (ready()) return;
            app.Frames(2);
        }
        var log = app.Output.Where(l => !l.StartsWith("synced ", StringComparison.Ordinal) && !l.StartsWith("probe ", StringComparison.Ordinal));
        Assert.Fail($"{what}.\n{string.Join("\n", log.TakeLast(40))}");
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 24 && Math.Abs(p.G - g) <= 24 && Math.Abs(p.B - b) <= 24;

    [SkippableFact]
    public void Play_shows_the_level_name_and_a_filled_bar_that_never_goes_back_then_the_level()
    {
        using var app = window.Start("SCN_GlobalScene");
        WaitFor(app, () => app.Probe("BU_Guest") != null, "the account menu did not come");
        app.Frames(30);
        app.ClickOn("BU_Guest");
        WaitFor(app, () => app.Probe("BU_Play") != null, "the guest did not reach the main menu");
        app.Frames(30);
        app.ClickOn("BU_Play");

        // The bar lies 240 reference units below the middle, 1200 wide; the window scales the canvas by its height.
        float s = app.Scale;
        int row = (int)(app.Window.Height / 2f + 240 * s);
        int left = (int)(app.Window.Width / 2f - 600 * s), right = (int)(app.Window.Width / 2f + 600 * s);
        var fills = new List<float>();
        int nameRow = (int)(app.Window.Height / 2f + 140 * s), bright = 0;
        for (int frame = 0; frame < 600 && app.Probe("LA_LevelName") == null; frame++)
        {
            var image = app.Shot();
            var middle = image.GetPixel(left + 4, row);
            if (!Near(middle, 0x56, 0xB4, 0xE9) && !Near(middle, 0x7A, 0x84, 0x99)) continue; // no bar drawn in this frame
            int sky = 0;
            for (int x = left + 2; x < right - 2; x += 2) if (Near(image.GetPixel(x, row), 0x56, 0xB4, 0xE9)) sky++;
            fills.Add(sky / ((right - left - 4) / 2f));
            for (int x = left; x < right; x += 2) if (image.GetPixel(x, nameRow).R > 0xD0) bright++;
        }
        Assert.True(fills.Count > 0, "the loading screen's bar was never drawn");
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1] - 0.01f, "the bar went back: " + string.Join(" ", fills));
        // Shipped content loads in a frame or two: the frames drawn show the bar already filled by the load's bands.
        Assert.True(fills[0] > 0.1f, "the bar shows no fill: " + string.Join(" ", fills));
        Assert.True(bright > 20, "the level's name was not drawn");
        WaitFor(app, () => app.Text("LA_LevelName") == "Eerste stapjes", "the level did not follow");
    }
}
