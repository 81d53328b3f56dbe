/*
 * Drives the level maker in the real window through a level's whole life and judges it by pixels,
 * element rectangles, label texts and log lines. One test runs two sessions in order: the first
 * builds, publishes and quits, its database files are copied to a temporary folder, and the second
 * starts on that folder as another guest. Menu elements are found by name through probes, while
 * grid cells and several editor buttons come from EditorLayout, which runs the same scene headless
 * first. The steps build on each other: the view must be back at its start before tiles are drawn,
 * and a test play must be won before publishing is offered.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Microsoft.Data.Sqlite;
using Nimbrel.Core;
using Nimbrel.Flow;
using Image = Engine.Platform.Image;

namespace Engine.Raylib.Tests.Window;

/// <summary>
/// The level maker as two children use it, by pointer and keys in the real window: one builds, test-plays, saves
/// and publishes a level from the main menu; another finds it, plays it, wins and goes back to the page.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelMakerInUseWindowTests(WindowHarness window)
{
    private const string LevelName = "Pad van Mila";
    /// <summary>
    /// Shared by the headless layout and both windows. Starting a window at another size would make
    /// the positions read by EditorLayout miss their cells and buttons.
    /// </summary>
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Read once, when the type is first used. An unset or empty variable falls back to a folder
    /// beside the test binaries.
    /// </summary>
    private static readonly string Shots = Environment.GetEnvironmentVariable("NIMBREL_SHOTS") is { Length: > 0 } given
        ? given
        : Path.Combine(AppContext.BaseDirectory, "shots", "level-maker-in-use");

    private static void Save(Image image, string name)
    {
        Directory.CreateDirectory(Shots);
        File.WriteAllBytes(Path.Combine(Shots, name + ".png"), Png.Encode(image));
    }

    /// <summary>
    /// Hands back the very image it saved, so a failed pixel check can be looked up in the file of
    /// that name.
    /// </summary>
    private static Image Step(WindowSession app, string name)
    {
        var shot = app.Shot();
        Save(shot, name);
        return shot;
    }

    /// <summary>
    /// Polls rather than sleeps: the condition is tested before each pair of frames, so one that
    /// already holds costs nothing, and the default limit is 900 x 2 = 1800 frames. On failure the
    /// "synced " and "probe " lines are dropped before the last 40 are taken, so they cannot crowd
    /// out the telling ones.
    /// </summary>
    private static void WaitFor(WindowSession app, Func<bool> condition, string what, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            app.Frames(2);
        }
        Assert.Fail($"{what}\n{string.Join("\n", app.Output.Where(l => !l.StartsWith("synced ", StringComparison.Ordinal) && !l.StartsWith("probe ", StringComparison.Ordinal)).TakeLast(40))}");
    }

    /// <summary>The first shown element of that name, inside the given rectangle when one is given.</summary>
    private static string FirstShown(WindowSession app, string name, UIRect? inside = null)
    {
        // Tries name@1, name@2 and so on up to 80, passing over elements that are absent or have
        // no height. The rectangle test uses the element's centre, so one that sticks out a little
        // still counts as inside. The result is the indexed name, ready for Probe or ClickOn.
        for (int k = 1; k <= 80; k++)
        {
            if (app.Probe($"{name}@{k}") is not { Height: > 0 } r) continue;
            if (inside is not { } box || box.Contains(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2))) return $"{name}@{k}";
        }
        throw new Xunit.Sdk.XunitException($"No {name} is shown.");
    }

    private static bool Shown(WindowSession app, string name) => app.Probe(name) is { Height: > 0 };

    /// <summary>
    /// Compares byte channels with colour channels of 0 to 1 scaled by 255, each channel on its own
    /// and without alpha. With the default tolerance a channel of 0.5 is 127.5 and accepts 104 to
    /// 151.
    /// </summary>
    private static bool Near(Rgba32 p, Color c, int tolerance = 24) =>
        Math.Abs(p.R - c.R * 255) <= tolerance && Math.Abs(p.G - c.G * 255) <= tolerance && Math.Abs(p.B - c.B * 255) <= tolerance;

    /// <summary>
    /// Turns a pixel into a Color so that it can be the reference in Near, which compares a pixel
    /// with a Color and not with another pixel.
    /// </summary>
    private static Color ToColor(Rgba32 p) => new(p.R / 255f, p.G / 255f, p.B / 255f);

    /// <summary>
    /// Looks at the whole image, so interface parts in the same colour count too. Callers in the
    /// editor therefore compare two shots instead of trusting one number.
    /// </summary>
    private static int CountAll(Image image, Color colour)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (Near(image.GetPixel(x, y), colour)) n++;
        return n;
    }

    /// <summary>The share of pixels above the tool bar that differ clearly between two shots.</summary>
    private static float Changed(Image a, Image b)
    {
        // Samples every second pixel of every second row, and a sample counts when its three
        // channel differences add up to more than 60. A 1280 x 720 shot gives 640 x 270 = 172800
        // samples, so a limit of 0.02 is 3456 of them. The second shot must be at least as large
        // as the first.
        int n = 0, all = 0;
        for (int y = 0; y < a.Height * 3 / 4; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                all++;
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n / (float)all;
    }

    /// <summary>Where the editor shows its grid cells and buttons (window pixels), from the same scene headless at the window's size.</summary>
    private sealed class EditorLayout
    {
        /// <summary>
        /// Keyed by grid indices, not world units; the values are window pixels counted from the
        /// top left.
        /// </summary>
        private readonly Dictionary<(int, int), Vector2> m_Cells = new();

        public Vector2 ObjectsButton { get; }
        public Vector2 Book { get; }
        public Vector2 CloseCompendium { get; }
        public Vector2 LeverItem { get; }
        public Vector2 ObjectsBar { get; }

        /// <summary>
        /// Order matters here: definitions and the scene are registered before the scene is loaded,
        /// and the screen size is set before it too, so the camera projects for the real window's
        /// size. The ten steps let the scene come up before its camera and manager are read. Screen
        /// and the scene objects are reached through statics, so this also changes state outside
        /// the instance.
        /// </summary>
        public EditorLayout()
        {
            var host = new HeadlessHost();
            DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
            Nimbrel.LevelEditor.LevelEditorScene.Register();
            Screen.Width = Width;
            Screen.Height = Height;
            host.World.SceneManager.LoadScene(GameSceneManager.LevelEditorSceneKey);
            host.Step(10);
            var camera = Camera.Main!;
            for (int x = -2; x <= 5; x++)
                for (int z = -2; z <= 4; z++)
                {
                    // Cells lie 4 world units apart on the ground plane: cell (3, 0) is the world
                    // point (12, 0, 0).
                    var p = camera.WorldToScreenPoint(new Vector3(x * 4, 0, z * 4));
                    // The projected height counts from the bottom and the pointer's from the top,
                    // hence the flip: 200 becomes 720 - 200 = 520.
                    m_Cells[(x, z)] = new Vector2(p.X, Height - p.Y);
                }
            var session = Nimbrel.LevelEditor.LevelMakerManager.Instance!;
            var bar = session.m_ToolBar!;
            UIPanel.Instance.Layout();
            // Pages are laid out 1080 high and scaled by the window's height.
            Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.Element.WorldBound.Center * (Height / 1080f);
            // With the scale of 720 / 1080, a page point of (960, 990) becomes the window point
            // (640, 660).
            ObjectsButton = Centre(bar.GetTool<Nimbrel.LevelEditor.LevelObjectTool>()!);
            var compendium = GameObject.FindObjectsOfType<Nimbrel.LevelEditor.LevelMakerCompendium>().Single();
            Book = Centre(GameObject.Find("BU_Compendium")!.GetComponent<RectTransform>()!);
            CloseCompendium = Centre(GameObject.Find("BU_CloseCompendium")!.GetComponent<RectTransform>()!);
            var lever = compendium.Buttons.First(b => b.Item?.Name == "lo_lever");
            LeverItem = Centre(lever);
            ObjectsBar = Centre(compendium.m_LevelObjectsObjectBar!.GetComponentInChildren<CanvasScrollRect>()!);
        }

        /// <summary>
        /// Holds x from -2 to 5 and z from -2 to 4; a cell outside that range throws
        /// KeyNotFoundException.
        /// </summary>
        public Vector2 Cell(int x, int z) => m_Cells[(x, z)];
    }

    /// <summary>
    /// Searches a square, not a circle: radius 30 covers 61 x 61 = 3721 pixels. Parts of the square
    /// beyond the image are skipped, so a centre near the edge is allowed.
    /// </summary>
    private static int CountNear(Image image, Color colour, Vector2 centre, int radius)
    {
        int n = 0;
        for (int y = (int)centre.Y - radius; y <= (int)centre.Y + radius; y++)
            for (int x = (int)centre.X - radius; x <= (int)centre.X + radius; x++)
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && Near(image.GetPixel(x, y), colour)) n++;
        return n;
    }

    /// <summary>
    /// Both sessions enter this way. A button having height does not mean it takes clicks yet, so
    /// each wait is followed by a fixed number of frames. The page counts as open when the quota
    /// label holds its " / ", not merely when the label exists.
    /// </summary>
    private static void ToTheLevelMakerPage(WindowSession app)
    {
        WaitFor(app, () => Shown(app, "BU_Guest"), "the account menu's guest button was not shown");
        app.Frames(40); // the splash lets go of the pointer
        app.ClickOn("BU_Guest");
        WaitFor(app, () => Shown(app, "BU_LevelMaker"), "the main menu's level maker button was not shown");
        app.Frames(60); // the menu's fade-in ends
        app.ClickOn("BU_LevelMaker");
        WaitFor(app, () => (app.Text("LA_AmountMyLevels") ?? "").Contains(" / ", StringComparison.Ordinal), "the level maker page did not open");
    }

    /// <summary>Three steps east, each once the previous one has ended.</summary>
    private static void WalkEast(WindowSession app)
    {
        // Three steps lead from the checkpoint at cell (0, 0) to the exit at (3, 0), in the test
        // play and in the published level alike. A longer or shorter path needs another count
        // here.
        for (int i = 0; i < 3; i++)
        {
            app.Key("Right");
            app.Frames(40);
        }
    }

    /// <summary>
    /// The folder is tested first because enumerating a missing one throws; no folder means no
    /// report. Error lines from the output go into the message to show the cause.
    /// </summary>
    private static void AssertNoCrashReport(WindowSession app) =>
        Assert.False(Directory.Exists(Path.Combine(app.DataDirectory, CrashReportFileSink.FolderName))
                     && Directory.EnumerateFiles(Path.Combine(app.DataDirectory, CrashReportFileSink.FolderName)).Any(),
            "a crash report was written:\n" + string.Join("\n", app.Output.Where(l => l.Contains("[error]", StringComparison.Ordinal))));

    /// <summary>
    /// Opens read-only, so a wrong path fails instead of creating an empty database, and without
    /// pooling, so the file is released on return and its folder can be deleted later. Gives null
    /// when no row matches or the image column is null.
    /// </summary>
    private static byte[]? Thumbnail(string database, string levelName)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT i.png FROM custom_level_images i JOIN custom_levels l ON l.id = i.level_id WHERE l.name = $name";
        command.Parameters.AddWithValue("$name", levelName);
        return command.ExecuteScalar() as byte[];
    }

    [SkippableFact]
    public void A_child_builds_test_plays_saves_and_publishes_a_level_and_another_finds_it_wins_it_and_gets_back_to_the_page()
    {
        // Built before the window starts, as the clicks in the editor below depend on its
        // positions.
        var editor = new EditorLayout();
        var cell = editor.Cell;
        string serverData = Directory.CreateTempSubdirectory("nimbrel-second-child-").FullName;
        try
        {
            // Declared outside the session because it is read after it: it first names the
            // session's own file and then the copy.
            string database;
            using (var app = window.Start(StartupScenes.GlobalStarter, Width, Height))
            {
                ToTheLevelMakerPage(app);
                Step(app, "01-level-maker-page");
                app.ClickOn("BU_NewLevel");
                WaitFor(app, () => Shown(app, "BU_Confirm"), "the new level asked nothing");
                app.ClickOn("BU_Confirm");
                WaitFor(app, () => Shown(app, "BU_PlayStop"), "the editor did not open");
                app.Frames(30);
                // The baseline for the zoom, pan and tile checks below, so it has to be taken
                // while the grid is still untouched.
                var empty = Step(app, "02-new-level");

                // Z blends to the far view and back; a drag pans and the drag back returns.
                app.Key("z");
                app.Frames(30);
                var far = Step(app, "03-far-view");
                Assert.True(Changed(empty, far) > 0.02f, $"zooming out changed {Changed(empty, far):P1} of the view");
                app.Key("z");
                app.Frames(30);
                Assert.True(Changed(empty, app.Shot()) < 0.005f, "zooming in again did not give the near view back");
                app.Drag(Width / 2f, Height * 0.6f, Width / 2f - 240, Height * 0.6f - 80);
                app.Frames(5);
                var panned = Step(app, "04-panned");
                Assert.True(Changed(empty, panned) > 0.02f, $"panning changed {Changed(empty, panned):P1} of the view");
                // The exact reverse of the drag above. The cell positions hold just for the first
                // view, so building on a view left panned would put tiles elsewhere.
                app.Drag(Width / 2f - 240, Height * 0.6f - 80, Width / 2f, Height * 0.6f);
                app.Frames(5);
                Assert.True(Changed(empty, app.Shot()) < 0.01f, "panning back did not give the first view back");

                // The wheel over the level-object button picks its tool and steps its items: the exit, then back to the checkpoint.
                app.MoveTo(editor.ObjectsButton.X, editor.ObjectsButton.Y);
                app.Wheel(1);
                app.Frames(10);
                var wheeled = Step(app, "05-wheel-over-the-objects-button");
                // Blue stands for the exit and orange for the checkpoint. Both counts are needed:
                // one shows that the new picture is there, the other that the old one is gone.
                Assert.True(CountNear(wheeled, Palette.Blue, editor.ObjectsButton, 30) > 100 && CountNear(wheeled, Palette.Orange, editor.ObjectsButton, 30) < 10,
                    "the wheel did not step the level-object button to the exit");
                app.Wheel(-1);
                app.Frames(10);
                Assert.True(CountNear(app.Shot(), Palette.Orange, editor.ObjectsButton, 30) > 30, "the wheel back did not give the checkpoint");

                // The compendium answers the first tap and its object bar scrolls with the wheel.
                app.Click(editor.Book.X, editor.Book.Y);
                app.Frames(30);
                app.Click(editor.LeverItem.X, editor.LeverItem.Y);
                app.Frames(20);
                Assert.Contains(app.Labels(), l => l.Text == "Hendel");
                var compendium = Step(app, "06-compendium");
                app.MoveTo(editor.ObjectsBar.X, editor.ObjectsBar.Y);
                app.Wheel(-3);
                app.Frames(10);
                var scrolled = Step(app, "07-compendium-scrolled");
                // A pixel row 40 above the bar's centre is compared between the two shots, from
                // the left edge to twice the centre's x, and more than 40 columns must differ.
                int bar = (int)(editor.ObjectsBar.Y - 40);
                Assert.True(Enumerable.Range(0, (int)(editor.ObjectsBar.X * 2)).Count(x => x < Width && !Near(compendium.GetPixel(x, bar), ToColor(scrolled.GetPixel(x, bar)), 30)) > 40,
                    "the wheel did not scroll the compendium's object bar");
                app.Click(editor.CloseCompendium.X, editor.CloseCompendium.Y);
                app.Frames(30);

                // The first steps level: six tiles, the checkpoint, the exit and a guard.
                app.Key("w");
                // Four tiles from (0, 0) to (3, 0) and two more at (2, 1) and (2, 2) make the six.
                // The guard goes on (2, 1), beside the row that is walked later and not on it.
                var (a, d) = (cell(0, 0), cell(3, 0));
                app.Drag(a.X, a.Y, d.X, d.Y, 9);
                var (n1, n2) = (cell(2, 1), cell(2, 2));
                app.Drag(n1.X, n1.Y, n2.X, n2.Y, 4);
                // The same key comes twice: after the first press the click places the checkpoint
                // at the west end, after the second the exit at the east end.
                app.Key("e");
                app.Click(a.X, a.Y);
                app.Key("e");
                app.Click(d.X, d.Y);
                app.Key("r");
                app.Click(n1.X, n1.Y);
                app.Frames(30);
                var built = Step(app, "08-built");
                int guard = CountAll(built, Palette.Vermillion);
                // Subtracting the empty editor's count leaves what the tiles added; 6000 pixels is
                // 1000 for each of the six.
                Assert.True(CountAll(built, Palette.Slate) - CountAll(empty, Palette.Slate) > 6000, "the six tiles are not drawn");

                // Ctrl+Z takes the guard away, Ctrl+Y brings it back.
                app.Chord("Control_L", "z");
                app.Frames(30);
                int undone = CountAll(Step(app, "09-undone"), Palette.Vermillion);
                Assert.True(undone < guard - 150, $"Ctrl+Z left the guard ({guard} then {undone} vermillion pixels)");
                app.Chord("Control_L", "y");
                app.Frames(30);
                int redone = CountAll(Step(app, "10-redone"), Palette.Vermillion);
                Assert.True(redone > undone + 150, $"Ctrl+Y did not bring the guard back ({undone} then {redone})");

                // A first test play, left by the keys at once.
                app.Chord("Control_L", "p");
                app.Frames(20);
                // The same chord that starts a test play ends it. This one is not won, so it
                // cannot lead to publishing.
                app.Chord("Control_L", "p");
                app.Frames(20);

                // The level gets its name in the save panel and is saved.
                app.ClickOn("BU_EditorMenu");
                app.ClickOn("BU_PauseLevelSettings");
                WaitFor(app, () => Shown(app, "TF_LevelName"), "the save panel did not open");
                Assert.Equal("Naam", app.Text("LA_LevelNameCaption"));
                app.ClickOn("TF_LevelName");
                // Clears the name already in the field. Anything left over would stand next to the
                // typed name, and the thumbnail query and the search check below both need an
                // exact match.
                for (int i = 0; i < 22; i++) app.Key("BackSpace");
                app.Type(LevelName);
                Step(app, "11-save-panel");
                app.ClickOn("BU_Upload");
                // Waits for the log line that tells of the save, not for a number of frames, since
                // the time a save takes is not tied to drawing.
                app.WaitFor(Nimbrel.LevelEditor.LevelMakerImportExportManager.SavedLog, TimeSpan.FromSeconds(20));
                app.ClickOn("BU_UploadClose");
                app.Frames(10);

                // A second test play won by walking to the exit; the panel offers to publish; publishing leaves for the page.
                app.Chord("Control_L", "p");
                app.Frames(40);
                Step(app, "12-test-play");
                WalkEast(app);
                Step(app, "13-test-play-walked");
                WaitFor(app, () => Shown(app, "BU_SetPublic"), "the won test play offered no publishing");
                Assert.Equal("Openbaar maken", app.Text("LA_SetPublic"));
                Step(app, "14-test-play-won");
                app.ClickOn("BU_SetPublic");
                WaitFor(app, () => Shown(app, "BU_Ok"), "publishing showed no popup");
                Step(app, "15-published");
                app.ClickOn("BU_Ok");
                WaitFor(app, () => (app.Text("LA_AmountMyLevels") ?? "").StartsWith("1 / ", StringComparison.Ordinal), "publishing did not land on the page with one own level");
                Step(app, "16-back-on-the-page");
                // Checked after the panels and popups of this session have come and gone, when an
                // unbalanced blocker would have shown in the log.
                Assert.Equal(0, app.Count("Input Blocker below zero"));
                AssertNoCrashReport(app);
                database = Directory.EnumerateFiles(app.DataDirectory, Nimbrel.Server.NimbrelServer.DatabaseFileName, SearchOption.AllDirectories).Single();
                // The copy below must come after the program has ended, so that nothing is still
                // writing to the database. The exit code is checked on the way.
                Assert.Equal(0, app.Quit());
                // The trailing wildcard also takes SQLite's side files, such as a write-ahead log,
                // which can hold committed rows that are not yet in the main file.
                foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(database)!, Path.GetFileName(database) + "*"))
                {
                    // Keeps each file's place relative to the data directory, now under "nimbrel"
                    // in the folder the second session gets as XDG_DATA_HOME: a/b.db goes to
                    // nimbrel/a/b.db.
                    string to = Path.Combine(serverData, "nimbrel", Path.GetRelativePath(app.DataDirectory, file));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(file, to);
                }
                // Moved to the copy only after the loop, which still needs the first session's
                // path to find the files.
                database = Path.Combine(serverData, "nimbrel", Path.GetRelativePath(app.DataDirectory, database));
            }

            // The thumbnail shows the level built, not the empty grid.
            Assert.True(Png.TryDecode(Thumbnail(database, LevelName) ?? Array.Empty<byte>(), out var thumbnail, out string why), "no readable thumbnail: " + why);
            Save(thumbnail!, "17-thumbnail");
            Assert.True(CountAll(thumbnail!, Palette.Slate) > 400, $"the thumbnail shows {CountAll(thumbnail!, Palette.Slate)} tile pixels");

            // A second child, a new guest on the same server, searches, plays and wins it.
            using (var app = window.Start(StartupScenes.GlobalStarter, Width, Height, new Dictionary<string, string> { ["XDG_DATA_HOME"] = serverData }))
            {
                ToTheLevelMakerPage(app);
                app.ClickOn("TF_Search");
                // Just a part of the level's name, so the search has to match inside names.
                app.Type("Mila");
                app.Key("Return");
                WaitFor(app, () => app.Labels().Any(l => l.Name == "LALevelName" && l.Text == LevelName), "the search did not find the level");
                Step(app, "18-found");
                // The rows the search replaced keep their cards, hidden: the shown one is the found level's.
                string front = FirstShown(app, "BUCheckLevel");
                // Taken from the front side before the card turns; afterwards this rectangle
                // limits the search to the buttons of this card, as other cards have buttons of
                // the same names.
                var card = app.Probe(front)!.Value;
                app.ClickOn(front);
                app.Frames(30); // the card's turn ends
                Step(app, "19-card-turned");
                // Each button's text stays inside its button.
                foreach (string button in new[] { "Play", "Check", "1", "2", "3" })
                {
                    var outer = app.Probe(FirstShown(app, "BU_" + button, card))!.Value;
                    var text = app.Probe(FirstShown(app, "LA_" + button, card))!.Value;
                    // The left and top edges are strict, while the right and bottom allow half a
                    // unit for rounding: in a button from 100 to 150 the text may end at 150.5.
                    Assert.True(text.X >= outer.X && text.Y >= outer.Y && text.X + text.Width <= outer.X + outer.Width + 0.5f && text.Y + text.Height <= outer.Y + outer.Height + 0.5f,
                        $"the text of BU_{button} ({text}) runs past its button ({outer})");
                }
                app.ClickOn(FirstShown(app, "BU_Play", card));
                WaitFor(app, () => app.Count("Run started") > 0, "the level did not start");
                app.Frames(30);
                Step(app, "20-community-level");
                WalkEast(app);
                // The victory panel fades in over the level once the run has ended.
                WaitFor(app, () => app.Count("Run ended in") > 0, "the win did not end the run");
                app.Frames(20);
                Assert.True(Shown(app, "VE_VictoryPanel"), "the win showed no panel");
                Assert.Contains(app.Labels(), l => l.Text == "Terug naar de levelmaker");
                Step(app, "21-victory");
                app.ClickOn("BU_ReturnToMenu");
                WaitFor(app, () => Shown(app, "LA_AmountMyLevels"), "the way back did not reach the level maker page");
                // The quota label can be back before the rows are, so the level's own row is
                // awaited separately.
                WaitFor(app, () => app.Labels().Any(l => l.Name == "LALevelName" && l.Text == LevelName), "the page's rows did not come back");
                Step(app, "22-back-on-the-page");
                AssertNoCrashReport(app);
            }
        }
        finally
        {
            // Runs after both sessions are disposed. A folder that cannot be deleted is left
            // behind, so that cleaning up does not replace the test's own result.
            try { Directory.Delete(serverData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
