/*
 * Measures label rectangles against button rectangles in running sessions, once per locale. The
 * test needs two sessions: the first starts on an altered seed so that start-up halts at the retry
 * button, the second starts normally and goes from the account menu to the main menu. Each screen
 * is polled for before its buttons are measured.
 */
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>Buttons in the real window are as large as their labels, in Dutch and English, one line or three.</summary>
[Collection(WindowCollection.Name)]
public sealed class ButtonSizeWindowTests(WindowHarness window)
{
    /// <summary>
    /// Holds a backslash and an n as two characters, not a line feed, so SetText receives the
    /// escape as text.
    /// </summary>
    private const string ThreeLines = "Een\\nTwee\\nDrie";

    private static void Until(WindowSession app, Func<bool> done, string what)
    {
        // Checks before each wait, for up to 1800 frames. The failure message drops the "synced "
        // and "probe " lines first, so its 30 lines show other output.
        for (int i = 0; i < 900; i++)
        {
            if (done()) return;
            app.Frames(2);
        }
        Assert.Fail($"{what}.\n{string.Join("\n", app.Output.Where(l => !l.StartsWith("synced ", StringComparison.Ordinal) && !l.StartsWith("probe ", StringComparison.Ordinal)).TakeLast(30))}");
    }

    /// <summary>The button's rectangle holds its label's, the label with one line or with three.</summary>
    private static void AssertEncloses(WindowSession app, string button, string label, string screen)
    {
        // The label's own text has to be measured first, because SetText replaces it and nothing
        // here puts it back.
        foreach (bool threeLines in new[] { false, true })
        {
            if (threeLines)
            {
                app.SetText(label, ThreeLines);
                app.Frames(3);
            }
            var b = app.Probe(button)!.Value;
            var l = app.Probe(label)!.Value;
            Console.WriteLine(FormattableString.Invariant($"{screen} {button} {b.Width:0.#} x {b.Height:0.#} holds {label} {l.Width:0.#} x {l.Height:0.#}{(threeLines ? " (three lines)" : "")}: \"{app.Text(label)}\""));
            // Edges get half a unit of slack. The centring check compares sums of opposite edges,
            // which are twice the centre, so a limit of 2 means less than 1 unit apart: 10 + 50
            // against 8 + 53 differs by 1, half a unit.
            Assert.True(l.X >= b.X - 0.5f && l.Y >= b.Y - 0.5f && l.XMax <= b.XMax + 0.5f && l.YMax <= b.YMax + 0.5f,
                $"{screen}: {label} ({l}) runs out of {button} ({b})");
            // Centred by the base sheet.
            Assert.True(MathF.Abs((l.X + l.XMax) - (b.X + b.XMax)) < 2 && MathF.Abs((l.Y + l.YMax) - (b.Y + b.YMax)) < 2, $"{screen}: {label} is not centred in {button}");
        }
    }

    [SkippableTheory]
    [InlineData("nl_NL.UTF-8")]
    [InlineData("en_GB.UTF-8")]
    public void Buttons_enclose_their_labels_on_the_splash_the_account_menu_and_the_main_menu(string locale)
    {
        Skip.If(window.Problem != null, window.Problem);
        // LC_ALL takes precedence over LANG, so setting both keeps the machine's own locale out.
        var language = new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = locale };

        // The splash's retry button: a connect reply that names no usable region stops the start-up at it.
        var work = Directory.CreateTempSubdirectory("nimbrel-seed-");
        try
        {
            string repo = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(WindowHarness.AppPath())!, "..", "..", "..", ".."));
            var seed = Protocol.Json.JsonNode.Parse(File.ReadAllText(Path.Combine(repo, "content", "server", "seed.json")))!;
            seed["regions"][0]["id"] = "no tenant!";
            string seedPath = Path.Combine(work.FullName, "seed.json");
            File.WriteAllText(seedPath, seed.ToString());
            // The language dictionary is copied, so the seed override does not reach the second
            // session. This session is disposed at the end of the try block, before the folder
            // holding its seed is deleted.
            using var splash = window.Start("SCN_GlobalScene", environment: new Dictionary<string, string>(language) { [Settings.EnvironmentVariableName("server", "local.seed")] = seedPath });
            Until(splash, () => splash.Probe("BU_Retry") != null, "the splash's retry button did not come");
            AssertEncloses(splash, "BU_Retry", "LA_Retry", "splash");
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }

        using var app = window.Start("SCN_GlobalScene", environment: language);
        Until(app, () => app.Probe("BU_Guest") != null, "the account menu did not come");
        AssertEncloses(app, "BU_Guest", "LA_Guest", "account menu");
        app.ClickOn("BU_Guest");
        Until(app, () => app.Probe("BU_Play") != null && app.Probe("BU_Guest") == null, "the main menu did not come");
        AssertEncloses(app, "BU_Story", "LA_Story", "main menu");
        AssertEncloses(app, "BU_LevelMaker", "LA_LevelMaker", "main menu");
    }
}
