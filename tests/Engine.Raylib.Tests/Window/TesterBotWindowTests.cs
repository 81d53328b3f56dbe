namespace Engine.Raylib.Tests.Window;

/// <summary>The developer's tester bot started from its button in the real window, by pointer and keys.</summary>
[Collection(WindowCollection.Name)]
public class TesterBotWindowTests(WindowHarness window)
{
    private static void WaitForElement(WindowSession app, string name, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (app.Probe(name) is { Height: > 0 }) return;
            app.Frames(2);
        }
        Assert.Fail($"{name} was not shown.\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    /// <summary>Types an answer into the input popup and confirms it.</summary>
    private static void Answer(WindowSession app, string text)
    {
        WaitForElement(app, "TF_PopupInput");
        app.ClickOn("TF_PopupInput");
        if (text.Length > 0) app.Type(text);
        app.ClickOn("BU_Confirm");
        app.Frames(20);
    }

    [SkippableFact]
    public void The_testing_bot_button_asks_speed_and_test_and_the_overlay_names_the_test_while_the_bot_plays_and_says_when_it_ended()
    {
        using var app = window.Start(Nimbrel.Demo.TesterBotDemo.Key, 1280, 720);
        WaitForElement(app, "BU_TestingBot");
        Assert.Equal("TestingBot", app.Text("LA_TestingBot"));
        app.ClickOn("BU_TestingBot");
        WaitForElement(app, "VE_PopupPanel");
        Assert.Equal("TestingBot", app.Text("VE_PopupPanel>LA_Title"));
        Answer(app, ""); // the standard speed
        Answer(app, "1");

        app.WaitFor("Run started", TimeSpan.FromSeconds(60));
        WaitForElement(app, "LA_Test");
        Assert.Equal("Running test: TEST1", app.Text("LA_Test"));
        Assert.Equal("Test stoppen", app.Text("LA_StopTest"));
        // The overlay stays while the bot walks the level; its own start delay passes first.
        app.WaitFor("Run ended in Victory", TimeSpan.FromSeconds(90));
        app.Frames(3);
        Assert.Equal("Test ended: TEST1", app.Text("LA_Test"));
        Assert.DoesNotContain(app.Output, l => l.Contains("Timeout reached", StringComparison.Ordinal));
    }
}
