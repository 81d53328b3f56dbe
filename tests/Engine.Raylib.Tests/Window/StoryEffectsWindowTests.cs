/*
 * Plays the story-effects scene by key presses and judges it by counting pixels of known colours
 * in screenshots. One shot is taken before the walk and one after, and Count compares both with
 * the door's orange and blue. The limits leave room for a few stray pixels: above 200 means drawn,
 * below 20 means absent.
 */
using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>The story-effects walk in the real window: walking into the door by keys turns it from orange to blue; the countdown label is drawn.</summary>
[Collection(WindowCollection.Name)]
public class StoryEffectsWindowTests(WindowHarness window)
{
    [SkippableFact]
    public void Walking_into_the_door_swaps_its_orange_for_blue_and_the_countdown_shows()
    {
        using var session = window.Start(StoryEffectsScene.Key, 1280, 720);
        session.Frames(60);
        var before = session.Shot();
        int orangeBefore = Count(before, 0xE6, 0x9F, 0x00);
        int blueBefore = Count(before, 0x00, 0x72, 0xB2);
        Assert.True(orangeBefore > 200, $"the closed door shows {orangeBefore} orange pixels");
        Assert.True(blueBefore < 20, $"{blueBefore} blue pixels before the door was touched");

        // The countdown sits top right in cloud on night.
        int timer = Count(before, 0xF6, 0xF4, 0xEE, x0: before.Width - 160, y0: 58, x1: before.Width - 10, y1: 118);
        Assert.True(timer > 40, $"the countdown label shows {timer} cloud pixels");

        // Each key press gets 45 frames to finish its step before the next; the 40 after the loop
        // let the door finish changing.
        for (int step = 0; step < 4; step++)
        {
            session.Key("d");
            session.Frames(45);
        }
        session.Frames(40);
        var after = session.Shot();
        int blueAfter = Count(after, 0x00, 0x72, 0xB2);
        int orangeAfter = Count(after, 0xE6, 0x9F, 0x00);
        Assert.True(blueAfter > 200, $"the opened door shows {blueAfter} blue pixels");
        Assert.True(orangeAfter < 20, $"{orangeAfter} orange pixels remain after the door opened");
    }

    /// <summary>
    /// Counts pixels within 10 of the colour on each channel. The end coordinates are exclusive and
    /// the area is clipped to the image, so the defaults cover all of it.
    /// </summary>
    private static int Count(Image image, int r, int g, int b, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var p = image.GetPixel(x, y);
                if (Math.Abs(p.R - r) <= 10 && Math.Abs(p.G - g) <= 10 && Math.Abs(p.B - b) <= 10) n++;
            }
        return n;
    }
}
