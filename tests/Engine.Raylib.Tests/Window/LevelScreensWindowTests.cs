/*
 * Plays the game through two scripted tours and checks both what the UI reports and what the
 * window draws. Each test keeps one session from start to Quit, and its steps depend on the
 * earlier ones: a key or click acts on whatever screen the step before it left open. The recurring
 * pattern is to send input, poll with WaitFor until an element appears or goes, let some frames
 * pass, then take a shot and count colours in it. Probed rectangles are in panel units while shots
 * are in pixels, and Count converts between the two.
 */
using Engine.Platform;
using Nimbrel.Demo;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// The level's screens in the real window, driven by keys and clicks: the HUD after Rud's tip, the history on H, the
/// pause on Escape, a guard's catch and the respawn key, and the level-complete screen with its shield cards.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelScreensWindowTests(WindowHarness window)
{
    /// <summary>
    /// The limit counts frames, not checks: each pass advances two, so the default 900 gives up
    /// after 450 checks. On failure the last 40 output lines are printed without the synced, probe
    /// and text lines, which could otherwise crowd out the rest.
    /// </summary>
    private static void WaitFor(WindowSession app, Func<bool> ready, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i += 2)
        {
            if (ready()) return;
            app.Frames(2);
        }
        var log = app.Output.Where(l => !l.StartsWith("synced ", StringComparison.Ordinal) && !l.StartsWith("probe ", StringComparison.Ordinal)
                                        && !l.StartsWith("text ", StringComparison.Ordinal));
        Assert.Fail($"{what}.\n{string.Join("\n", log.TakeLast(40))}");
    }

    /// <summary>
    /// The tolerance applies to each channel on its own: against a red of 0x56 (86), values from 58
    /// to 114 pass.
    /// </summary>
    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 28 && Math.Abs(p.G - g) <= 28 && Math.Abs(p.B - b) <= 28;

    /// <summary>
    /// Writes nothing unless NIMBREL_SHOTS names a folder. That folder must already exist, since
    /// WriteAllBytes does not create it.
    /// </summary>
    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>How many samples of a rectangle (panel units) show the colour.</summary>
    private static int Count(WindowSession app, Image shot, Engine.UI.UIRect r, int red, int green, int blue)
    {
        // The loops step in panel units, so a rectangle yields the same number of samples at
        // either window size and one threshold serves both: 60 by 30 units gives 10 by 5, or 50
        // samples. Scaling happens only at the pixel lookup, which is not clipped to the image, so
        // the rectangle has to be on screen.
        float s = app.Scale;
        int n = 0;
        for (float y = r.Y; y < r.Y + r.Height; y += 6)
            for (float x = r.X; x < r.X + r.Width; x += 6)
                if (Near(shot.GetPixel((int)(x * s), (int)(y * s)), red, green, blue)) n++;
        return n;
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_hud_history_pause_defeat_and_the_shield_cards_of_a_won_level(int width, int height)
    {
        using var app = window.Start(LevelScreensDemo.Key, width, height);
        string size = width + "x" + height;
        // Rud's tip starts with the level: Enter goes through his lines, a click answers, Enter ends it.
        WaitFor(app, () => app.Probe("LA_SpeechText") != null, "Rud's tip did not start");
        WaitFor(app, () => app.Probe("BU_Pause") == null, "the HUD did not step aside for the dialogue", 120);
        Save(app.Shot(), $"level-dialogue-{size}.png");
        // Enter is pressed until the first choice shows, so the test does not depend on the exact
        // number of lines; 12 presses are the limit.
        for (int i = 0; i < 12 && app.Probe("BU_Choice1") == null; i++)
        {
            app.Key("Return");
            app.Frames(20);
        }
        app.ClickOn("BU_Choice1");
        // The speech is probed again after the 20 frames, so Enter is not sent if the tip ended
        // meanwhile and the key would go to the level instead.
        for (int i = 0; i < 12 && app.Probe("LA_SpeechText") != null; i++)
        {
            app.Frames(20);
            if (app.Probe("LA_SpeechText") != null) app.Key("Return");
        }
        WaitFor(app, () => app.Probe("BU_Pause") != null, "the HUD did not come back after the tip");
        app.Frames(40);
        var hud = app.Shot();
        Save(hud, $"level-hud-{size}.png");
        Assert.True(Count(app, hud, app.Probe("BU_Pause")!.Value, 0x56, 0xB4, 0xE9) > 10, "the pause button is not drawn");
        Assert.Equal("Eerste stapjes", app.Text("LA_LevelName"));

        app.Key("h");
        WaitFor(app, () => app.Probe("SV_DialogueHistory") != null, "H did not open the history");
        app.Frames(30);
        Save(app.Shot(), $"level-history-{size}.png");
        Assert.Contains("Rud", app.Labels().Select(l => l.Text));
        app.Key("h");
        WaitFor(app, () => app.Probe("SV_DialogueHistory") == null, "H did not close the history");

        app.Key("Escape");
        WaitFor(app, () => app.Probe("BU_Resume") != null, "Escape did not pause");
        app.Frames(30);
        Save(app.Shot(), $"level-pause-{size}.png");
        Assert.Contains("Het dorpsplein", app.Labels().Select(l => l.Text));
        app.ClickOn("BU_Resume");
        WaitFor(app, () => app.Probe("BU_Resume") == null, "Verder spelen did not resume");

        app.Key("g");
        WaitFor(app, () => app.Probe("LA_DefeatTitle") != null, "the defeat overlay did not show");
        app.Frames(30);
        var defeat = app.Shot();
        Save(defeat, $"level-defeat-{size}.png");
        Assert.Contains("Oeps, je bent gepakt!", app.Labels().Select(l => l.Text));
        app.Key("k");
        WaitFor(app, () => app.Probe("LA_DefeatTitle") == null, "a key did not start the level again");
        app.Frames(60);

        FirstLevelRoad.Win(app, 90);
        WaitFor(app, () => app.Probe("VE_UnlockedShields") != null, "the level-complete screen did not open");
        app.Frames(90); // 1.5 s at 60 frames a second: every card has popped
        var complete = app.Shot();
        Save(complete, $"level-complete-{size}.png");
        // The throw gives a missing card its own message before any pixels are counted, and leaves
        // a plain rectangle to measure.
        var before = app.Probe("Shield_" + LevelScreensDemo.ShieldNames[0]) ?? throw new Xunit.Sdk.XunitException("no card for the shield won before");
        var never = app.Probe("Shield_" + LevelScreensDemo.ShieldNames[2]) ?? throw new Xunit.Sdk.XunitException("no card for the shield out of reach");
        Assert.True(Count(app, complete, before, 0xF0, 0xE4, 0x42) > 40, "the won shield's card shows no sun");
        Assert.True(Count(app, complete, never, 0x7A, 0x84, 0x99) > 40, "the locked shield's card shows no stone");
        Assert.NotNull(app.Probe("BU_NextLevel"));
        Assert.NotNull(app.Probe("LA_NewShield"));
        Assert.Equal(0, app.Quit());
    }

    [SkippableFact]
    public void From_the_main_menu_the_second_level_names_its_vault_checkpoint_on_the_hud_for_three_seconds()
    {
        using var app = window.Start("SCN_GlobalScene");
        WaitFor(app, () => app.Probe("BU_Guest") != null, "the account menu did not come");
        app.Frames(30);
        app.ClickOn("BU_Guest");
        WaitFor(app, () => app.Probe("BU_Play") != null, "the guest did not reach the main menu");
        app.Frames(30);
        app.ClickOn("BU_Play");
        WaitFor(app, () => app.Text("LA_LevelName") == "Eerste stapjes", "the first level did not open");
        app.Frames(60);
        FirstLevelRoad.Win(app);
        void Keys(params string[] keys)
        {
            foreach (var key in keys)
            {
                app.Key(key);
                app.Frames(90);
            }
        }
        WaitFor(app, () => app.Probe("BU_NextLevel") != null, "the first level was not won");
        app.PressOkOnPopups(); // the shields' reward popups come over the screen
        app.Frames(30);
        app.ClickOn("BU_NextLevel");
        WaitFor(app, () => app.Text("LA_LevelName") == "Het sterke wachtwoord", "the second level did not open");
        app.Frames(60);
        // The lever opens the first gate, the plate the second; then the vault.
        Keys("d", "space", "d", "d", "w");
        // The last step north, into the vault, once the plate's gate is open.
        // A key pressed while the player still moves is lost under load: north again until the title shows.
        var counts = new List<int>();
        Image shot = app.Shot();
        var title = app.Probe("VE_Checkpoint");
        // Refreshes title and leaves in shot the frame counted last, so the picture saved below is
        // the one that was measured. Returns false at once when the block has no height or the
        // label is absent. Otherwise it samples up to ten times, six frames apart, until more than
        // 30 samples match: counts of 0, 12 and 45 stop it at the third shot with true.
        bool Drawn()
        {
            title = app.Probe("VE_Checkpoint");
            if (title is not { Height: > 0 } block || !app.Labels().Any(l => l.Text == "De kluis")) return false;
            for (int i = 0; i < 10 && (counts.Count == 0 || counts[^1] <= 30); i++)
            {
                app.Frames(6);
                shot = app.Shot();
                counts.Add(Count(app, shot, block, 0xF0, 0xE4, 0x42));
            }
            return counts[^1] > 30;
        }
        // Drawn runs before each press, so no further step is sent once the title is seen; the
        // limit is six presses.
        for (int i = 0; i < 6 && !Drawn(); i++) Keys("w");
        Assert.Contains("De kluis", app.Labels().Select(l => l.Text));
        var drawnTitle = title ?? throw new Xunit.Sdk.XunitException("no checkpoint block");
        Save(shot, "level-hud-checkpoint-1280x720.png");
        Assert.True(counts[^1] > 30, "the checkpoint title's sun block is not drawn: " + string.Join(" ", counts) + " in " + drawnTitle);
        app.Frames(240); // past its three seconds
        // Measures the rectangle remembered from when the title was up. At 60 frames a second the
        // 240 frames are four seconds, one more than the title lasts, and the limit of 5 tolerates
        // a few stray matches from the scene behind.
        Assert.True(Count(app, app.Shot(), drawnTitle, 0xF0, 0xE4, 0x42) < 5, "the checkpoint title stayed");
        Assert.Equal(0, app.Quit());
    }
}
