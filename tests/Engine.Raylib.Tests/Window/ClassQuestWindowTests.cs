using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// The seeded teacher starts "Password guards" from the teacher's level select on the main menu ("Klassenlevels"),
/// walks the three slide tiles and answers the first statement rightly and the second wrongly.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClassQuestWindowTests(WindowHarness window) : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("nimbrel-classquest-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    private static bool Shown(WindowSession app, string name) => app.Probe(name) is { Height: > 0 };

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 24 && Math.Abs(p.G - g) <= 24 && Math.Abs(p.B - b) <= 24;

    /// <summary>How many pixels of an element's rectangle have the colour.</summary>
    private static int Count(WindowSession app, Image shot, string element, int r, int g, int b)
    {
        var rect = app.Probe(element)!.Value;
        int n = 0;
        for (float y = rect.Y; y < rect.Y + rect.Height; y += 2)
            for (float x = rect.X; x < rect.X + rect.Width; x += 2)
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

    [SkippableFact]
    public void The_repetition_slide_shows_a_blue_and_an_orange_score_icon_after_a_right_and_a_wrong_answer()
    {
        using var app = window.Start(Nimbrel.Demo.TeacherMenuDemo.Key, 1280, 720, new Dictionary<string, string> { ["XDG_DATA_HOME"] = m_Data });
        app.WaitUntil(() => Shown(app, "BU_TeacherLevelSelect") && app.Text("LA_TeacherLevelSelect") == "Klassenlevels",
            "the teacher's main menu with Klassenlevels did not come");
        app.Frames(60);
        app.PressOkOnPopups();
        app.ClickOn("BU_TeacherLevelSelect");
        app.WaitUntil(() => Shown(app, "UILevelSelectCard-SCN_CQPWGUARDS"), "the class quest's card was not shown");
        app.Frames(30);
        app.ClickOn("TF_StudentCount");
        app.Frames(5);
        app.Type("25");
        app.Frames(10);
        Save(app.Shot(), "classquest-levelselect.png");
        // The card opens the start card beside practice; the start card plays with the class.
        app.ClickOn("UILevelSelectCard-SCN_CQPWGUARDS");
        app.WaitUntil(() => Shown(app, "BU_Practice") && Shown(app, "UITeacherLevelSelect>BU_Checkpoint"), "the start and practice were not offered");
        app.Frames(40);
        Save(app.Shot(), "classquest-start-or-practice.png");
        app.ClickOn("UITeacherLevelSelect>BU_Checkpoint");
        app.WaitUntil(() => Shown(app, "CV_Slide1") && Shown(app, "LA_SlideTitle"), "the first slide did not show");
        app.Frames(90);
        Save(app.Shot(), "classquest-slide1.png");
        for (int i = 0; i < 3; i++)
        {
            app.Key("D");
            app.Frames(60);
        }
        app.WaitUntil(() => Shown(app, "BU_True"), "the repetition slide did not show");
        app.Frames(40);
        Save(app.Shot(), "classquest-statement1.png");
        // The first statement is true, the second false: "Waar" twice is one right and one wrong answer.
        app.ClickOn("BU_True");
        app.Frames(60);
        app.Key("D");
        app.Frames(70);
        app.ClickOn("BU_True");
        app.Frames(90);
        var shot = app.Shot();
        Save(shot, "classquest-repetition.png");
        Assert.True(Count(app, shot, "VE_Score", 0x00, 0x72, 0xB2) > 20, "no blue score icon");
        Assert.True(Count(app, shot, "VE_Score", 0xE6, 0x9F, 0x00) > 20, "no orange score icon");
    }
}
