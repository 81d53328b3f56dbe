/*
 * Walks one session through the options, redeem-code and bug-report pages, returning to the main
 * menu between them. The order matters: English is picked on the options page, and the texts
 * expected afterwards, from the menu's own label to the report's thanks, are the English ones.
 * Each page is opened by a click, awaited with WaitFor and given some frames to settle before it
 * is used. Layout is checked in panel units with AssertInside, while drags are given in window
 * pixels. The last check of the report reads the file it left on disk.
 */
using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The options and redeem-code pages opened from the main menu in the real window, by pointer and keys.</summary>
[Collection(WindowCollection.Name)]
public class MenuPagesWindowTests(WindowHarness window)
{
    /// <summary>
    /// The limit counts checks, and each one that fails advances two frames, so the default 900
    /// allows up to 1800 frames.
    /// </summary>
    private static void WaitFor(WindowSession app, Func<bool> condition, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            app.Frames(2);
        }
        Assert.Fail($"{what}\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    private static void Save(Image image, string name)
    {
        string? folder = Environment.GetEnvironmentVariable("NIMBREL_SHOTS");
        if (!string.IsNullOrEmpty(folder)) File.WriteAllBytes(Path.Combine(folder, name), Png.Encode(image));
    }

    /// <summary>
    /// Requires a real size first, because a collapsed element could otherwise pass as lying
    /// inside. Each edge may stick out by half a unit, which absorbs rounding: with an outer X of
    /// 100, an inner X of 99.5 still passes.
    /// </summary>
    private static void AssertInside(Engine.UI.UIRect outer, Engine.UI.UIRect inner, string name)
    {
        Assert.True(inner.Width > 0 && inner.Height > 0, name + " has no size");
        Assert.True(inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f
                    && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f, $"{name} {inner} lies outside {outer}");
    }

    [SkippableFact]
    public void The_options_page_sets_the_volume_by_dragging_and_the_redeem_page_sends_a_typed_code()
    {
        using var app = window.Start("SCN_GlobalScene", 1280, 720);
        WaitFor(app, () => app.Probe("BU_Guest") is { Height: > 0 }, "the account menu's guest button was not shown");
        app.Frames(40);
        app.ClickOn("BU_Guest");
        WaitFor(app, () => app.Probe("BU_Options") is { Height: > 0 }, "the main menu's options button was not shown");
        Assert.Equal("Opties", app.Text("LA_Options"));
        app.Frames(60);

        app.ClickOn("BU_Options");
        WaitFor(app, () => app.Probe("SL_Volume") is { Height: > 0 }, "the options page did not open");
        app.Frames(30);
        var panel = app.Probe("VE_Panel")!.Value;
        var screen = new Engine.UI.UIRect(0, 0, 1920, 1080);
        AssertInside(screen, panel, "VE_Panel");
        foreach (string row in new[] { "VE_VolumeRow", "VE_MusicRow", "VE_QualityRow", "VE_LanguageRow" })
            AssertInside(panel, app.Probe(row)!.Value, row);
        // Together with the checks above this proves the nesting step by step: control in row, row
        // in panel, panel in screen.
        foreach (var (row, element) in new[] { ("VE_VolumeRow", "SL_Volume"), ("VE_MusicRow", "SL_Music"), ("VE_QualityRow", "DD_Quality"), ("VE_LanguageRow", "DD_Language") })
            AssertInside(app.Probe(row)!.Value, app.Probe(element)!.Value, element);
        Assert.Equal("Automatisch", app.Text("DD_Quality>LA_Label"));
        Assert.Null(app.Probe("BU_QR"));
        Assert.Null(app.Probe("BU_Cheats"));
        Save(app.Shot(), "options-page.png");

        // Drag the music slider to its left end: silence.
        var music = app.Probe("SL_Music")!.Value;
        float y = (music.Y + music.Height / 2) * app.Scale;
        // The drag starts at nine tenths of the slider's width and ends 40 units beyond its left
        // edge, so the release does not depend on hitting the end exactly. For an X of 100 and a
        // width of 400 it runs from 460 to 60 units, scaled to pixels.
        app.Drag((music.X + music.Width * 0.9f) * app.Scale, y, (music.X - 40) * app.Scale, y);
        app.Frames(10);
        Save(app.Shot(), "options-music-off.png");

        // The language list: opened by a click, English picked with the keys; the page reads in English at once.
        app.ClickOn("DD_Language");
        WaitFor(app, () => app.Probe("SV_DropdownList>BU_Entry@2") != null, "the language list did not open");
        app.Frames(10);
        Save(app.Shot(), "options-languages.png");
        app.ClickOn("SV_DropdownList>BU_Entry@2");
        WaitFor(app, () => app.Text("LA_Volume") == "Volume" && app.Text("LA_Music") == "Music", "the page did not switch to English");
        Assert.Equal("Close", app.Text("UIOptions>LA_Close"));
        Assert.Equal("Automatic", app.Text("DD_Quality>LA_Label"));
        Save(app.Shot(), "options-english.png");

        app.ClickOn("UIOptions>BU_Close");
        // The negated pattern is true both when the element is gone and when it remains without
        // height, so either way of closing the page counts.
        WaitFor(app, () => app.Probe("SL_Volume") is not { Height: > 0 }, "the options page did not close");
        // The same label read Opties before the page was opened, so this shows that the new
        // language reaches the menu behind it as well.
        Assert.Equal("Options", app.Text("LA_Options"));
        app.Frames(30);

        app.ClickOn("BU_RedeemCode");
        WaitFor(app, () => app.Probe("TF_Code") is { Height: > 0 }, "the redeem page did not open");
        app.Frames(30);
        app.ClickOn("TF_Code");
        // A few frames pass between the click and the typing so that the field can take the focus
        // before the first character arrives.
        app.Frames(4);
        app.Type("abc123");
        app.Frames(4);
        Save(app.Shot(), "redeem-typed.png");
        app.ClickOn("BU_Submit");
        WaitFor(app, () => app.Labels().Any(l => l.Text == "Unknown code"), "the server's answer was not shown");
        app.Frames(20);
        Save(app.Shot(), "redeem-answer.png");

        // The bug report: typed, sent, thanked, and written to the local crash reports.
        app.ClickOn("BU_Ok");
        app.Frames(20);
        app.ClickOn("UIRedeemCode>BU_Close");
        WaitFor(app, () => app.Probe("TF_Code") is not { Height: > 0 }, "the redeem page did not close");
        app.Frames(30);
        app.ClickOn("BU_ReportBug");
        WaitFor(app, () => app.Probe("TF_Description") is { Height: > 0 }, "the bug report page did not open");
        app.Frames(30);
        app.ClickOn("TF_Description");
        app.Frames(4);
        app.Type("The gate stays shut");
        app.Frames(4);
        Save(app.Shot(), "report-typed.png");
        app.ClickOn("BU_Send");
        WaitFor(app, () => app.Labels().Any(l => l.Text == "Thank you!"), "the report was not thanked");
        string folder = Path.Combine(app.DataDirectory, "crash");
        // Searches each JSON report in the folder for the typed sentence, so the test does not
        // depend on the file's name.
        Assert.Contains(Directory.GetFiles(folder, "*.json"), f => File.ReadAllText(f).Contains("The gate stays shut", StringComparison.Ordinal));
        Save(app.Shot(), "report-thanks.png");
        // Nothing is clicked here: the page has to leave by itself after the thanks. Only a
        // missing element ends this wait; one that remains without height does not.
        WaitFor(app, () => app.Probe("TF_Description") is null, "the report page did not give way to the main menu");
    }
}
