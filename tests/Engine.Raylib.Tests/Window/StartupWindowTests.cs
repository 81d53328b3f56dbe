/*
 * Drives the real app through its start-up and reads back element rectangles, texts, console lines
 * and screenshot pixels. Most tests start a session from the shared harness, wait for a named
 * element and then check what is shown. The damaged style sheet test runs the app as a plain
 * process instead, because it needs the error stream by itself and an app that ends on its own.
 * Element rectangles are in layout units and must be multiplied by the session's Scale before they
 * address a screenshot pixel.
 */
using Engine.Platform;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>The game's start-up in the real window: its texts, its buttons and its console.</summary>
[Collection(WindowCollection.Name)]
public class StartupWindowTests(WindowHarness window)
{
    private const string StarterScene = "SCN_GlobalScene";

    /// <summary>Steps frames until the element is shown.</summary>
    private static void WaitForElement(WindowSession app, string name, int maxFrames = 600)
    {
        // Probes before stepping, two frames a round, so the default limit is 1200 frames. Probe
        // gives null while the element is not shown.
        for (int i = 0; i < maxFrames; i++)
        {
            if (app.Probe(name) != null) return;
            app.Frames(2);
        }
        Assert.Fail($"{name} was not shown.\n{string.Join("\n", app.Output.TakeLast(40))}");
    }

    /// <summary>
    /// Allows half a unit of overhang on each side for rounding: with the outer edge at 100, an
    /// inner edge at 99.6 passes and one at 99.4 fails. Both elements must be shown, or reading
    /// Value throws.
    /// </summary>
    private static void AssertInside(WindowSession app, string inner, string outer)
    {
        var i = app.Probe(inner)!.Value;
        var o = app.Probe(outer)!.Value;
        Assert.True(i.X >= o.X - 0.5f && i.Y >= o.Y - 0.5f && i.X + i.Width <= o.X + o.Width + 0.5f && i.Y + i.Height <= o.Y + o.Height + 0.5f,
            $"{inner} ({i}) does not fit in {outer} ({o})");
    }

