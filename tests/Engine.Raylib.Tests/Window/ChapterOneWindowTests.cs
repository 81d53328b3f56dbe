using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// Chapter 1 played by keys in the real window: a new guest opens c1_l1 from the level select, and one step north
/// of the start brings Rud's welcome panel over the village; it is read to its end with Enter.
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

    /// <summary>
    /// Reads a dialogue to its end as a child does: Enter for the next line, the first choice when asked. A hidden
    /// dialogue's panel keeps its last line (it fades out), so the end is three presses that change nothing (a
    /// line waiting for the server changes nothing either, for a while).
    /// </summary>
    private static void TalkThrough(WindowSession app)
    {
        // The pointer rests over the level, not over a panel's back button.
        app.MoveTo(app.Window.Width * 0.9f, app.Window.Height * 0.3f);
        string last = "";
        int still = 0;
        for (int i = 0; i < 60 && still < 3; i++)
        {
            if (Shown(app, "VE_Choices")) app.ClickOn("BU_Choice1");
            else app.Key("Return");
            app.Frames(60);
            // Both speech panels hold a line: the left one's and the right one's.
            string now = string.Join(" | ", app.Labels().Where(l => l.Name == "LA_SpeechText").Select(l => l.Text));
            still = now == last && !Shown(app, "VE_Choices") ? still + 1 : 0;
            last = now;
        }
        Assert.Equal(3, still);
    }

    /// <summary>The theme's night background in the screen's top corners, where no tile reaches.</summary>
    private static void AssertNightBackground(Image shot)
    {
        Assert.True(Near(shot.GetPixel(8, 8), 0x0D, 0x11, 0x54) || Near(shot.GetPixel(shot.Width - 8, 8), 0x0D, 0x11, 0x54),
            "the data village's night background is not shown: " + shot.GetPixel(8, 8));
    }

    [SkippableFact]
    public void One_step_north_of_the_start_Rud_welcomes_the_player_in_his_panel_over_the_village()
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
            Step(app, "W");
            app.WaitUntil(() => Shown(app, "VE_SpeechLeft"), "Rud's welcome did not start north of the start");
            app.Frames(40);
            var shot = app.Shot();
            Save(shot, "chapter1-c1l1-welcome.png");
            Assert.Equal("Rud", app.Text("VE_SpeechLeft>LA_SpeakerName"));
            Assert.Equal("Hoi! Welkom in het datadorp. Ik ben Rud.", app.Text("VE_SpeechLeft>LA_SpeechText"));
            Assert.True(Count(app, shot, "VE_SpeechLeft", 0x24, 0x30, 0x7A) > 200, "Rud's panel is not drawn in ink");
            AssertNightBackground(shot);
            TalkThrough(app);
        }
    }
}
