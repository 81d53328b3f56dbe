/*
 * Checks what the editor stores in a level's record, when saving and publishing are refused or
 * fail, and how thumbnails and level codes are made. The tests open a new level or a demo file
 * through the fixture, act on a panel or the import/export manager, then read back the record, the
 * raised popups or the panels' IsShown flags. Work such as a save's reply runs over frames, so the
 * host has to be stepped before its outcome can be seen. xUnit makes a new instance of the class
 * for each test case, so each case gets its own fixture and Dispose ends it.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Quillon.SaveGame;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>What the editor puts into a level's record, its save rules and the panels' switches, without a backend.</summary>
public sealed class EditorImportExportTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up at each use instead of being stored; it needs a live manager, so the tests open a
    /// level before touching it.
    /// </summary>
    private LevelMakerImportExportManager IO => LevelMakerImportExportManager.Instance!;

    [Fact]
    public void A_new_level_takes_the_first_twenty_characters_of_its_makers_name_and_level()
    {
        PlayerSaveData.SetUsername("Achttienletterkind");
        f.OpenNew();
        // The name has 18 letters, so a space and one letter of the next word fill the 20
        // characters. CreatorName below keeps the maker's name without that suffix.
        Assert.Equal("Achttienletterkind L", IO.GetLevelName());
        Assert.Equal("Achttienletterkind", IO.CustomLevelData!.CreatorName);
        Assert.False(IO.GetLevelPublic());
    }

    [Fact]
    public void Saving_a_level_without_tiles_says_so_sends_nothing_and_leaves_the_spinner_alone()
    {
        var sent = new List<(string Name, IReadOnlyDictionary<string, string> Fields)>();
        // The event belongs to the type, not to one sender, so the handler can be attached before
        // the component exists. Other events may land in the list too, which is why the check
        // further down filters by name.
        AnalyticsDataSender.EventRaised += (name, fields) => sent.Add((name, fields));
        new GameObject("analytics").AddComponent<AnalyticsDataSender>();
        var spinner = new GameObject("spinner").AddComponent<UILoadingOverlayUIController>();
        f.Host.Step(2);
        f.OpenNew();
        bool called = false;
        IO.Upload((_, _) => called = true);
        f.Host.Step(3);
        Assert.False(called);
        Assert.False(IO.IsUsingServer);
        // A rotation count of zero after three frames shows that the overlay never started
        // turning, so the refusal came before any waiting state was entered.
        Assert.Equal(0, spinner.m_RotationCount);
        Assert.Equal(new[] { "LEVELEDITOR_POPUP_NOLEVEL_TITLE" }, f.Popups);
        // A refused upload still raises its analytics event. A level that has no code yet is
        // reported with "_" in that field.
        var publish = Assert.Single(sent, e => e.Name == "CUSTOMLEVELPUBLISH").Fields;
        Assert.Equal(("_", "No level title"), (publish["level_code"], publish["fail_reason"]));
    }

    /// <summary>
    /// The first entry of a JSON array is used as the text id. Empty text, text that does not
    /// parse, an empty array and a JSON object all fall back to the general failure text instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("""["LEVELEDITOR_POPUP_NOLEVEL_TEXT"]""", "LEVELEDITOR_POPUP_NOLEVEL_TEXT")]
    [InlineData("", "LEVELEDITOR_POPUP_SAVING_FAILED_TEXT")]
    [InlineData("not json", "LEVELEDITOR_POPUP_SAVING_FAILED_TEXT")]
    [InlineData("[]", "LEVELEDITOR_POPUP_SAVING_FAILED_TEXT")]
    [InlineData("""{"a":1}""", "LEVELEDITOR_POPUP_SAVING_FAILED_TEXT")]
    public void A_failed_saves_text_names_its_popup_body(string result, string body)
        => Assert.Equal(body, LevelMakerImportExportManager.SaveFailedTextId(result));

    /// <summary>
    /// The frame counts end test play at different moments after it starts, from almost at once to
    /// a second-long stay at 60 frames a second. Three rounds per case let a blocker left over from
    /// one round show up in the next.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    [InlineData(60)]
    public void A_second_and_third_test_play_keep_the_input_blockers_in_step(int frames)
    {
        f.OpenFile(EditorFixture.Demo("demo_first_steps"));
        for (int i = 0; i < 3; i++)
        {
            f.Chord(Engine.Input.Key.P);
            f.Host.Step(frames);
            Assert.False(f.Session.IsEditing);
            f.Chord(Engine.Input.Key.P);
            f.Host.Step(10);
            Assert.True(f.Session.IsEditing);
        }
        // An unbalanced add or remove of a blocker shows up as a log line, not as an exception, so
        // the log has to be searched for both messages.
        Assert.DoesNotContain(f.Log.Entries, e => e.Text.Contains("Input Blocker below zero", StringComparison.Ordinal) || e.Text.Contains("InputBlocker not found", StringComparison.Ordinal));
        // The last test play still takes the player's steps.
        f.Chord(Engine.Input.Key.P);
        var player = Player.Instance!;
        // Waits at most 300 steps for the moment when a turn is open and the player stands still;
        // a blocker that was never removed would keep this from becoming true.
        Assert.True(f.Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving, 300), "the player never got its turn");
    }

    [Fact]
    public void The_save_panel_takes_the_pause_menus_place_and_test_play_closes_the_editors_panels()
    {
        f.OpenFile(EditorFixture.Demo("demo_first_steps"));
        var driver = new EditorDriver(f.Host);
        var pause = GameObject.FindObjectsOfType<LevelMakerPauseMenu>().Single();
        var upload = GameObject.FindObjectsOfType<LevelMakerUploadUI>().Single();
        driver.Click("BU_EditorMenu");
        Assert.True(pause.IsShown);
        driver.Click("BU_PauseLevelSettings");
        // Both flags are compared in one tuple, so a state with both panels open, or with neither,
        // fails here.
        Assert.Equal((false, true), (pause.IsShown, upload.IsShown));
        f.Chord(Engine.Input.Key.P);
        Assert.False(f.Session.IsEditing);
        Assert.Equal((false, false), (pause.IsShown, upload.IsShown));
    }

    [Fact]
    public void The_save_panel_stores_the_typed_description_and_making_public_asks_for_a_test_play()
    {
        var path = EditorFixture.Demo("demo_first_steps");
        // The record already carries a code, a description and the demo's tiles, so it stands for
        // an existing level: the panel has a text to show and the upload is not turned down for
        // lack of tiles.
        f.OpenNew(new CustomLevelData { m_Code = "x", m_CachedCode = "x", m_LevelDescription = "Oud", m_SectorData = LevelScene.ReadDocument(path) });
        var upload = GameObject.FindObjectsOfType<LevelMakerUploadUI>().Single();
        Assert.Equal("Oud", upload.LevelDescriptionField!.Value);
        // Each field says what goes in it, above it and inside it while empty.
        var panel = upload.LevelNameField!.Parent!;
        Assert.Equal(("LEVELEDITOR_UI_LEVELNAME_CAPTION", "LEVELEDITOR_UI_DESCRIPTION_CAPTION"), (panel.Q<Engine.UI.Label>("LA_LevelNameCaption")!.Text, panel.Q<Engine.UI.Label>("LA_LevelDescriptionCaption")!.Text));
        Assert.Equal(("LEVELEDITOR_UI_LEVELNAME_HINT", "LEVELEDITOR_UI_DESCRIPTION_HINT"), (upload.LevelNameField.Hint, upload.LevelDescriptionField.Hint));
        upload.LevelDescriptionField.Value = "Een level met hekken";
        upload.LevelNameField!.Value = "Hekkenpad";
        upload.Upload();
        // Upload copies the typed values into the record before it returns; no frame is stepped
        // between the call and this check.
        Assert.Equal(("Hekkenpad", "Een level met hekken"), (IO.GetLevelName(), IO.GetLevelDescription()));

        f.Host.Step(3);

        // Private to public: asked first, then a test play; nothing is saved by it.
        f.Popups.Clear();
        IO.SetLevelPublic(false);
        upload.Show(true);
        upload.ToggleLevelPublic();
        Assert.Equal(new[] { "LEVELEDITOR_POPUP_SETPUBLIC_TITLE" }, f.Popups);
        Assert.False(upload.IsShown);
        Assert.False(f.Session.IsEditing);
        // Starting the test play does not set the flag: the level is still private here, although
        // the popup was raised and the panel has closed.
        Assert.False(IO.GetLevelPublic());
    }

    [Fact]
    public void A_change_makes_the_level_private_and_a_public_level_made_private_is_saved_at_once()
    {
        f.OpenNew();
        // One tile is enough for the level to count as having content, without which the save at
        // the end would be refused.
        f.PlaceTile(0, 0);
        IO.SetLevelPublic(true);
        // Placing a tile is the change that clears the public flag, so the flag must be set again
        // below before the other direction can be tested.
        f.PlaceTile(1, 0);
        Assert.False(IO.GetLevelPublic());

        IO.SetLevelPublic(true);
        var upload = GameObject.FindObjectsOfType<LevelMakerUploadUI>().Single();
        upload.ToggleLevelPublic();
        Assert.False(IO.GetLevelPublic());
        Assert.True(IO.IsUsingServer); // sent at once, to a stand-by backend component
        Assert.Empty(f.Popups);
    }

    [Fact]
    public void A_failed_publish_keeps_the_public_flag_says_so_and_stays_in_the_editor()
    {
        f.OpenNew();
        f.PlaceTile(0, 0);
        var publish = GameObject.FindObjectsOfType<LevelMakerSetPublicUI>().Single();
        publish.PublishLevel();
        Assert.True(IO.IsUsingServer);
        // The save is answered over later frames, so the test steps until the manager lets go of
        // the server, for at most 600 steps.
        Assert.True(f.Host.StepUntil(() => !IO.IsUsingServer, 600), "the save never answered");
        Assert.Equal("LEVELEDITOR_POPUP_SAVING_FAILED_TITLE", f.Popups[^1]);
        Assert.DoesNotContain("LEVELEDITOR_POPUP_PUBLISH_SUCCESS_TITLE", f.Popups);
        // The flag set for publishing is not rolled back when the save fails; the maker sees the
        // failure popup and the level record stays as it was sent.
        Assert.True(IO.GetLevelPublic());
        Assert.NotNull(LevelMakerManager.Instance);
        Assert.Empty(GameObject.FindObjectsOfType<Quillon.WebAPI.DatabaseManager>()); // the stand-by backend went with the reply
    }

    [Fact]
    public void The_editor_plays_its_own_music()
    {
        f.OpenNew();
        var loop = Nimbrel.Audio.AudioLoopManager.Instance!.GetAudioLoop(Nimbrel.Audio.AudioTrackSettings.TrackID.DEFAULT)!;
        // During a crossfade the new clip can be on either of the two sources, so finding it on
        // one of them is enough.
        Assert.Contains("music_editor", new[] { loop.AudioSource.Clip?.Name, loop.TransitionAudioSource.Clip?.Name });
    }

    [Fact]
    public void A_capture_is_resampled_bilinearly_to_256_a_side()
    {
        var capture = new Image(1080, 1080);
        // Red grows with the column and green with the row, from 0 at index 0 to 255 at index
        // 1079, so a sampled colour tells which source pixel it came from.
        for (int y = 0; y < 1080; y++)
            for (int x = 0; x < 1080; x++) capture.SetPixel(x, y, new Rgba32((byte)(x * 255 / 1079), (byte)(y * 255 / 1079), 40, 128));
        var thumbnail = ScreenShotCamera.Resample(capture, 256);
        Assert.Equal((256, 256), (thumbnail.Width, thumbnail.Height));
        // The source alpha is 128 but the thumbnail comes out opaque, so the resampling replaces
        // alpha with 255.
        Assert.Equal(new Rgba32(0, 0, 40, 255), thumbnail.GetPixel(0, 0));
        // Column 128 samples u = 0.5: between source columns 539 and 540.
        var middle = thumbnail.GetPixel(128, 64);
        // Integer division gives both source columns a red of 127 (539 * 255 / 1079 and 540 * 255
        // / 1079); the range leaves one step for rounding.
        Assert.InRange(middle.R, 127, 128);
        // Thumbnail index i maps to the fraction i / 256, without a half-pixel offset, so pixel 64
        // must equal a direct sample at 0.25.
        Assert.Equal(ScreenShotCamera.Sample(capture, 64 / 256f, 64 / 256f).G, thumbnail.GetPixel(64, 64).G);
    }

    [Fact]
    public void Without_a_window_the_thumbnail_is_a_flat_picture_of_the_background()
    {
        f.OpenNew();
        var shot = GameObject.FindObjectsOfType<ScreenShotCamera>().Single().TakeScreenshot()!;
        Assert.Equal((256, 256), (shot.Width, shot.Height));
        var c = Engine.Rendering.Camera.Main!.ClearColor;
        // The camera's colour channels are fractions, so they are scaled by 255 and rounded the
        // same way before comparing; a cast without rounding could be one too low.
        Assert.Equal(new Rgba32((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), 255), shot.Image.GetPixel(100, 200));
    }

    /// <summary>
    /// The first row changes only in case. The second covers the eight letters missing from the
    /// code alphabet: B, G, I, L, O, S, Q and Z become 8, 6, 1, 1, 0, 5, D and 2, while the digit 9
    /// and the dashes stay.
    /// </summary>
    [Theory]
    [InlineData("acd-efh-jkm", "ACD-EFH-JKM")]
    [InlineData("bgi-los-qz9", "861-105-D29")]
    public void Typed_codes_read_look_alike_letters_as_the_codes_symbols(string typed, string read)
        => Assert.Equal(read, LevelMakerImportExportManager.ReadLevelCode(typed));

    [Fact]
    public void Generated_codes_are_three_groups_of_three_from_the_alphabet()
    {
        // Codes differ from call to call, so several are drawn to give a wrong symbol or group
        // length more chances to appear.
        for (int i = 0; i < 20; i++)
        {
            string code = LevelMakerImportExportManager.GenerateLevelCode();
            Assert.Matches("^[ACDEFHJKMNPRTUVWXY0-9]{3}-[ACDEFHJKMNPRTUVWXY0-9]{3}-[ACDEFHJKMNPRTUVWXY0-9]{3}$", code);
        }
    }
}