    /// <summary>
    /// Searches the console output, not the labels, so a placeholder that is drawn but not logged
    /// has to be caught by a text check.
    /// </summary>
    private static void AssertNoPlaceholderTexts(WindowSession app)
    {
        foreach (string placeholder in new[] { "DATA NOT READ", "INVALID KEY", "doesn't even have a header" })
            Assert.DoesNotContain(app.Output, l => l.Contains(placeholder, StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("nl_NL.UTF-8", "Nimbrel is even weg", "We kunnen Nimbrel nu niet bereiken. Probeer het straks nog eens.", "Opnieuw", "Testserver: TESTING")]
    [InlineData("en_GB.UTF-8", "Nimbrel is away", "We can't reach Nimbrel right now. Please try again later.", "Try again", "Test server: TESTING")]
    public void Without_its_server_the_game_asks_to_retry_in_the_players_language_with_a_retry_button_that_holds_its_label(
        string locale, string title, string message, string retry, string badge)
    {
        // An environment whose host does not exist: the connectivity step keeps its popup up.
        using var app = window.Start(StarterScene, environment: new Dictionary<string, string> { ["NIMBREL_SERVER_ENVIRONMENT"] = "TESTING", ["LANG"] = locale, ["LC_ALL"] = locale });
        WaitForElement(app, "VE_PopupPanel");
        Assert.Equal(title, app.Text("VE_PopupPanel>LA_Title"));
        Assert.Equal(message, app.Text("LA_Message"));
        Assert.Equal(retry, app.Text("LA_Ok"));
        // The two locales give labels of different length, "Opnieuw" and "Try again", and both
        // must fit the same button.
        AssertInside(app, "LA_Ok", "BU_Ok");
        // A build that does not talk to the live server says so.
        Assert.Equal(badge, app.Text("LA_ServerWarning"));
        AssertNoPlaceholderTexts(app);

        // The panel is drawn: its padding is plain cloud once it has faded in.
        app.Frames(40);
        var image = app.Shot();
        var panel = app.Probe("VE_PopupPanel")!.Value;
        // Samples 12 units inside the left edge at half height, beside the texts. With a panel at
        // (600, 300), 400 high and Scale 0.5, that is pixel (306, 250).
        var p = image.GetPixel((int)((panel.X + 12) * app.Scale), (int)((panel.Y + panel.Height / 2) * app.Scale));
        Assert.True(p.R > 0xC0 && p.G > 0xC0 && p.B > 0xC0, $"the popup panel is not drawn: ({p.R}, {p.G}, {p.B})");
    }

    [SkippableFact]
    public void A_live_build_shows_no_server_badge()
    {
        // The live host is not there: the start-up waits at its retry popup, over which a test build has its badge.
        using var app = window.Start(StarterScene, environment: new Dictionary<string, string> { ["NIMBREL_SERVER_ENVIRONMENT"] = "LIVE" });
        WaitForElement(app, "VE_PopupPanel");
        // Gives a badge that comes later than the popup time to appear before its absence is
        // checked.
        app.Frames(20);
        Assert.Null(app.Probe("LA_ServerWarning"));
        var image = app.Shot();
        // Scans the top right corner in raw pixels, every fourth one, so a badge drawn under
        // another element name is found too. High red and green with low blue is the yellow looked
        // for.
        for (int x = image.Width - 300; x < image.Width - 20; x += 4)
            for (int y = 20; y < 80; y += 4)
            {
                var p = image.GetPixel(x, y);
                Assert.False(p.R > 0xD0 && p.G > 0xC8 && p.B < 0x90, $"a sun badge is drawn at ({x}, {y})");
            }
    }

    [SkippableFact]
    public void A_normal_start_reaches_the_account_menu_with_a_clean_console_and_one_line_about_a_missing_sound_device()
    {
        using var app = window.Start(StarterScene);
        WaitForElement(app, "BU_Guest");
        AssertInside(app, "LA_Guest", "BU_Guest");
        AssertNoPlaceholderTexts(app);
        int soundLines = app.Count("the game runs silent");
        Assert.True(soundLines <= 1, "more than one line about the sound device");
        Assert.DoesNotContain(app.Output, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // Without /dev/snd there must be exactly one line about it; with it, the check above still
        // allows one, since a device may fail to open.
        if (!Directory.Exists("/dev/snd")) Assert.Equal(1, soundLines);
        // Warnings from our own wiring: none. The first start's save and options warnings are the framework's own texts.
        var ours = app.Output.Where(l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal))
            .Where(l => !FirstStartWarnings.Any(f => l.Contains(f, StringComparison.Ordinal))).ToList();
        Assert.True(ours.Count == 0, "unexpected warnings:\n" + string.Join("\n", ours));
    }

    [SkippableFact]
    public void Losing_and_regaining_the_window_focus_reaches_the_game_with_the_real_time_away()
    {
        using var app = window.Start(StarterScene);
        WaitForElement(app, "BU_Guest");
        // The game writes its events here, one JSON object a line; the pause and its length are
        // read from it below.
        string record = Path.Combine(app.DataDirectory, "analytics.jsonl");
        app.SetFocus(false);
        // Real time passes while no frames are stepped. The three frames that follow are far
        // shorter than a second, so the length of at least 1 below is reached only if this sleep
        // is counted.
        Thread.Sleep(1200);
        app.Frames(3);
        // The focus-lost panel lies over the menu: night dimmed over everything, a pause sign of two cloud bars.
        var pauseBar = ((960 + 40) * app.Scale, 540 * app.Scale);
        // The point lies 40 units right of the middle of a 1920 by 1080 layout, which hits the
        // right bar and not the gap between the two.
        var away = app.Shot().GetPixel((int)pauseBar.Item1, (int)pauseBar.Item2);
        Assert.True(away.R > 0xE0 && away.G > 0xE0 && away.B > 0xD0, $"no pause sign while the focus is away: ({away.R}, {away.G}, {away.B})");
        app.SetFocus(true);
        app.Frames(3);
        // A missing record becomes an empty list, so the test fails on the check that follows and
        // not on a file exception.
        var lines = File.Exists(record) ? File.ReadAllLines(record) : Array.Empty<string>();
        Assert.Contains(lines, l => l.Contains("\"GAMEPAUSE\"", StringComparison.Ordinal) && l.Contains("\"unfocus\"", StringComparison.Ordinal));
        // One loss of focus must give exactly one unpause event; a second would fail here.
        var unpause = Assert.Single(lines, l => l.Contains("\"GAMEUNPAUSE\"", StringComparison.Ordinal));
        var seconds = Protocol.Json.JsonNode.Parse(unpause)!["parameters"]["duration_pause"].AsString;
        Assert.True(int.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture) >= 1, "the pause lasted " + seconds + " s of real time");
        // Back in focus, the panel fades away.
        app.Frames(40);
        var back = app.Shot().GetPixel((int)pauseBar.Item1, (int)pauseBar.Item2);
        // The same pixel as before: it must have lost the near-white of the bar.
        Assert.False(back.R > 0xE0 && back.G > 0xE0 && back.B > 0xD0, $"the pause sign stays after the focus came back: ({back.R}, {back.G}, {back.B})");
    }

    [SkippableFact]
    public void A_minimum_version_above_the_apps_shows_the_update_popup_whose_skip_goes_on_with_the_start_up()
    {
        Skip.If(window.Problem != null, window.Problem);
        // The local server reads a copy of the seed that asks for a version no build has.
        var work = Directory.CreateTempSubdirectory("nimbrel-seed-");
        try
        {
            // The seed is changed in memory and written to the temporary folder, so the
            // repository's own file stays as it is.
            var seed = Protocol.Json.JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "server", "seed.json")))!;
            seed["minimum_version_required"] = "99.0";
            string seedPath = Path.Combine(work.FullName, "seed.json");
            File.WriteAllText(seedPath, seed.ToString());
            using var app = window.Start(StarterScene, environment: new Dictionary<string, string>
            {
                [Settings.EnvironmentVariableName("server", "local.seed")] = seedPath,
                [Settings.EnvironmentVariableName("server", Nimbrel.Flow.ForceGameUpdateUI.SkipButtonSetting)] = "true",
                ["LANG"] = "nl_NL.UTF-8", ["LC_ALL"] = "nl_NL.UTF-8",
            });
            // The skip button, switched on by the setting above, is the popup's BU_Cancel.
            WaitForElement(app, "BU_Cancel");
            Assert.Equal("Nieuwe versie", app.Text("VE_PopupPanel>LA_Title"));
            AssertInside(app, "LA_Cancel", "BU_Cancel");
            // The gate holds while the popup is up.
            app.Frames(20);
            // The account menu must still be absent after 20 more frames, which shows that the
            // start-up waits for the answer.
            Assert.Null(app.Probe("BU_Guest"));

