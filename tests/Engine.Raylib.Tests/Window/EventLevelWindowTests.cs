/*
 * Starts the Password week level, waits for its name label, and checks the decorations in two
 * ways. The banner and padlock are projected to window points and must show their colour in a
 * screenshot, while the flag and balloon only need to be found by name.
 */
using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>Password week in the real window as its event shows it: the decorations its tag switches on.</summary>
[Collection(WindowCollection.Name)]
public class EventLevelWindowTests(WindowHarness window)
{
    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>How many pixels around a window point show the colour.</summary>
    private static int Around(Image shot, (float X, float Y) at, int red, int green, int blue)
    {
        int n = 0;
        // Samples a 5 by 5 grid at offsets -6, -3, 0, 3 and 6, so the result runs from 0 to 25 and
        // the callers' "more than 10" means at least 11. Coordinates are not clamped, so the point
        // should lie 6 pixels or more inside the picture.
        for (int dy = -6; dy <= 6; dy += 3)
            for (int dx = -6; dx <= 6; dx += 3)
                if (Near(shot.GetPixel((int)at.X + dx, (int)at.Y + dy), red, green, blue)) n++;
        return n;
    }

    [SkippableFact]
    public void The_event_level_shows_the_decorations_of_its_event()
    {
        using var app = window.Start(PasswordWeekDemo.Key);
        // The level's name marks the start; the frames after it let the scene settle before the
        // screenshot.
        app.WaitUntil(() => app.Text("LA_LevelName") == "Wachtwoordweek", "Password week did not start");
        app.Frames(60);
        var level = app.Shot();
        Save(level, "password-week.png");
        var cloth = app.Project("Cloth") ?? throw new Xunit.Sdk.XunitException("the banner is not shown");
        Assert.True(Around(level, (cloth.X, cloth.Y), 0xCC, 0x79, 0xA7) > 10, $"the banner at ({cloth.X:0}, {cloth.Y:0}) is not berry");
        var padlock = app.Project("Padlock Body")!.Value;
        Assert.True(Around(level, (padlock.X, padlock.Y), 0xF0, 0xE4, 0x42) > 10, "the padlock is not sun yellow");
        Assert.NotNull(app.Project("Flag 1"));
        Assert.NotNull(app.Project("Balloon 1"));
    }
}
