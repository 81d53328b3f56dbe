/*
 * Starts a copy of the built app with one thing broken at a time and checks what the player and
 * the console are told. A real guest start makes the stored account once, and the cases that need
 * it copy it into their own data directory. A case breaks its copy, records the stored files,
 * starts the app and waits for a label that marks the outcome. Labels are checked while the app
 * runs; the console lines, the exit code and the stored files after it has quit.
 */
using System.Net;
using System.Net.Sockets;
using Protocol.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// The start-up when something it needs is missing or damaged, in the real window, on a data directory that holds a
/// stored account: what the player sees (no placeholder, no button without its text), the console's line, the exit
/// code, and that nothing stored is lost.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupFaultsWindowTests(WindowHarness window)
{
    /// <summary>
    /// The value picks the damage, the label waited for, the console line and the exit code. One
    /// without an arm of its own falls to the defaults: the guest or play label, the tenant line
    /// and exit code 0.
    /// </summary>
    public enum Fault { MissingDutchTexts, MissingFonts, MissingCipherSettings, MalformedCipherSettings, DatabaseNotADatabase, PortTaken, UnusableConnectReply }

    private static readonly string[] s_Placeholders = { "DATA NOT READ", "INVALID KEY", "doesn't even have a header" };

    /// <summary>
    /// Made when the first case reads Value, then shared, so cases must copy from this folder and
    /// leave it unchanged. Lazy also keeps an exception from its factory: if the guest start fails
    /// once, later readers get the same failure.
    /// </summary>
    private static readonly Lazy<string> s_StoredAccount = new(MakeStoredAccount);
    /// <summary>
    /// The static factory cannot reach the constructor's window, so the test hands it over here
    /// before it reads s_StoredAccount.Value.
    /// </summary>
    private static WindowHarness? s_Window;

    /// <summary>A data directory after a first start that made a guest account: its save and its server database.</summary>
    private static string MakeStoredAccount()
    {
        using var app = s_Window!.Start("SCN_GlobalScene");
        Until(app, () => app.Probe("BU_Guest") != null, "the account menu did not come");
        app.ClickOn("BU_Guest");
        Until(app, () => app.Probe("BU_Play") != null, "the guest account was not made");
        string data = app.DataDirectory;
        // Quitting comes before the copy, so the save and the database are not copied while the
        // app may still write to them.
        app.Quit();
        string copy = Directory.CreateTempSubdirectory("nimbrel-account-").FullName;
        // The parent is copied, so the data directory keeps its own folder name in the copy; the
        // test looks for nimbrel/server.db below the root it passes as XDG_DATA_HOME.
        CopyTree(Path.GetDirectoryName(data)!, copy);
        return copy;
    }

    /// <summary>
    /// Checks the condition before stepping, so one that already holds costs no frames. The limit
    /// counts rounds of two frames: 1500 rounds step up to 3000 frames before the test fails.
    /// </summary>
    private static void Until(WindowSession app, Func<bool> done, string what, int frames = 1500)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            app.Frames(2);
        }
        // The synced and probe lines are dropped before the last 40 are taken, so they do not
        // crowd the app's own messages out of the failure text.
        Assert.Fail($"{what}.\n{string.Join("\n", app.Output.Where(l => !l.StartsWith("synced ", StringComparison.Ordinal) && !l.StartsWith("probe ", StringComparison.Ordinal)).TakeLast(40))}");
    }

    [SkippableTheory]
    [InlineData(Fault.MissingDutchTexts)]
    [InlineData(Fault.MissingFonts)]
    [InlineData(Fault.MissingCipherSettings)]
    [InlineData(Fault.MalformedCipherSettings)]
    [InlineData(Fault.DatabaseNotADatabase)]
    [InlineData(Fault.PortTaken)]
    [InlineData(Fault.UnusableConnectReply)]
    public void The_start_up_says_what_is_wrong_in_words_and_loses_nothing_stored(Fault fault)
    {
        Skip.If(window.Problem != null, window.Problem);
        s_Window = window;
        // With the build in app/bin/Debug/net10.0, four steps up pass Debug, bin and app and end
        // at the repository.
        string repo = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(WindowHarness.AppPath())!, "..", "..", "..", ".."));
        var work = Directory.CreateTempSubdirectory("nimbrel-fault-");
        TcpListener? taken = null;
        try
        {
            // The app finds its content beside itself: a copy of the build beside a copy of the content.
            CopyTree(Path.GetDirectoryName(WindowHarness.AppPath())!, Path.Combine(work.FullName, "app"));
            string content = Path.Combine(work.FullName, "content");
            CopyTree(Path.Combine(repo, "content"), content);
            string data = Path.Combine(work.FullName, "data");
            // This case starts without an account: its data directory is empty, so the list of
            // stored files below is empty too.
            if (fault != Fault.UnusableConnectReply) CopyTree(s_StoredAccount.Value, data);
            else Directory.CreateDirectory(data);
            string database = Path.Combine(data, "nimbrel", "server.db");
            // The Dutch locale is what makes the expected window texts below Dutch, and what makes
            // the missing nl.json matter.
            var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, ["LANG"] = "nl_NL.UTF-8", ["LC_ALL"] = "nl_NL.UTF-8" };
            byte[] garbage = "this is no database, but somebody's notes"u8.ToArray();
            switch (fault)
            {
                case Fault.MissingDutchTexts: File.Delete(Path.Combine(content, "localization", "nl.json")); break;
                case Fault.MissingFonts: foreach (var f in Directory.GetFiles(Path.Combine(content, "fonts"), "*.ttf")) File.Delete(f); break;
                case Fault.MissingCipherSettings: File.Delete(Path.Combine(content, "settings", "cipher.json")); break;
                // The JSON stops after a key, so the file exists but does not parse. The expected
                // message and exit code are those of the missing file.
                case Fault.MalformedCipherSettings: File.WriteAllText(Path.Combine(content, "settings", "cipher.json"), "{ \"request_material\": "); break;
                case Fault.DatabaseNotADatabase: File.WriteAllBytes(database, garbage); break;
                case Fault.PortTaken:
                    // Port 0 lets the system choose a free port. Its number is known only after
                    // Start, and the listener keeps it occupied while the app runs.
                    taken = new TcpListener(IPAddress.Loopback, 0);
                    taken.Start();
                    env[Settings.EnvironmentVariableName("server", "local.port")] = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case Fault.UnusableConnectReply:
                    string seed = Path.Combine(content, "server", "seed.json");
                    var doc = Protocol.Json.JsonNode.Parse(File.ReadAllText(seed))!;
                    doc["regions"][0]["id"] = "no tenant!";
                    File.WriteAllText(seed, doc.ToString());
                    break;
            }
            // Recorded after the damage and before the start, so a difference found later comes
            // from the app's run. For the broken database this holds the garbage bytes.
            var before = Directory.GetFiles(data, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

            // Starts the copied build, which reads the damaged content beside it. Being declared
            // inside the try, the session is disposed before the finally deletes the folder.
            using var app = window.Start("SCN_GlobalScene", environment: env, app: Path.Combine(work.FullName, "app", "Nimbrel.App.dll"));
            // One match is enough, by a label's exact name or by the start of its text. The last
            // arm takes both labels, since a stored account may lead to the play button instead of
            // the guest button.
            string[] expected = fault switch
            {
                Fault.MissingCipherSettings or Fault.MalformedCipherSettings => new[] { "Nimbrel kan niet starten: een deel van het spel is beschadigd: settings/cipher.json" },
                Fault.PortTaken => new[] { "LA_Ok" },
                Fault.UnusableConnectReply => new[] { "LA_Retry" },
                Fault.DatabaseNotADatabase => new[] { "Accounts opnieuw begonnen" },
                _ => new[] { "LA_Guest", "LA_PlayLabel" },
            };
            Until(app, () => app.Labels().Any(l => expected.Any(e => l.Name == e || l.Text.StartsWith(e, StringComparison.Ordinal))), $"{fault}: the window did not show {expected[0]}");
            // Labels that appear shortly after the awaited one must pass the checks below as well.
            app.Frames(30);
            var labels = app.Labels();
            var shown = string.Join(" | ", labels.Select(l => $"{l.Name}={l.Text}"));
            foreach (string placeholder in s_Placeholders)
                Assert.DoesNotContain(labels, l => l.Text.Contains(placeholder, StringComparison.Ordinal));
            Assert.DoesNotContain(labels, l => l.InButton && l.Text.Trim().Length == 0);
            if (fault == Fault.MissingFonts)
            {
                // Text is drawn: the guest or play button's label has dark ink on the sky button.
                string name = labels.Any(l => l.Name == "LA_Guest") ? "LA_Guest" : "LA_PlayLabel";
                var r = app.Probe(name)!.Value;
                var image = app.Shot();
                int ink = 0;
                // Samples every second layout unit in both directions and multiplies by Scale to
                // reach the screenshot's pixel. A red value below 0x60 counts as ink.
                for (float x = r.X; x < r.X + r.Width; x += 2)
                    for (float y = r.Y; y < r.Y + r.Height; y += 2)
                        if (image.GetPixel((int)(x * app.Scale), (int)(y * app.Scale)).R < 0x60) ink++;
                Assert.True(ink > 10, $"no text drawn in {name} ({ink} dark pixels)");
            }
            int code = app.Quit();
            // Read after the exit, so lines written while shutting down are checked too.
            var output = app.Output;
            Console.WriteLine($"{fault}: exit {code}; shows: {shown}");
            foreach (var l in output.Where(l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("Nimbrel cannot", StringComparison.Ordinal)))
                Console.WriteLine("  " + l);

            // Looks for the shape of a stack trace line, such as "   at Some.Method()": "at "
            // after the indent and a bracket further on.
            Assert.DoesNotContain(output, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains('(', StringComparison.Ordinal));
            string line = fault switch
            {
                Fault.MissingDutchTexts => "The texts of nl in localization/nl cannot be used",
                Fault.MissingFonts => "its text is drawn with the built-in font",
                Fault.MissingCipherSettings => "Nimbrel cannot start: its content is damaged: settings/cipher.json is missing or is no JSON object",
                Fault.MalformedCipherSettings => "Nimbrel cannot start: its content is damaged: settings/cipher.json is missing or is no JSON object",
                Fault.DatabaseNotADatabase => "the local accounts start again, the old file is kept as",
                Fault.PortTaken => "The local server could not start",
                _ => "Initial connect data names no usable tenant.",
            };
            Assert.Contains(output, l => l.Contains(line, StringComparison.Ordinal));
            // One line says it: no second account of the same fault.
            if (fault == Fault.PortTaken) Assert.Single(output, l => l.Contains("address already in use", StringComparison.OrdinalIgnoreCase));
            // The check above accepts repeats; this one demands exactly one line.
            if (fault == Fault.MissingDutchTexts) Assert.Single(output, l => l.Contains(line, StringComparison.Ordinal));
            Assert.Equal(fault is Fault.MissingCipherSettings or Fault.MalformedCipherSettings ? 2 : 0, code);

            // Nothing stored is lost: every file is still there, a database that could not be read beside itself.
            foreach (var (file, bytes) in before)
            {
                // The unreadable database must survive byte for byte under its new name. Other
                // files may be rewritten by a normal run, so they need only exist and not be
                // empty.
                if (fault == Fault.DatabaseNotADatabase && file == database) Assert.Equal(bytes, File.ReadAllBytes(database + ".unreadable"));
                else Assert.True(File.Exists(file) && new FileInfo(file).Length > 0, $"{fault}: {file} is gone");
            }
        }
        finally
        {
            taken?.Stop();
            // A folder that cannot be deleted must not replace the test's own result with an
            // IOException.
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Walks files, not folders, so an empty folder has no counterpart in the target.
        foreach (string source in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
        }
    }
}