            app.ClickOn("BU_Cancel");
            WaitForElement(app, "BU_Guest");
            // Leaves time for the popup to go, and for a second one to show itself if the start-up
            // raises it.
            app.Frames(60);
            // The message is built even when the check holds, so Text is also called for elements
            // that are gone by then.
            Assert.True(app.Probe("VE_PopupPanel") == null, "a popup is up: " + app.Text("VE_PopupPanel>LA_Title") + " / " + app.Text("LA_Message") + "\n" + string.Join("\n", app.Output.TakeLast(30)));
            Assert.Contains(app.Output, l => l.Contains("Minimum required app version is: 99.0", StringComparison.Ordinal));
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Climbs from the test's folder to the one that holds Nimbrel.slnx, so the tests must run from
    /// below it. The trailing slash is trimmed because GetDirectoryName("/r/bin/") gives "/r/bin",
    /// the same folder, and would waste a step.
    /// </summary>
    private static string RepositoryRoot()
    {
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Nimbrel.slnx"))) repo = Path.GetDirectoryName(repo.TrimEnd('/'))!;
        return repo;
    }

    /// <summary>
    /// Parts of lines that the normal start test accepts. An entry excuses any warning or error
    /// line that contains it, so a short or general text would hide real ones.
    /// </summary>
    private static readonly string[] FirstStartWarnings =
    {
        "Save file is empty!", "doesn't exist in save file.", "Could not find device language", "the game runs silent",
        "Save file is doesn't exist!",
    };

