using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>The puzzle demo in the real window: colours clicked in, one evaluation, the slots' colours and verdict shapes on screen.</summary>
[Collection(WindowCollection.Name)]
public class PuzzleWindowTests(WindowHarness window)
{
    private const float Slot = 128f, ColourInset = 12f, ResultTop = 140f, ResultSize = 56f;

    [SkippableFact]
    public void An_evaluation_shows_each_slot_s_colour_and_the_disc_diamond_and_cross_of_its_verdict()
    {
        using var session = window.Start(PuzzleDemoScene.Key, 1280, 720);
        session.Frames(30);
        // Blue, green, red, yellow against c1_l5's three unsolved answers: possible, possible, wrong, right.
        foreach (var button in new[] { "BU_Blue", "BU_Green", "BU_Red", "BU_Yellow" })
        {
            session.ClickOn(button);
            session.Frames(3);
        }
        session.ClickOn("BU_Evaluate");
        session.Frames(10);
        var shot = session.Shot();
        float s = session.Scale;
        var row = session.Probe("VE_Slots") ?? throw new Xunit.Sdk.XunitException("no slot row on screen");

        // The colour squares' left edges along the middle of the row, in order.
        int y = (int)((row.Y + Slot / 2) * s);
        var colours = new[] { (0x00, 0x72, 0xB2), (0x00, 0x9E, 0x73), (0xD5, 0x5E, 0x00), (0xF0, 0xE4, 0x42) };
        var lefts = new List<int>();
        int x = (int)(row.X * s);
        foreach (var (r, g, b) in colours)
        {
            while (x < (int)((row.X + row.Width) * s) && !Near(shot.GetPixel(x, y), r, g, b)) x++;
            Assert.True(x < (int)((row.X + row.Width) * s), $"slot {lefts.Count + 1} does not show #{r:X2}{g:X2}{b:X2} on row y {y}");
            lefts.Add(x);
            x += (int)((Slot - ColourInset) * s);
        }

        // Each verdict box by its shape: (dx, dy) from its centre in half sizes, and whether that pixel is drawn.
        (float Dx, float Dy, bool Drawn)[] Disc = { (0, 0, true), (0.5f, 0.5f, true), (0.7f, 0.7f, false) };
        (float Dx, float Dy, bool Drawn)[] Diamond = { (0, 0, true), (0.6f, 0, true), (0.5f, 0.5f, false) };
        (float Dx, float Dy, bool Drawn)[] Cross = { (0, 0, true), (0.6f, 0.6f, true), (0.6f, 0, false) };
        var expected = new[] { (Diamond, (0xF0, 0xE4, 0x42)), (Diamond, (0xF0, 0xE4, 0x42)), (Cross, (0xE6, 0x9F, 0x00)), (Disc, (0x00, 0x72, 0xB2)) };
        for (int i = 0; i < 4; i++)
        {
            float cx = lefts[i] - ColourInset * s + Slot / 2 * s, cy = (row.Y + ResultTop + ResultSize / 2) * s, half = ResultSize / 2 * s;
            var (shape, (r, g, b)) = expected[i];
            foreach (var (dx, dy, drawn) in shape)
            {
                var p = shot.GetPixel((int)(cx + dx * half), (int)(cy + dy * half));
                Assert.True(Near(p, r, g, b) == drawn, $"slot {i + 1}'s verdict at ({dx}, {dy}) shows {p}, expected {(drawn ? "" : "no ")}#{r:X2}{g:X2}{b:X2}");
            }
        }
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;
}
