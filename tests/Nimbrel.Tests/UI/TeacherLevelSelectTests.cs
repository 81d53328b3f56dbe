/*
 * Checks the teacher's level select page: which cards it lists, how the typed student count guards
 * a class start, how practice goes round that count, and how the class panel fades. Page fills the
 * static save and quest data and then shows the page. The tests type a count, tap cards and read
 * the outcome from the fixture's popups, the plays of its open sound and the static class quest
 * play data. A tap on a class quest opens its checkpoint row, and a tap on a card in that row
 * starts the level.
 */
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Popup;
using Quillon.SaveGame;
using static Nimbrel.Tests.UI.LevelSelectFixture;

namespace Nimbrel.Tests.UI;

public class TeacherLevelSelectTests
{
    /// <summary>
    /// One class without members: its nine-letter code shows up as three groups, ABC-DEF-GHI, and
    /// the empty member list brings up the no-members message.
    /// </summary>
    private const string Classes = "{\"is_teacher\":true,\"classes\":["
        + "{\"name\":\"Groep 7\",\"class_code\":\"ABCDEFGHI\",\"user_count\":0,\"class_users\":[]}]}";

    /// <summary>
    /// Stores the player and quest data before it creates the page, because the page takes its
    /// cards and class panel from them. The quest cq is active and off is not, so a level by either
    /// name tests one side of the filter.
    /// </summary>
    private static TeacherLevelSelectUIController Page(LevelSelectFixture f, params LevelDataDefinition[] levels)
    {
        PlayerSaveData.SetPlayerData(JsonNode.Parse(Classes));
        ClassQuestManager.LoadClassQuestData(JsonNode.Parse("[{\"reference_id\":\"cq\",\"active\":1},{\"reference_id\":\"off\",\"active\":0}]")!);
        return f.Show(LevelSelectPages.CreateTeacherLevelSelect<TeacherLevelSelectUIController>(f.Menu.Transform, Chapter(levels)));
    }

    private static void Type(TeacherLevelSelectUIController page, string text) =>
        page.PageRoot!.Q<TextField>("TF_StudentCount")!.Value = text;

    [Fact]
    public void Only_active_class_quests_and_always_shown_levels_get_a_card_and_cheats_show_all()
    {
        using var f = new LevelSelectFixture();
        var always = Level("always", 1);
        always.m_AlwaysShowLevel = true;
        var page = Page(f, Level("cq", 1, GameMode.ClassQuest), Level("off", 1, GameMode.ClassQuest), always);
        // The scene name is the second part of a card's name when split at the dashes.
        Assert.Equal(new[] { "SCN_cq", "SCN_always" }, Cards(page.m_UILevelScrollView).Select(c => c.Name.Split('-')[1]));
        // The open page has to follow this switch by itself: it is not shown again, yet the
        // inactive quest now has its card too.
        OptionsSaveData.ToggleCheats(true);
        Assert.Equal(3, Cards(page.m_UILevelScrollView).Count);
    }

    /// <summary>
    /// 101 is one above the largest class allowed, and 0 is a number but too small. A null error
    /// means that the start goes ahead.
    /// </summary>
    [Theory]
    [InlineData("abc", TeacherLevelSelectUIController.s_MustBeNumberError)]
    [InlineData("101", TeacherLevelSelectUIController.s_ClassToLargeError)]
    [InlineData("0", TeacherLevelSelectUIController.s_ClassTooSmallrror)]
    [InlineData("", TeacherLevelSelectUIController.s_MustBeNumberError)]
    [InlineData("25", null)]
    public void The_student_count_is_checked_before_a_class_start(string typed, string? error)
    {
        using var f = new LevelSelectFixture();
        var page = Page(f, Level("cq", 1, GameMode.ClassQuest));
        // A valid 7 goes in first, so that each case, the empty text included, really changes the
        // value. If the page kept the old 7, the error cases would start the level and fail for
        // lack of a popup.
        Type(page, "7");
        Type(page, typed);
        // A class quest opens its checkpoint row (one sound); its start card starts it for the class.
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        f.Tap(page.m_UICheckpointScrollView!, Cards(page.m_UICheckpointScrollView)[0]);
        if (error == null)
        {
            Assert.Empty(f.Popups);
            Assert.Equal(2, f.Open.Plays);
            return;
        }
        var popup = Assert.Single(f.Popups);
        Assert.Equal(("nl:" + TeacherLevelSelectUIController.s_ErrorPopupLID, "nl:" + error, PopupSystem.PopupType.Ok), (popup.Title, popup.Body, popup.PopupType));
        // Only the row's sound was played: the failed check stopped the start and its second
        // sound.
        Assert.Equal(1, f.Open.Plays);
    }