    [SkippableFact]
    public void A_damaged_style_sheet_shows_its_message_in_the_window_and_on_the_console_and_exits_with_code_2()
    {
        Skip.If(window.Problem != null, window.Problem);
        // The app finds its content beside itself: a copy of the build with a copy of the content, one sheet damaged.
        var work = Directory.CreateTempSubdirectory("nimbrel-damaged-");
        try
        {
            string repo = RepositoryRoot();
            // The path names the Debug build; when just another configuration is built, the test
            // is skipped.
            string bin = Path.Combine(repo, "app", "bin", "Debug", "net10.0");
            Skip.IfNot(File.Exists(Path.Combine(bin, "Nimbrel.App.dll")), "The app is not built.");
            CopyTree(bin, Path.Combine(work.FullName, "app"));
            CopyTree(Path.Combine(repo, "content"), Path.Combine(work.FullName, "content"));
            // The sheet breaks off inside a declaration, so it is present but cannot be parsed.
            File.WriteAllText(Path.Combine(work.FullName, "content", "ui", "styles", "startup.style"), ".splash { color: ");
            string shot = Path.Combine(work.FullName, "shot.png");
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = work.FullName };
            foreach (var a in new[] { Path.Combine(work.FullName, "app", "Nimbrel.App.dll"), "--frames", "10", "--screenshot", shot }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = window.Display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            // Keeps the run's data inside the work folder, where the check for server.db looks.
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(work.FullName, "data");
            using var proc = System.Diagnostics.Process.Start(psi)!;
            // Both streams are drained while the app runs. If one were left unread, its pipe could
            // fill up, the app would block on writing and the wait below would run out.
            var stderr = proc.StandardError.ReadToEndAsync();
            _ = proc.StandardOutput.ReadToEndAsync();
            Assert.True(proc.WaitForExit(60_000), "the app did not exit");
            proc.WaitForExit();
            Assert.Equal(2, proc.ExitCode);
            // Result waits for the end of the stream. Apart from warnings, exactly one line may be
            // there, so a stack trace or a second message fails the test.
            var line = Assert.Single(stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("[warn]", StringComparison.Ordinal));
            Assert.StartsWith("Nimbrel cannot start: its content is damaged: ui/layouts/UISplashScreen.xml", line, StringComparison.Ordinal);
            Assert.Contains("ui/styles/startup.style", line, StringComparison.Ordinal);
            // Nothing starts behind the message: no local server, so no database of its own.
            string data = Path.Combine(work.FullName, "data");
            // A data folder that was not created counts as holding no database.
            Assert.Empty(Directory.Exists(data) ? Directory.GetFiles(data, "server.db", SearchOption.AllDirectories) : Array.Empty<string>());

            // Not a black window: the night page with white text across its middle.
            Assert.True(Png.TryDecode(File.ReadAllBytes(shot), out var image, out _));
            // Tells the night page from a black window: blue must be above 0x40 while red stays
            // below 0x30, and black fails on the blue.
            var corner = image!.GetPixel(10, 10);
            Assert.True(corner.B > 0x40 && corner.R < 0x30, $"the page is not drawn: ({corner.R}, {corner.G}, {corner.B})");
            int bright = 0;
            // Counts in the middle third of the height, every second pixel both ways, so 200 hits
            // stand for roughly 800 bright pixels.
            for (int x = 0; x < image.Width; x += 2)
                for (int y = image.Height / 3; y < image.Height * 2 / 3; y += 2)
                    if (image.GetPixel(x, y).R > 0xC0) bright++;
            Assert.True(bright > 200, $"no text drawn ({bright} bright pixels)");
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Copies files with their relative paths and does not overwrite: the target must be fresh,
        // or File.Copy throws.
        foreach (string source in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }
}
