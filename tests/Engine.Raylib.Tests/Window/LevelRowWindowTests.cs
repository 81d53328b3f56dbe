using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// The level select's row of ten cards at 1280 x 720, wider than the screen: the wheel brings the last card in
/// whole and under the pointer, the arrows page back a card at a time, and a drag takes the row back to its start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelRowWindowTests(WindowHarness window)
{
    private const string First = "UILevelSelectCard-SCN_C1L1";
    private const string Last = "UILevelSelectCard-SCN_C2L5";

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 8 && Math.Abs(p.G - g) <= 8 && Math.Abs(p.B - b) <= 8;

    /// <summary>Whether the card lies whole inside the window.</summary>
    private static bool Whole(WindowSession app, string card) =>
        app.Probe(card) is { } r && r.X * app.Scale >= 0 && (r.X + r.Width) * app.Scale <= app.Window.Width;

    /// <summary>Sampled pixels of the card's lower half (its text, below the picture) in that colour.</summary>
    private static int Count(WindowSession app, Image shot, string card, int r, int g, int b)
    {
        var rect = app.Probe(card)!.Value;
        int n = 0;
        for (float y = rect.Y + rect.Height * 0.6f; y < rect.Y + rect.Height - 12; y += 4)
            for (float x = rect.X + 12; x < rect.X + rect.Width - 12; x += 4)
            {
                int px = (int)(x * app.Scale), py = (int)(y * app.Scale);
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && Near(shot.GetPixel(px, py), r, g, b)) n++;
            }
        return n;
    }

    [SkippableFact]
    public void The_wheel_brings_the_last_card_under_the_pointer_the_arrows_page_back_and_a_drag_returns_to_the_start()
    {
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        app.ToMainMenuAsGuest();
        app.ClickOn("BU_Story");
        app.WaitUntil(() => app.Probe(Last) is { Height: > 0 }, "the level select did not show c2_l5");
        app.Frames(30);
        Save(app.Shot(), "levelrow-start.png");
        Assert.True(Whole(app, First));
        Assert.False(Whole(app, Last));

        // The wheel, turned towards the child over the row, scrolls it on until the last card is whole in view.
        var row = app.Probe("VE_LevelCarousel")!.Value;
        float y = (row.Y + row.Height / 2) * app.Scale;
        app.MoveTo(app.Window.Width / 2f, y);
        int notches = 0;
        for (; notches < 40 && !Whole(app, Last); notches++)
        {
            // Half way the pointer rests on the next arrow, which lies over the row: the wheel scrolls there too.
            if (notches == 4)
            {
                var (nx, ny) = app.CentreOf("BU_Next");
                app.MoveTo(nx, ny);
                Assert.Contains("#BU_Next", app.Pointer(), StringComparison.Ordinal);
            }
            app.Wheel(-1);
        }
        Assert.True(Whole(app, Last), "the wheel did not bring the last card in");
        Assert.InRange(notches, 6, 25);
        // The row stops at its end, with the last card in view: more wheel leaves it where it is.
        app.Wheel(-8);
        float end = app.Probe(Last)!.Value.X;
        Assert.True(Whole(app, Last));
        app.Wheel(-3);
        Assert.Equal(end, app.Probe(Last)!.Value.X, 1);

        // The last card is hit under the pointer where it is drawn now: it lights up as hovered.
        var (cx, cy) = app.CentreOf(Last);
        app.MoveTo(cx, cy + 120 * app.Scale);
        app.Frames(20); // the hover colour fades in
        Assert.Contains("B_LevelButton", app.Pointer(), StringComparison.Ordinal);
        var shot = app.Shot();
        Save(shot, "levelrow-last-card.png");
        Assert.True(Count(app, shot, Last, 0x2E, 0x3C, 0x8F) > 200, "the last card does not light up under the pointer");

        // The back arrow centres the card before the last; the arrows are drawn over the row's ends.
        var before = app.Probe("UILevelSelectCard-SCN_C2L4")!.Value;
        app.ClickOn("BU_Prev");
        app.Frames(40); // the row glides
        var centred = app.Probe("UILevelSelectCard-SCN_C2L4")!.Value;
        Assert.True(centred.X > before.X + 100, "the back arrow did not page the row");
        Assert.Equal(row.X + row.Width / 2, centred.X + centred.Width / 2, 0);
        Save(app.Shot(), "levelrow-arrow.png");

        // A drag to the right, as a finger would, takes the row back to its start.
        for (int i = 0; i < 8 && !Whole(app, First); i++)
            app.Drag(app.Window.Width * 0.25f, y, app.Window.Width * 0.85f, y);
        Assert.True(Whole(app, First), "dragging did not bring the first card back");
        app.Frames(10);
        Save(app.Shot(), "levelrow-dragged-back.png");
        // A drag is not a tap: no level started.
        Assert.Null(app.Probe("BU_Pause"));
    }
}