    /// <summary>
    /// A class quest with one checkpoint, or with its checkpoints hidden, still offers practice: its card opens the
    /// checkpoint row with the start only, and practice starts the level at its start without the count.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void A_class_quest_that_starts_at_its_beginning_still_offers_practice(int checkpoints, bool hidden)
    {
        using var f = new LevelSelectFixture();
        var level = Level("cq", checkpoints, GameMode.ClassQuest);
        level.m_HideCheckpointsInLevelSelect = hidden;
        var page = Page(f, level);
        // With an empty count a class start would bring up the number error, so the lack of that
        // popup at the end proves that practice does not ask for a count.
        Type(page, "");
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        Assert.True(page.IsCheckpointSelectOpen, "the class quest started at once, without the practice choice");
        // Card 0 is the start of the level. With four checkpoints that are hidden, the row still
        // holds just this one.
        Assert.Equal(new[] { "0" }, Cards(page.m_UICheckpointScrollView).Select(c => c.Name));
        Assert.Empty(f.Popups);

        f.Click(page.PageRoot!.Q<Button>("BU_Practice")!);
        Assert.Single(f.Popups).PressOk();
        Assert.True(NimbrelPlayerSaveData.s_CurrentClassquestPlayData.IsPracticing);
        Assert.Equal(2, f.Open.Plays); // the row, then the practice start, with no count asked
        Assert.Single(f.Popups);
    }

    [Fact]
    public void A_level_that_is_no_class_quest_with_one_checkpoint_still_starts_at_once()
    {
        using var f = new LevelSelectFixture();
        var always = Level("always", 1);
        always.m_AlwaysShowLevel = true;
        var page = Page(f, always);
        Type(page, "25");
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        // No practice choice is needed here, so the tap skips the row and the single sound is the
        // start itself.
        Assert.False(page.IsCheckpointSelectOpen);
        Assert.Equal(1, f.Open.Plays);
    }

    [Fact]
    public void Practice_skips_the_count_until_the_checkpoint_row_closes()
    {
        using var f = new LevelSelectFixture();
        var level = Level("cq", 3, GameMode.ClassQuest);
        var page = Page(f, level);
        Type(page, "");
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        Assert.True(page.IsCheckpointSelectOpen);
        Assert.Equal(1, f.Open.Plays);

        f.Click(page.PageRoot!.Q<Button>("BU_Practice")!);
        var ask = Assert.Single(f.Popups);
        Assert.Equal(PopupSystem.PopupType.YesNo, ask.PopupType);
        var labels = ask.CustomData.OfType<PopupSystem.YesNoPopupData>().Single();
        Assert.Equal(("UI_IMPACTDATA_PRACTICE_BUTTON", "UI_IMPACTDATA_CANCEL_BUTTON"), (labels.YesButtonLocalizationID, labels.NoButtonLocalizationID));
        // PressOk answers with the yes button, labelled as practice here, and that alone starts
        // the level; no checkpoint card has to be tapped.
        ask.PressOk();
        Assert.True(NimbrelPlayerSaveData.s_CurrentClassquestPlayData.IsPracticing);
        Assert.Equal(2, f.Open.Plays); // started without the count
        // Practice is still on while the row is open, so another card also starts in spite of the
        // empty count.
        f.Tap(page.m_UICheckpointScrollView!, Cards(page.m_UICheckpointScrollView)[1]);
        Assert.Equal(3, f.Open.Plays);

        // Closing the row ends practice. The same path through level and checkpoint now meets the
        // empty count, and the last popup is the number error.
        f.Click(page.PageRoot!.Q<Button>(LevelSelectUIController.s_CloseCheckpointSelectName)!);
        Assert.False(NimbrelPlayerSaveData.s_CurrentClassquestPlayData.IsPracticing);
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        f.Tap(page.m_UICheckpointScrollView!, Cards(page.m_UICheckpointScrollView)[1]);
        Assert.Equal("nl:" + TeacherLevelSelectUIController.s_MustBeNumberError, f.Popups[^1].Body);
    }

