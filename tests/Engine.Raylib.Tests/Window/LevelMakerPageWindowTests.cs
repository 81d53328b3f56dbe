namespace Engine.Raylib.Tests.Window;

/// <summary>The level maker page opened from the main menu in the real window, by pointer clicks.</summary>
[Collection(WindowCollection.Name)]
public class LevelMakerPageWindowTests(WindowHarness window)
{
    private static void WaitFor(WindowSession app, Func<bool> condition, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            app.Frames(2);
        }
        Assert.Fail($"{what}\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    [SkippableFact]
    public void A_guest_opens_the_level_maker_from_the_main_menu_sees_its_quota_and_goes_back()
    {
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        WaitFor(app, () => app.Probe("BU_Guest") is { Height: > 0 }, "the account menu's guest button was not shown");
        app.Frames(40); // the splash lets go of the pointer
        app.ClickOn("BU_Guest");
        WaitFor(app, () => app.Probe("BU_LevelMaker") is { Height: > 0 }, "the main menu's level maker button was not shown");
        Assert.Equal("Levelmaker", app.Text("LA_LevelMaker"));
        app.Frames(60); // the menu's fade-in ends

        app.ClickOn("BU_LevelMaker");
        WaitFor(app, () => (app.Text("LA_AmountMyLevels") ?? "").Contains(" / ", StringComparison.Ordinal), "the own levels' quota was not shown");
        Assert.Equal("0 / " + app.Text("LA_AmountMyLevels")!.Split(" / ")[1], app.Text("LA_AmountMyLevels"));

        Assert.Equal("Terug", app.Text("LA_CloseLevelMaker"));
        app.ClickOn("BU_CloseLevelMaker");
        WaitFor(app, () => app.Probe("LA_AmountMyLevels") is not { Height: > 0 }, "the page did not close");
        Assert.True(app.Probe("BU_LevelMaker") is { Height: > 0 });
    }
}
