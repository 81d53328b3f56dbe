/*
 * Drives the level select page with pointer taps and checks which cards look cleared or locked,
 * which taps start a level and which open the checkpoint panel. The tests define levels, store
 * their progress and then build the page through Page, in that order, because a card's click
 * choice is fixed when the card is built. The fixture's page adds each start to Starts as
 * "name@checkpoint" instead of loading a scene, so the assertions compare plain strings. Cards
 * leaves out the spacer at each end of a row, so index 0 is the first level or checkpoint.
 */
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.UI;
using Quillon.SaveGame;
using static Nimbrel.Tests.UI.LevelSelectFixture;

namespace Nimbrel.Tests.UI;

public class LevelSelectTests
{
    private static RecordingLevelSelect Page(LevelSelectFixture f, ChapterDataDefinition chapter) =>
        f.Show(LevelSelectPages.CreateLevelSelect<RecordingLevelSelect>(f.Menu.Transform, chapter));

    [Fact]
    public void A_fresh_campaign_level_starts_at_checkpoint_0_and_once_started_opens_its_checkpoints_after_the_cheat_rebuild()
    {
        using var f = new LevelSelectFixture();
        var five = Level("five", 5);
        var one = Level("one", 1);
        // Keeps this card open to a tap although five, the level before it, is not completed. In
        // the cards test below, a level behind an unfinished one is locked.
        one.m_DontLockLevel = true;
        var chapter = Chapter(five, one);
        Progress(one, LevelState.Started);
        var page = Page(f, chapter);

        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[1]); // one checkpoint row: always from the start
        Assert.Equal(new[] { "five@0", "one@0" }, page.Starts);
        Assert.False(page.IsCheckpointSelectOpen);