    [Fact]
    public void The_class_panel_starts_hidden_shows_the_code_and_the_no_members_message_and_its_buttons_swap_the_fades()
    {
        using var f = new LevelSelectFixture();
        var page = Page(f, Level("cq", 1, GameMode.ClassQuest));
        var root = page.PageRoot!;
        Assert.Equal("ABC-DEF-GHI", root.Q<Label>("LA_ClassCode")!.Text);
        Assert.Equal("nl:UI_LEVELSELECT_TEACHER_NO_MEMBERS", page.ClassMembers!.Q<Label>()!.Text);
        Assert.Empty(page.PlayerPortraits);
        // The panel and its show button carry opposite fades: while one has fadeIn the other has
        // fadeOut, and the show and hide buttons swap them.
        Assert.True(root.Q("VE_ClassContainer")!.ClassListContains("fadeOut"));
        Assert.True(root.Q("BU_ShowClass")!.ClassListContains("fadeIn"));
        f.Click(root.Q<Button>("BU_ShowClass")!);
        // Both classes are checked, because a fadeIn added without removing fadeOut would leave
        // two competing styles on the panel.
        Assert.Equal((true, false), (root.Q("VE_ClassContainer")!.ClassListContains("fadeIn"), root.Q("VE_ClassContainer")!.ClassListContains("fadeOut")));
        Assert.True(root.Q("VE_GradientContainer")!.ClassListContains("fadeIn"));
        Assert.True(root.Q("BU_ShowClass")!.ClassListContains("fadeOut"));
        f.Click(root.Q<Button>("BU_HideClass")!);
        Assert.True(root.Q("VE_ClassContainer")!.ClassListContains("fadeOut"));
        Assert.True(root.Q("BU_ShowClass")!.ClassListContains("fadeIn"));
    }

    /// <summary>
    /// -1 means not a number and -2 means too large. Only plain digits make a number, so spaces, a
    /// sign or a decimal point give -1. 99999999999 does not fit an int, but it is all digits and
    /// therefore gives -2.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("100", 100)]
    [InlineData(" 100 ", -1)]
    [InlineData("5a", -1)]
    [InlineData("99999999999", -2)]
    [InlineData("101", -2)]
    [InlineData("-3", -1)]
    [InlineData("2.5", -1)]
    [InlineData("", -1)]
    public void The_student_count_field_writes_the_number_or_its_error_value(string typed, int count) =>
        Assert.Equal(count, UIStudentCountField.Count(typed));

    /// <summary>
    /// The error value is written over the 7 typed before, so an earlier valid count does not
    /// survive a bad entry. 100 is the last count accepted without the error class.
    /// </summary>
    [Theory]
    [InlineData("100", 100, false)]
    [InlineData("101", UIStudentCountField.s_TooLarge, true)]
    [InlineData("5a", UIStudentCountField.s_NotANumber, true)]
    [InlineData("", UIStudentCountField.s_NotANumber, true)]
    public void The_student_count_field_keeps_100_and_marks_anything_else_as_an_error(string typed, int count, bool error)
    {
        using var f = new LevelSelectFixture();
        var page = Page(f, Level("cq", 1, GameMode.ClassQuest));
        Type(page, "7");
        Type(page, typed);
        Assert.Equal(count, NimbrelPlayerSaveData.s_CurrentClassquestPlayData.StudentCount);
        Assert.Equal(error, page.PageRoot!.Q<TextField>("TF_StudentCount")!.ClassListContains("error"));
    }
}
