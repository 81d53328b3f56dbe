using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The missions page reached as a player reaches it: win the first level, open the page from the main menu, claim.</summary>
[Collection(WindowCollection.Name)]
public class MissionsWindowTests(WindowHarness window)
{
    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>The first shown one of the elements of that name (each entry and bar has its own), as a probe name.</summary>
    private static string? FirstShown(WindowSession app, string name)
    {
        for (int i = 1; i <= 12; i++)
            if (app.Probe(name + "@" + i) is { Height: > 0 }) return name + "@" + i;
        return null;
    }

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 30 && Math.Abs(p.G - g) <= 30 && Math.Abs(p.B - b) <= 30;

    /// <summary>A pixel at a fraction of an element's rectangle (panel units), in the screenshot.</summary>
    private static Rgba32 At(WindowSession app, Image shot, Engine.UI.UIRect r, float fx, float fy)
        => shot.GetPixel((int)((r.X + r.Width * fx) * app.Scale), (int)((r.Y + r.Height * fy) * app.Scale));

    /// <summary>How many pixels of the rectangle are dark text on the sun bar.</summary>
    private static int DarkPixels(WindowSession app, Image shot, Engine.UI.UIRect r)
    {
        int dark = 0;
        for (float fx = 0.02f; fx < 1f; fx += 0.02f)
            for (float fy = 0.1f; fy < 1f; fy += 0.1f)
                if (At(app, shot, r, fx, fy) is { R: < 90, G: < 90, B: < 90 }) dark++;
        return dark;
    }

    [SkippableFact]
    public void After_winning_the_first_level_its_mission_is_claimed_on_the_missions_page_beside_progress_bars_and_times_left()
    {
        using var app = window.Start("SCN_GlobalScene");
        app.ToMainMenuAsGuest();
        app.ClickOn("BU_Play");
        app.WaitUntil(() => app.Probe("BU_Pause") is { Height: > 0 }, "c1_l1 did not start");
        app.Frames(60);
        FirstLevelRoad.Win(app);
        for (int popups = 0; popups < 2; popups++)
        {
            app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 }, "the shield popup " + (popups + 1) + " did not come");
            app.Frames(30);
            app.ClickOn("BU_Ok");
            app.Frames(40);
        }
        app.WaitUntil(() => app.Probe("VE_CompletePanel>BU_MainMenu") is { Height: > 0 }, "c1_l1 was not won");
        app.Frames(30);
        app.ClickOn("VE_CompletePanel>BU_MainMenu");
        app.WaitUntil(() => app.Probe("BU_Missions") is { Height: > 0 }, "the main menu has no missions button");
        app.Frames(60);

        Save(app.Shot(), "missions-main-menu.png");
        app.ClickOn("BU_Missions");
        app.WaitUntil(() => app.Probe("BU_Claim") is { Height: > 0 } && FirstShown(app, "PB_MIssionProgress") != null, "the missions page did not show a claim button and a progress bar");
        app.Frames(40);
        // The page opens with the pointer over the menu's button; move it off so that no hover colours the claim button.
        app.MoveTo(20 * app.Scale, 1060 * app.Scale);
        app.Frames(20);
        var shot = app.Shot();
        Save(shot, "missions-page.png");

        Assert.Equal("Win het level Eerste stappen", app.Text("LAMissionTitle"));
        var claim = app.Probe("BU_Claim")!.Value;
        Assert.True(Near(At(app, shot, claim, 0.08f, 0.5f), 0x56, 0xB4, 0xE9), "the claim button is not sky: " + At(app, shot, claim, 0.08f, 0.5f));
        var bar = app.Probe(FirstShown(app, "PB_MIssionProgress")!)!.Value;
        Assert.True(Near(At(app, shot, bar, 0.9f, 0.5f), 0xB9, 0xC3, 0xD9), "the progress bar's empty part is not slate: " + At(app, shot, bar, 0.9f, 0.5f));
        // The special missions' bar shows no time; the daily one is the next.
        string timeLeft = FirstShown(app, "LA_TimeIndicator")!;
        Assert.Matches(@"^\d+ uur$", app.Text(timeLeft) ?? "");
        var time = app.Probe(timeLeft)!.Value;
        // Just right of the group's name lies its sun bar.
        var name = app.Probe("LA_TimeDesciption")!.Value;
        var behind = shot.GetPixel((int)((name.X + name.Width + 24) * app.Scale), (int)((name.Y + name.Height / 2) * app.Scale));
        Assert.True(Near(behind, 0xF0, 0xE4, 0x42), "the group bar is not sun: " + behind);
        Assert.True(DarkPixels(app, shot, time) > 5, "the time left is not drawn");

        app.ClickOn("BU_Claim");
        for (int popups = 0; popups < 2; popups++)
        {
            app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 }, "the reward popup " + (popups + 1) + " did not come");
            app.Frames(30);
            Save(app.Shot(), "missions-reward-popup-" + (popups + 1) + ".png");
            app.ClickOn("BU_Ok");
            app.Frames(40);
        }
        app.WaitUntil(() => app.Text("LAMissionTitle") != "Win het level Eerste stappen", "the claimed mission is still listed");
        app.Frames(20);
        Save(app.Shot(), "missions-after-claim.png");
        app.ClickOn("BU_CloseMissions");
        app.WaitUntil(() => app.Probe("VE_Content") is not { Height: > 0 }, "the missions page did not close");
        Assert.True(app.Probe("BU_Missions") is { Height: > 0 });
    }
}
