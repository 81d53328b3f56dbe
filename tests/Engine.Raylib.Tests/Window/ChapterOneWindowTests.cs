using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// Chapter 1 played by keys in the real window: a new guest opens c1_l1 from the level select, and the road's first
/// corner brings Rud's welcome panel over the village; it is read to its end with Enter. With cheats on, c1_l5's card
/// opens Ruzo's tower, and the colour lock's use shows its puzzle over the tower.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChapterOneWindowTests(WindowHarness window) : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("nimbrel-chapter1-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    private static bool Shown(WindowSession app, string name) => app.Probe(name) is { Height: > 0 };

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 24 && Math.Abs(p.G - g) <= 24 && Math.Abs(p.B - b) <= 24;

    /// <summary>How many sampled pixels of an element's rectangle have the colour.</summary>
    private static int Count(WindowSession app, Image shot, string element, int r, int g, int b)
    {
        var rect = app.Probe(element)!.Value;
        int n = 0;
        for (float y = rect.Y + 4; y < rect.Y + rect.Height - 4; y += 4)
            for (float x = rect.X + 4; x < rect.X + rect.Width - 4; x += 4)
            {
                int px = (int)(x * app.Scale), py = (int)(y * app.Scale);
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && Near(shot.GetPixel(px, py), r, g, b)) n++;
            }
        return n;
    }

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    private WindowSession Start() =>
        window.Start("SCN_GlobalScene", 1280, 720, new Dictionary<string, string> { ["XDG_DATA_HOME"] = m_Data });

    private static void Step(WindowSession app, string key, int frames = 50)
    {
        app.Key(key);
        app.Frames(frames);
    }

    /// <summary>The theme's night background in the screen's top corners, where no tile reaches.</summary>
    private static void AssertNightBackground(Image shot)
    {
        Assert.True(Near(shot.GetPixel(8, 8), 0x0D, 0x11, 0x54) || Near(shot.GetPixel(shot.Width - 8, 8), 0x0D, 0x11, 0x54),
            "the data village's night background is not shown: " + shot.GetPixel(8, 8));
    }

    [SkippableFact]
    public void At_the_roads_first_corner_Rud_welcomes_the_player_in_his_panel_over_the_village()
    {
        using var app = Start();
        {
            app.ToMainMenuAsGuest();
            app.WaitUntil(() => app.Probe("BU_Story") is { Height: > 0 }, "the main menu's level select button was not shown");
            app.Frames(60); // the menu's fade-in ends
            app.ClickOn("BU_Story");
            app.WaitUntil(() => Shown(app, "UILevelSelectCard-SCN_C1L1"), "the first card was not shown");
            app.Frames(30);
            app.ClickOn("UILevelSelectCard-SCN_C1L1");
            app.WaitUntil(() => app.Text("LA_LevelName") == "Eerste stapjes" && Shown(app, "BU_Pause"), "c1_l1 did not start from its card");
            app.Frames(120);
            Step(app, "D");
            Step(app, "D");
            app.WaitUntil(() => Shown(app, "VE_SpeechLeft"), "Rud's welcome did not start at the first corner");
            app.Frames(40);
            var shot = app.Shot();
            Save(shot, "chapter1-c1l1-welcome.png");
            Assert.Equal("Rud", app.Text("VE_SpeechLeft>LA_SpeakerName"));
            Assert.Equal("Hoi! Welkom in het datadorp. Ik ben Rud.", app.Text("VE_SpeechLeft>LA_SpeechText"));
            Assert.True(Count(app, shot, "VE_SpeechLeft", 0x24, 0x30, 0x7A) > 200, "Rud's panel is not drawn in ink");
            AssertNightBackground(shot);
            Assert.Equal(3, FirstLevelRoad.Read(app));
        }
    }

    [SkippableFact]
    public void The_colour_lock_in_ruzos_tower_shows_its_puzzle_on_ink_over_the_villages_night()
    {
        using var app = Start();
        app.CheatsOnAsGuest();
        app.ClickOn("BU_Story");
        app.WaitUntil(() => Shown(app, "UILevelSelectCard-SCN_C1L5"), "c1_l5's card was not shown");
        app.Frames(30);
        // The wheel over the row brings the fifth card whole into view.
        var row = app.Probe("VE_LevelCarousel")!.Value;
        app.MoveTo(app.Window.Width / 2f, (row.Y + row.Height / 2) * app.Scale);
        bool Whole()
        {
            var card = app.Probe("UILevelSelectCard-SCN_C1L5")!.Value;
            return card.X >= 0 && (card.X + card.Width) * app.Scale <= app.Window.Width;
        }
        for (int notches = 0; notches < 30 && !Whole(); notches++) app.Wheel(-1);
        Assert.True(Whole(), "the wheel did not bring c1_l5's card in");
        app.Frames(30);
        app.ClickOn("UILevelSelectCard-SCN_C1L5");
        app.WaitUntil(() => app.Text("LA_LevelName") == "De toren van Ruzo" && Shown(app, "BU_Pause"), "c1_l5 did not start from its card");
        app.Frames(120);
        // Ruzo's call on the first step, the lever by the gate, up the stairs, the plate's mover to the lock.
        Step(app, "D");
        app.WaitUntil(() => Shown(app, "VE_SpeechLeft") || Shown(app, "VE_SpeechRight"), "Ruzo's call did not start");
        Assert.Equal(3, FirstLevelRoad.Read(app));
        Step(app, "D");
        Step(app, "space", 80);
        foreach (var key in new[] { "D", "W", "W", "W" }) Step(app, key, 80);
        app.Frames(200); // the mover carries the tile to the lock
        Step(app, "D", 80);
        Step(app, "space", 80);
        app.WaitUntil(() => Shown(app, "VE_Puzzle"), "the colour lock's use did not show its puzzle");
        app.Frames(40);
        var shot = app.Shot();
        Save(shot, "chapter1-c1l5-colour-lock.png");
        Assert.False(string.IsNullOrEmpty(app.Text("LA_AssignmentName")), "the puzzle shows no assignment");
        Assert.True(Count(app, shot, "VE_Puzzle", 0x24, 0x30, 0x7A) > 400, "the puzzle's panel is not drawn in ink");
        Assert.True(Count(app, shot, "BU_Red", 0xD5, 0x5E, 0x00) > 20, "the red button is not vermillion");
        AssertNightBackground(shot);
        // Clear and Close stand apart on their row.
        var clear = app.Probe("BU_Clear")!.Value;
        var close = app.Probe("BU_ClosePuzzle")!.Value;
        Assert.True(clear.X + clear.Width < close.X, $"Clear ({clear.X}+{clear.Width}) runs into Close ({close.X})");
    }
}