        // The click choice is the one made when the card was built; switching cheats builds the row again.
        Progress(five, LevelState.Started);
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        // Starts now holds five@0, one@0 and this second five@0. The count of 3 checked further
        // down shows that this tap added an entry and that the last tap, which opens the panel,
        // added none.
        Assert.Equal("five@0", page.Starts[^1]);
        OptionsSaveData.ToggleCheats(true);
        f.Host.Step();
        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        Assert.True(page.IsCheckpointSelectOpen);
        Assert.Equal(3, page.Starts.Count);
        Assert.Equal(5, Cards(page.m_UICheckpointScrollView).Count);
        // Four taps, three direct starts and one opened panel, give a single open sound between
        // them.
        Assert.Equal(1, f.Open.Plays);
    }

    /// <summary>
    /// With checkpoint 2 stored, cards 0 and 1 are passed and 2 is current. Cards 3 and 4 stay
    /// locked only for a campaign level that is started but not completed; the last column is what
    /// a tap on card 3 starts.
    /// </summary>
    [Theory]
    [InlineData(LevelState.Started, GameMode.Campaign, "passed passed current locked locked", "")]
    [InlineData(LevelState.Completed, GameMode.Campaign, "passed passed current unlocked unlocked", "five@3")]
    [InlineData(LevelState.Started, GameMode.ClassQuest, "passed passed current unlocked unlocked", "five@3")]
    public void The_checkpoint_row_shows_the_stored_progress_centres_the_current_card_and_starts_only_open_cards(
        LevelState state, GameMode mode, string classes, string start)
    {
        using var f = new LevelSelectFixture();
        var five = Level("five", 5, mode);
        var chapter = Chapter(five);
        // The level must already be started when the page is built; a fresh campaign level's card
        // would start it directly and the panel would not open.
        Progress(five, LevelState.Started);
        var page = Page(f, chapter);
        // Progress made after the page was built still shows: the panel reads the level record again.
        Progress(five, state, checkpoint: 2);

        f.Tap(page.m_UILevelScrollView!, Cards(page.m_UILevelScrollView)[0]);
        Assert.True(page.IsCheckpointSelectOpen);
        var row = page.m_UICheckpointScrollView!;
        var cards = Cards(row);
        // Reads only the last class of each button, so the state class has to be the one added
        // last.
        Assert.Equal(classes, string.Join(" ", cards.Select(c => c.Q<Button>()!.GetClasses().Last())));
        Assert.Equal("nl:CP_five_2", cards[2].Q<Label>("VE_CheckpointTitle")!.Text);
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, cards.Select(c => c.Name));

        // Gives the row time to scroll to the current card before its position is read.
        f.Host.StepSeconds(1f);
        Assert.Equal(3, row.GetNearestElementIndex()); // the current card, after the leading spacer
        f.Tap(row, cards[3]);
        Assert.Equal(start, string.Join(",", page.Starts));

        f.Click(page.PageRoot!.Q<Button>(LevelSelectUIController.s_CloseCheckpointSelectName)!);
        Assert.False(page.IsCheckpointSelectOpen);
    }

    [Fact]
    public void Cards_show_cleared_locked_and_shields_won_and_with_cheats_on_nothing_is_locked()
    {
        using var f = new LevelSelectFixture();
        var first = Level("first", 1);
        first.m_ChallengeRewardedOnCompletion = new() { Shield(true), Shield(false), Shield(false) };
        var second = Level("second", 1);
        var third = Level("third", 1);
        var chapter = Chapter(first, second, third);
        // Completing first opens second, while third stays locked because second is not completed.
        Progress(first, LevelState.Completed);
        var page = Page(f, chapter);
        page.m_LevelClearedTextLID = "CLEARED";
        page.m_LevelLockedTextLID = "LOCKED";
        // The page built its cards before the two text ids were set, so they need a refresh to
        // show them.
        page.RefreshUIElements();
        var cards = Cards(page.m_UILevelScrollView);

        // One shield won out of three gives 1/3. Second has no shields, so its ratio is hidden
        // instead of reading 0/0.
        Assert.Equal("1/3", cards[0].Q<Label>("LA_Ratio")!.Text);
        Assert.Equal(DisplayStyle.None, cards[1].Q("VE_Ratio")!.Style.Display);
        Assert.Equal(new[] { true, false, false }, cards.Select(c => c.ClassListContains("cleared")));
        Assert.Equal(new[] { false, false, true }, cards.Select(c => c.ClassListContains("locked")));
        Assert.Equal("nl:CLEARED", cards[0].Q<Label>("LA_Cleared")!.Text);
        Assert.Equal(new[] { "nl:DESC_first", "nl:DESC_second", "nl:LOCKED" }, cards.Select(c => c.Q<Label>("L_LevelDescription")!.Text));
        // A card's name holds the scene name after its first hyphen, which works here because the
        // fixture's scene names contain no hyphen.
        Assert.Equal("SCN_third", cards[2].Name.Split('-')[1]);

        f.Tap(page.m_UILevelScrollView!, cards[2]);
        Assert.Empty(page.Starts);
        Assert.Equal(1, f.Locked.Plays);

        OptionsSaveData.ToggleCheats(true);
        // The toggle builds the row again, so the cards are fetched anew; the old list would still
        // show the locked state.
        cards = Cards(page.m_UILevelScrollView);
        Assert.DoesNotContain(cards, c => c.ClassListContains("locked"));
        f.Tap(page.m_UILevelScrollView!, cards[2]);
        Assert.Equal(new[] { "third@0" }, page.Starts);
    }

    [Fact]
    public void A_language_change_refreshes_the_card_texts_in_place()
    {
        using var f = new LevelSelectFixture();
        var first = Level("first", 1);
        var chapter = Chapter(first);
        Progress(first, LevelState.Completed);
        var page = Page(f, chapter);
        page.m_LevelClearedTextLID = "CLEARED";
        var card = Cards(page.m_UILevelScrollView)[0];

        f.Language = "en";
        UILocalization.RaiseLanguageChanged(Quillon.Localization.Language.en);
        // The same element must survive: the texts are rewritten on the existing card, not on a
        // rebuilt row.
        Assert.Same(card, Cards(page.m_UILevelScrollView)[0]);
        Assert.Equal("en:NAME_first", card.Q<Label>("L_Header")!.Text);
        Assert.Equal("en:DESC_first", card.Q<Label>("L_LevelDescription")!.Text);
        Assert.Equal("en:CLEARED", card.Q<Label>("LA_Cleared")!.Text);
    }
}
