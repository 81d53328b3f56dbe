/*
 * Tests the cheat page: the speed popup, the button that opens a level through the level select,
 * and the testing bot's two questions. Pages builds a hidden level select and a visible cheat page
 * bound to it; tests then click buttons, answer the recorded popups and step the host. Level
 * starts are read from RecordingLevelSelect as "name@checkpoint". The test to run is held in a
 * static field, which must be set before the level is opened.
 */
using System.Globalization;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Quillon.Popup;
using static Nimbrel.Tests.UI.LevelSelectFixture;

namespace Nimbrel.Tests.UI;

public class CheatPageTests
{
    /// <summary>
    /// The level select is created first because the cheat page takes it as an argument, and hidden
    /// so a test can see whether the cheat page shows it. The two steps let both pages settle
    /// before a click.
    /// </summary>
    private static (RecordingLevelSelect Levels, CheatUIController Cheats) Pages(LevelSelectFixture f, ChapterDataDefinition chapter)
    {
        var levels = f.Show(LevelSelectPages.CreateLevelSelect<RecordingLevelSelect>(f.Menu.Transform, chapter));
        levels.Show(false);
        var cheats = LevelSelectPages.CreateCheats(f.Menu.Transform, levels);
        cheats.Show(true);
        f.Host.Step(2);
        return (levels, cheats);
    }

    /// <summary>
    /// 0 is accepted. "NaN" and "Infinity" are refused although they are valid float texts, so a
    /// successful parse is not enough.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("0", 0f)]
    [InlineData("abc", 1f)]
    [InlineData("NaN", 1f)]
    [InlineData("-1", 1f)]
    [InlineData("Infinity", 1f)]
    [InlineData("", 1f)]
    public void The_speed_hack_takes_only_finite_speeds_of_0_or_more(string typed, float speed)
    {
        var culture = CultureInfo.CurrentCulture;
        // Makes "2.5" read the same whatever culture the machine has; where the comma is the
        // decimal sign, the dot could be taken as a group separator.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // Declared inside the try block, so the fixture is disposed before the culture is
            // restored.
            using var f = new LevelSelectFixture();
            var (_, cheats) = Pages(f, Chapter(Level("a", 1)));
            f.Click(cheats.PageRoot!.Q<Button>("BU_GameSpeed")!);
            var popup = Assert.Single(f.Popups);
            Assert.Equal(("Speed Hack", "Put gamespeed here", PopupSystem.PopupType.OkCancel), (popup.Title, popup.Body, popup.PopupType));
            var field = popup.CustomData.OfType<PopupSystem.TextFieldPopupData>().Single();
            Assert.Equal("3", field.Placeholder);
            popup.PressOk(typed);
            Assert.Equal(speed, Time.TimeScale);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void With_test_3_running_the_third_card_opens_and_its_first_checkpoint_starts_the_level()
    {
        using var f = new LevelSelectFixture();
        var (one, two, three) = (Level("one", 1), Level("two", 1), Level("three", 3));
        var chapter = Chapter(one, two, three);
        Progress(one, LevelState.Completed);
        Progress(two, LevelState.Completed);
        // The saved checkpoint is 1, yet the expected start is "three@0": the run takes the first
        // checkpoint, not the saved one.
        Progress(three, LevelState.Started, checkpoint: 1);
        var (levels, cheats) = Pages(f, chapter);
        LevelTesterManager.s_TestToRun = LevelTesterManager.Test.TEST3;

        f.Click(cheats.PageRoot!.Q<Button>("BU_OpenLevel")!);
        Assert.True(levels.IsActivated, "the level select was not shown");
        // The level select opens the card and then its checkpoint over several frames, so the host
        // runs for a second first.
        f.Host.StepSeconds(1f);
        Assert.True(levels.IsCheckpointSelectOpen);
        Assert.Equal(new[] { "three@0" }, levels.Starts);
    }

    [Fact]
    public void A_test_naming_a_card_the_row_lacks_opens_nothing_and_logs_it()
    {
        using var f = new LevelSelectFixture();
        var (levels, cheats) = Pages(f, Chapter(Level("one", 1)));
        using var log = Log.Capture();
        // TEST3 asks for the third card, index 2, while the row has one card; the error names the
        // zero-based index.
        LevelTesterManager.s_TestToRun = LevelTesterManager.Test.TEST3;
        cheats.StartLevelFromLevelSelectScrollView();
        f.Host.StepSeconds(0.5f);
        Assert.Empty(levels.Starts);
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Text.Contains("card 2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_testingbot_button_asks_speed_and_test_and_starts_the_typed_test()
    {
        using var f = new LevelSelectFixture();
        var (_, cheats) = Pages(f, Chapter(Level("one", 1)));
        // Both managers are in place before the click, since answering the popups starts a test
        // run.
        new GameObject("Global").AddComponent<GameSceneManager>();
        var manager = new GameObject("Tester").AddComponent<LevelTesterManager>();
        f.Click(cheats.PageRoot!.Q<Button>("BU_TestingBot")!);
        Assert.False(cheats.IsActivated);
        // The popups are answered in the order they are asked: the speed first, then the number of
        // the test, where "1" gives TEST1.
        f.Popups[0].PressOk("2");
        f.Popups[1].PressOk("1");
        Assert.Equal(new[] { LevelTesterStartTestButton.c_SpeedBody, LevelTesterStartTestButton.c_LevelBody }, f.Popups.Select(p => p.Body));
        Assert.Equal(LevelTesterManager.Test.TEST1, LevelTesterManager.s_TestToRun);
        // Ends the run that the second answer started, so it does not go on after the test.
        manager.StopTesting();
    }
}
