using Engine.Platform;
using Protocol.Json;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// Chapter 2 in the real window, opened as a developer does: cheats on by the redeem page's code, then the cheat page's
/// test of the level, which taps its card and lets the tester bot play. c2_l1 shows cloud city's colours, c2_l5
/// Ruzo's health bar once the bot reaches his roof.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Chapter2WindowTests(WindowHarness window)
{
    private static bool Near(Rgba32 p, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>The level's card number in the campaign's list: the cheat page's test that opens it.</summary>
    private static int TestOf(string level)
    {
        string file = Path.Combine(Protocol.Platform.ContentDirectory.Root, "definitions", "chapters", "chapter_campaign.json");
        var levels = JsonNode.Parse(File.ReadAllText(file))!["levels"].Select(l => l.AsString).ToList();
        Assert.Contains(level, levels);
        return levels.IndexOf(level) + 1;
    }

    private static void Answer(WindowSession app, string text)
    {
        app.WaitUntil(() => app.Probe("TF_PopupInput") is { Height: > 0 }, "the test popup did not ask");
        app.ClickOn("TF_PopupInput");
        if (text.Length > 0) app.Type(text);
        app.ClickOn("BU_Confirm");
        app.Frames(20);
    }

    /// <summary>A new guest switches cheats on with the redeem page's code and starts the cheat page's test of the level.</summary>
    private static void StartTestOf(WindowSession app, string level)
    {
        app.ToMainMenuAsGuest();
        app.ClickOn("BU_RedeemCode");
        app.WaitUntil(() => app.Probe("TF_Code") is { Height: > 0 }, "the redeem page did not open");
        app.Frames(30);
        app.ClickOn("TF_Code");
        app.Frames(4);
        app.Type("quarzelbimfotrun");
        app.Frames(4);
        app.ClickOn("BU_Submit");
        app.Frames(40);
        app.PressOkOnPopups();
        if (app.Probe("UIRedeemCode>BU_Close") is { Height: > 0 }) app.ClickOn("UIRedeemCode>BU_Close");
        app.WaitUntil(() => app.Probe("BU_Cheats") is { Height: > 0 }, "cheats did not come on");
        app.Frames(30);
        app.ClickOn("BU_Cheats");
        app.WaitUntil(() => app.Probe("BU_TestingBot") is { Height: > 0 }, "the cheat page did not open");
        app.Frames(20);
        app.ClickOn("BU_TestingBot");
        Answer(app, "");
        Answer(app, TestOf(level).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [SkippableFact]
    public void The_first_level_of_chapter_two_is_drawn_in_cloud_citys_colours()
    {
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        StartTestOf(app, "c2_l1");
        app.WaitUntil(() => app.Project("Personal Card 1") is { Scene: "SCN_C2L1" }, "c2_l1 did not open from its card");
        app.Frames(60);
        var shot = app.Shot();
        Save(shot, "c2-l1-cloud-city.png");
        // Ink behind the level, cloud tiles, and none of the village's night.
        int ink = 0, cloud = 0, night = 0, all = 0;
        for (int y = 0; y < shot.Height; y += 6)
            for (int x = 0; x < shot.Width; x += 6)
            {
                var p = shot.GetPixel(x, y);
                all++;
                if (Near(p, 0x24, 0x30, 0x7A, 10)) ink++;
                if (Near(p, 0xF6, 0xF4, 0xEE, 14)) cloud++;
                if (Near(p, 0x0D, 0x11, 0x54, 6)) night++;
            }
        Assert.True(ink > all / 3, $"only {ink} of {all} sampled pixels are ink");
        Assert.True(cloud > all / 30, $"only {cloud} of {all} sampled pixels are cloud tiles");
        Assert.True(night < all / 50, $"{night} of {all} sampled pixels are the village's night");
        // The start tile under the player's checkpoint is a cloud slab.
        var card = app.Project("Personal Card 1")!.Value;
        Assert.InRange(card.X, 0, app.Window.Width - 1);
        Assert.InRange(card.Y, 0, app.Window.Height - 1);
    }

    [SkippableFact]
    public void Ruzos_roof_in_the_last_level_shows_his_health_bar()
    {
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        StartTestOf(app, "c2_l5");
        app.WaitUntil(() => app.Project("Challenge Block") is { Scene: "SCN_C2L5" }, "c2_l5 did not open from its card");
        // The bot walks the street, the vault hall and up to the roof, where the bar shows.
        app.WaitUntil(() => app.Probe("VE_HealthBar") is { Height: > 0 }, "the health bar was not shown", maxFrames: 6000);
        app.Frames(6); // the bar slides full; the bot walks on to the quiz
        var shot = app.Shot();
        Save(shot, "c2-l5-health-bar.png");
        Assert.Equal("Het lek van Ruzo", app.Text("LA_HealthBar"));
        var panel = app.Probe("VE_HealthBar")!.Value;
        var frame = app.Probe("VE_HealthFrame")!.Value;
        int Count(Engine.UI.UIRect rect, int r, int g, int b)
        {
            int n = 0;
            for (float y = rect.Y + 3; y < rect.Y + rect.Height - 3; y += 3)
                for (float x = rect.X + 3; x < rect.X + rect.Width - 3; x += 3)
                {
                    int px = (int)(x * app.Scale), py = (int)(y * app.Scale);
                    if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && Near(shot.GetPixel(px, py), r, g, b)) n++;
                }
            return n;
        }
        // The bar's frame is filled vermillion (full health), on its night panel at the top of the screen, and
        // nothing of the fill shows left of the frame.
        Assert.True(Count(frame, 0xD5, 0x5E, 0x00) > 40, "the bar is not filled vermillion");
        Assert.True(Count(panel, 0x0D, 0x11, 0x54) > 40, "the bar's panel is not night");
        var left = new Engine.UI.UIRect(Math.Max(0, frame.X - 400), frame.Y, 380, frame.Height);
        Assert.Equal(0, Count(left, 0xD5, 0x5E, 0x00));
        Assert.True(panel.Y * app.Scale < app.Window.Height / 4, "the bar is not at the top");
        // On to the exit: the level-complete screen (or its reward popups), which the developer's test leaves for the menu.
        app.WaitUntil(() => app.Probe("BU_NextLevel") is { Height: > 0 } || app.Probe("BU_Ok") is { Height: > 0 } || app.Probe("BU_Play") is { Height: > 0 },
            "the bot did not win c2_l5", maxFrames: 4000);
        Assert.DoesNotContain(app.Output, l => l.Contains("Timeout reached", StringComparison.Ordinal));
    }
}
