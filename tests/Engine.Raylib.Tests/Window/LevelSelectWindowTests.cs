using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// The level select reached from the main menu in the real window: a new guest finds the second level locked,
/// plays the first by keys and goes on; the next start of the game shows the first level cleared, and the second
/// level's card opens its checkpoint row, whose first card starts the level.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelSelectWindowTests(WindowHarness window) : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("nimbrel-levelselect-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    private static void WaitFor(WindowSession app, Func<bool> condition, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            app.Frames(2);
        }
        Assert.Fail($"{what}\n{string.Join("\n", app.Output.TakeLast(40))}");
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

    private WindowSession Start(int width, int height) =>
        window.Start("SCN_GlobalScene", width, height, new Dictionary<string, string> { ["XDG_DATA_HOME"] = m_Data });

    private static void OpenLevelSelect(WindowSession app)
    {
        WaitFor(app, () => Shown(app, "BU_Story") && app.Text("LA_Story") == "Levels",
            "the main menu's level select button was not shown");
        app.Frames(60); // the menu's fade-in ends
        Save(app.Shot(), $"levelselect-menu-{app.Window.Height}.png");
        app.ClickOn("BU_Story");
        WaitFor(app, () => Shown(app, "UILevelSelectCard-SCN_C1L2") && app.Text("LA_HeaderTitle") == "Kies een level", "the level select was not shown");
        app.Frames(30);
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_second_level_is_locked_then_cleared_first_level_and_the_checkpoint_row_starts_the_second(int width, int height)
    {
        using (var app = Start(width, height))
        {
            WaitFor(app, () => Shown(app, "BU_Guest"), "the account menu's guest button was not shown");
            app.Frames(40);
            app.ClickOn("BU_Guest");
            OpenLevelSelect(app);
            var shot = app.Shot();
            Save(shot, $"levelselect-fresh-{height}.png");
            // The locked card's picture is dimmed under a cloud padlock; the first keeps its sky picture.
            Assert.True(Count(app, shot, "UILevelSelectCard-SCN_C1L2", 0x7F, 0x7B, 0x37) > 50, "the second card's picture is not dimmed");
            Assert.True(Count(app, shot, "UILevelSelectCard-SCN_C1L2", 0xF6, 0xF4, 0xEE) > 20, "the locked card has no padlock");
            Assert.True(Count(app, shot, "UILevelSelectCard-SCN_C1L1", 0x56, 0xB4, 0xE9) > 100, "the first card's picture is missing");
            Assert.Equal("Speel eerst het level hiervoor.", app.Labels().First(l => l.Name == "L_LevelDescription" && l.Text.StartsWith("Speel", StringComparison.Ordinal)).Text);

            // A tap on the locked card does nothing; the first starts its level, walked to the exit by keys.
            app.ClickOn("UILevelSelectCard-SCN_C1L2");
            app.Frames(20);
            Assert.True(Shown(app, "UILevelSelectCard-SCN_C1L1"));
            app.ClickOn("UILevelSelectCard-SCN_C1L1");
            WaitFor(app, () => app.Text("LA_LevelName") == "Eerste stapjes" && Shown(app, "BU_Pause"), "c1_l1 did not start from its card");
            app.Frames(120);
            FirstLevelRoad.Win(app, 60);
            WaitFor(app, () => Shown(app, "BU_NextLevel"), "the level-complete panel did not come");
            app.PressOkOnPopups(); // the shields' reward popups come over the panel
            app.Frames(30);
            app.ClickOn("BU_NextLevel");
            WaitFor(app, () => app.Text("LA_LevelName") == "Het sterke wachtwoord" && Shown(app, "BU_Pause"), "c1_l2 did not start");
            app.Frames(30);
        }

        using (var app = Start(width, height))
        {
            OpenLevelSelect(app);
            var shot = app.Shot();
            Save(shot, $"levelselect-cleared-{height}.png");
            Assert.True(Count(app, shot, "VE_Cleared", 0x00, 0x72, 0xB2) > 20, "the first card is not marked cleared");
            Assert.Equal("Gehaald", app.Text("LA_Cleared"));
            Assert.True(Count(app, shot, "UILevelSelectCard-SCN_C1L2", 0xF0, 0xE4, 0x42) > 100, "the second card is not open with its picture");

            app.ClickOn("UILevelSelectCard-SCN_C1L2");
            WaitFor(app, () => Shown(app, "LA_CheckpointSelectTitle"), "the checkpoint row did not open");
            app.Frames(60); // the row scrolls to the current checkpoint after half a second
            shot = app.Shot();
            Save(shot, $"levelselect-checkpoints-{height}.png");
            Assert.Equal(new[] { "De poortstraat", "De kluis" }, app.Labels().Where(l => l.Name == "VE_CheckpointTitle").Select(l => l.Text));
            app.ClickOn("VE_CheckpointTitle");
            WaitFor(app, () => app.Text("LA_LevelName") == "Het sterke wachtwoord" && Shown(app, "BU_Pause"), "c1_l2 did not start from its first checkpoint");
        }
    }
}
