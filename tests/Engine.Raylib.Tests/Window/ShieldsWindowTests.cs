using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The shields page reached as a player reaches it: win the first level, take the rewards, open the page from the main menu.</summary>
[Collection(WindowCollection.Name)]
public class ShieldsWindowTests(WindowHarness window)
{
    /// <summary>A pixel of the coloured circle of a card, left of its shield picture (panel units of the 1920 x 1080 layout).</summary>
    private static Rgba32 CircleOf(WindowSession app, Image shot, Engine.UI.UIRect cards, int column)
        => shot.GetPixel((int)((cards.X + column * 288 + 42) * app.Scale), (int)((cards.Y + 116) * app.Scale));

    private static bool Near(Rgba32 p, int r, int g, int b) => Math.Abs(p.R - r) <= 30 && Math.Abs(p.G - g) <= 30 && Math.Abs(p.B - b) <= 30;

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    [SkippableFact]
    public void After_winning_the_first_level_its_shields_show_earned_in_blue_and_the_others_grey_on_orange()
    {
        using var app = window.Start("SCN_GlobalScene");
        app.ToMainMenuAsGuest();
        app.ClickOn("BU_Play");
        app.WaitUntil(() => app.Probe("BU_Pause") is { Height: > 0 }, "c1_l1 did not start");
        app.Frames(60);
        FirstLevelRoad.Win(app);
        // Each shield pays its databits with a picture popup.
        for (int popups = 0; popups < 2; popups++)
        {
            app.WaitUntil(() => app.Probe("BU_Ok") is { Height: > 0 }, "the reward popup " + (popups + 1) + " did not come");
            app.Frames(30);
            if (popups == 0) Save(app.Shot(), "shields-reward-popup.png");
            app.ClickOn("BU_Ok");
            app.Frames(40);
        }
        app.WaitUntil(() => app.Probe("VE_CompletePanel>BU_MainMenu") is { Height: > 0 }, "c1_l1 was not won");
        app.Frames(30);
        app.ClickOn("VE_CompletePanel>BU_MainMenu");
        app.WaitUntil(() => app.Probe("BU_Shields") is { Height: > 0 }, "the main menu has no shields button");
        app.Frames(60);

        Save(app.Shot(), "shields-main-menu.png");
        app.ClickOn("BU_Shields");
        app.WaitUntil(() => app.Probe("VE_ShieldContainer") is { Height: > 0 } && (app.Text("LA_ShieldHeader") ?? "").Contains("(2)", StringComparison.Ordinal), "the shields page did not show two earned shields");
        app.Frames(40);
        var shot = app.Shot();
        Save(shot, "shields-page.png");
        var cards = app.Probe("VE_ShieldContainer")!.Value;
        // The newest first: the two of c1_l1, then the rest in list order; a card and its margin are 288 wide.
        foreach (int column in new[] { 0, 1 })
            Assert.True(Near(CircleOf(app, shot, cards, column), 0x00, 0x72, 0xB2), $"earned card {column} is not blue: {CircleOf(app, shot, cards, column)}");
        Assert.True(Near(CircleOf(app, shot, cards, 2), 0xE6, 0x9F, 0x00), "an unearned card is not orange: " + CircleOf(app, shot, cards, 2));
        // The picture of an unearned shield is tinted grey: half its colour.
        var picture = shot.GetPixel((int)((cards.X + 2 * 288 + 132) * app.Scale), (int)((cards.Y + 70) * app.Scale));
        Assert.True(Near(picture, 0x2B, 0x5A, 0x74), "the unearned picture is not tinted grey: " + picture);

        app.Click((cards.X + 2 * 288 + 132) * app.Scale, (cards.Y + 116) * app.Scale);
        app.WaitUntil(() => app.Probe("LA_ShieldPopupDescription") is { Height: > 0 }, "the info popup did not open");
        app.Frames(40);
        Save(app.Shot(), "shields-popup.png");
        app.ClickOn("BU_CloseButton");
        app.WaitUntil(() => app.Probe("LA_ShieldPopupDescription") is not { Height: > 0 }, "the info popup did not close");
        app.ClickOn("BU_CloseShields");
        app.WaitUntil(() => app.Probe("VE_ShieldContainer") is not { Height: > 0 }, "the shields page did not close");
        Assert.True(app.Probe("BU_Shields") is { Height: > 0 });
    }
}
