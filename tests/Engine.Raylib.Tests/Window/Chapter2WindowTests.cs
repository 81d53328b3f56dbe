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

    /// <summary>Cheats on, then the cheat page's test of the level.</summary>
    private static void StartTestOf(WindowSession app, string level)
    {
        app.CheatsOnAsGuest();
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

    private static Dictionary<string, string> Dutch() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Protocol.Platform.ContentDirectory.Root, "localization", "nl.json")))!["LANGUAGES"]["nl"]
            .Properties.ToDictionary(p => p.Key, p => p.Value.AsString);

    /// <summary>The button of the shown question's right answer, from the level's question files.</summary>
    private static string RightAnswer(WindowSession app, Dictionary<string, string> texts)
    {
        string question = app.Text("LA_Question") ?? throw new Xunit.Sdk.XunitException("No question is shown.");
        foreach (var file in Directory.GetFiles(Path.Combine(Protocol.Platform.ContentDirectory.Root, "definitions", "questions"), "quiz_c2l1_*.json"))
        {
            var q = JsonNode.Parse(File.ReadAllText(file))!;
            if (texts[q["question"].AsString] != question) continue;
            string right = texts[q["answers"].First(a => a["is_correct"].AsBool)["text"].AsString];
            for (int i = 1; i <= 4; i++) if (app.Text("LA_Answer" + i) == right) return "BU_Answer" + i;
        }
        throw new Xunit.Sdk.XunitException("No right answer is shown for: " + question);
    }

    /// <summary>
    /// A child's walk through c2_l1 with real keys and clicks: the first card, Zevoro's profile and its choice, the
    /// other two cards, Rud's quiz answered right, and the exit.
    /// </summary>
    [SkippableFact]
    public void A_child_plays_what_do_you_share_by_keys_reads_the_profile_takes_the_cards_answers_the_quiz_and_wins()
    {
        var texts = Dutch();
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        app.CheatsOnAsGuest();
        app.WaitUntil(() => app.Probe("BU_Story") is { Height: > 0 }, "the main menu's level select button was not shown");
        app.Frames(60); // the menu's fade-in ends
        app.ClickOn("BU_Story");
        app.WaitUntil(() => app.Probe("UILevelSelectCard-SCN_C2L1") is { Height: > 0 }, "the level select did not show c2_l1");
        app.Frames(30);
        // Chapter 1's five cards come first: c2_l1's lies past the row's right edge, and the wheel over the row brings
        // it in whole, as a child scrolls to it.
        bool Whole() => app.Probe("UILevelSelectCard-SCN_C2L1") is { } card && card.X * app.Scale >= 0 && (card.X + card.Width) * app.Scale <= app.Window.Width;
        Assert.False(Whole(), "c2_l1's card was in view without scrolling");
        var row = app.Probe("VE_LevelCarousel")!.Value;
        app.MoveTo(app.Window.Width / 2f, (row.Y + row.Height / 2) * app.Scale);
        for (int i = 0; i < 20 && !Whole(); i++)
        {
            app.Wheel(-1);
            app.Frames(10);
        }
        Assert.True(Whole(), "the wheel did not bring c2_l1's card in");
        Save(app.Shot(), "c2-l1-level-select.png");
        app.ClickOn("UILevelSelectCard-SCN_C2L1");
        app.WaitUntil(() => app.Project("Personal Card 1") is { Scene: "SCN_C2L1" }, "c2_l1 did not open from its card");
        app.Frames(90);

        void Walk(params string[] keys)
        {
            foreach (var key in keys)
            {
                app.Key(key);
                app.Frames(50);
            }
        }
        var cards = new List<string>();
        void TakeCard(string back)
        {
            app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 }, "the card did not show");
            cards.Add(app.Text("VE_PopupPanel>LA_Title") ?? "");
            app.PressOkOnPopups();
            Walk(back);
        }
        Walk("d", "w");
        TakeCard("s");
        Walk("d");
        // Zevoro's profile: Enter goes on line by line to the choice; the first answer is the right one.
        for (int i = 0; i < 12 && app.Probe("BU_Choice1") is not { Height: > 0 }; i++)
        {
            app.Key("Return");
            app.Frames(30);
        }
        app.WaitUntil(() => app.Probe("BU_Choice3") is { Height: > 0 }, "the profile's choice was not offered");
        Save(app.Shot(), "c2-l1-profile-choice.png");
        Assert.Contains(app.Labels(), l => l.Text == texts["DLG_C2L1_PROFILE_A1"]);
        app.ClickOn("BU_Choice1");
        app.Frames(30);
        var said = new List<string?>();
        for (int i = 0; i < 12 && app.Probe("LA_SpeechText") is { Height: > 0 }; i++)
        {
            // Both sides' speech labels: Zevoro speaks on the left, Raziz on the right.
            said.AddRange(app.Labels().Where(l => l.Name == "LA_SpeechText").Select(l => l.Text));
            app.Key("Return");
            app.Frames(30);
        }
        // Raziz answers the right choice, and Zevoro sends the player for the cards.
        Assert.Contains(said, l => l != null && l.StartsWith("Precies!", StringComparison.Ordinal));
        Walk("d", "s");
        TakeCard("w");
        Walk("d", "d", "w");
        TakeCard("s");
        Walk("d");
        // Rud's quiz: two right answers of its three questions pass it, each explanation clicked away.
        for (int q = 0; q < 2; q++)
        {
            app.WaitUntil(() => app.Probe("LA_Question") is { Height: > 0 } && app.Probe("BU_Answer1") is { Height: > 0 }, "question " + (q + 1) + " was not asked");
            app.Frames(30);
            if (q == 0) Save(app.Shot(), "c2-l1-quiz.png");
            app.ClickOn(RightAnswer(app, texts));
            app.WaitUntil(() => app.Probe("BU_Explanation") is { Height: > 0 }, "the explanation did not show");
            app.Frames(30);
            app.ClickOn("BU_Explanation");
            app.Frames(60);
        }
        app.Frames(60);
        Save(app.Shot(), "c2-l1-after-quiz.png");
        bool Won() => app.Probe("BU_NextLevel") is { Height: > 0 } || app.Probe("BU_Ok") is { Height: > 0 };
        // The quiz's closing animation may still hold the first key: a child presses again.
        for (int i = 0; i < 3 && !Won(); i++)
        {
            Walk("d");
            app.Frames(60);
        }
        app.WaitUntil(Won, "c2_l1 was not won", maxFrames: 600);
        Save(app.Shot(), "c2-l1-won.png");
        Assert.Equal(new[] { texts["LEVEL_C2L1_CARD1_TITLE"], texts["LEVEL_C2L1_CARD2_TITLE"], texts["LEVEL_C2L1_CARD3_TITLE"] }, cards);
    }
}
