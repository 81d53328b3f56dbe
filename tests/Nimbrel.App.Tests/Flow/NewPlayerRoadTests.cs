using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Quillon.Popup;

namespace Nimbrel.App.Tests.Flow;

/// <summary>
/// A new player's road against the real local server: the title page, a guest, and the main menu's quick play for
/// each level of the campaign in turn, each played by its tester bot and left for the main menu, until the main menu
/// and level select show it all done, also after a restart on the same data directory.
/// </summary>
public sealed class NewPlayerRoadTests() : GameRoadTest("nimbrel-newplayer-")
{
    private static VisualElement Menu(string name) => Find<MainMenuButtons>().m_MainMenu!.PageRoot!.Q(name)!;

    private static bool Shown(VisualElement element) => element.Style.Display != DisplayStyle.None;

    /// <summary>The main menu and level select once the whole campaign is won: no campaign quick play, a full shield row, every card cleared.</summary>
    private static void AssertCampaignDone(HeadlessHost host, ChapterDataDefinition campaign)
    {
        var menu = Find<MainMenuUIController>();
        menu.UpdateQuickPlay();
        menu.UpdateShields();
        Assert.Null(menu.LevelToQuickPlay);
        Assert.False(Shown(Menu("BU_Play")), "campaign quick play is still offered");
        var slots = Menu("ShieldListParent").Children().Where(c => c is not Label).ToList();
        Assert.NotEmpty(slots);
        Assert.All(slots, s => Assert.True(Shown(s), "a slot of the shield row is empty"));

        Click(host, Menu("BU_Story"));
        var page = Find<MainMenuButtons>().m_LevelSelectPage!;
        var cards = page.m_UILevelScrollView!.ScrollView!.Children().Skip(1).SkipLast(1).ToList();
        Assert.Equal(campaign.Levels.Count, cards.Count);
        Assert.All(cards, c => Assert.False(c.ClassListContains("locked")));
        Assert.All(cards, c => Assert.True(c.ClassListContains(LevelSelectUIController.s_ClearedClassName)));
    }

    /// <summary>Every popup still in view closed by a click on its OK, as a player closes it.</summary>
    private static void ClickAwayPopups(HeadlessHost host)
    {
        for (int i = 0; i < 20 && GameObject.FindObjectOfType<PopupUIController>() is { IsActivated: true } popup; i++)
        {
            var ok = popup.PageRoot!.Query<Button>().ToList().FirstOrDefault(b => b.Name is "BU_Ok" or "BU_Confirm" && b.IsDisplayedInHierarchy);
            Assert.NotNull(ok);
            Click(host, ok!);
            host.StepSeconds(0.5f);
        }
    }

    /// <summary>
    /// From the main menu: quick play by its button, the level played by its tester bot from the recorded list, and
    /// the level-complete screen's Main menu button once its shields have popped.
    /// </summary>
    private static void QuickPlayByTheBot(HeadlessHost host, CapturingLogSink log, string level, LevelTesterManager.Test test)
    {
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && Find<MainMenuUIController>() is { IsActivated: true }, maxRealSeconds: 30), "the main menu did not come back before " + level);
        host.StepSeconds(2f); // the nudge comes 1.5 s after the menu shows
        ClickAwayPopups(host);
        var menu = Find<MainMenuUIController>();
        Assert.Equal(level, menu.LevelToQuickPlay?.SaveGameVariableName);
        Click(host, Menu("BU_Play"));
        StartTestOnceTheMenuIsGone(host, test);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == level, maxRealSeconds: 30), "quick play did not start " + level);
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () =>
        {
            victories++;
            // The bot's work ends at the win: the player leaves the level-complete screen.
            LevelTesterManager.Instance!.StopTesting();
        };
        var bot = Find<LevelTesterBot>();
        Assert.True(host.StepUntil(() => victories > 0, maxRealSeconds: 120), "the bot did not win " + level + " (action " + bot.m_CurrentAction + "): "
            + string.Join("\n", log.OfLevel(LogLevel.Error).Select(e => e.Text)));
        Assert.Equal(0, bot.m_TryCount);
        var complete = Find<LevelCompleteUIController>();
        Assert.True(host.StepUntil(() => complete.IsActivated && complete.PageRoot!.Q("VE_Menu")?.ClassListContains(LevelCompleteUIController.s_ShowAfterShieldsClassName) == false,
            maxRealSeconds: 30), "the level-complete screen of " + level + " did not offer its buttons");
        ClickAwayPopups(host);
        Click(host, complete.PageRoot!.Q<Button>("BU_MainMenu")!);
    }

    [Fact]
    public void A_guest_from_the_title_page_quick_plays_every_level_in_turn_and_the_menus_keep_it_after_a_restart()
    {
        using var log = Log.Capture();
        var campaign = Engine.Assets.Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        var levels = campaign.Levels.Select(l => l!.SaveGameVariableName).ToList();
        Assert.Equal(10, levels.Count);
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the title page was not reached");
        host.Step(2);
        Click(host, Find<TitleScreenUIController>().PageRoot!.Q<Button>("BU_Guest")!);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        var menu = Find<MainMenuUIController>();
        Assert.True(menu.UseNewPlayerMenu);
        Assert.True(Shown(Menu("BU_Play")));

        // Quick play always offers the next level of the campaign, in the chapters' order.
        for (int i = 0; i < levels.Count; i++) QuickPlayByTheBot(host, log, levels[i], (LevelTesterManager.Test)(i + 1));
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu did not come back after the last level");
        Assert.True(host.StepUntil(() => Quillon.SaveGame.SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 20), "a backup got no reply");
        host.StepSeconds(2f);
        ClickAwayPopups(host);
        AssertCampaignDone(host, campaign);
        Assert.False(Find<MainMenuUIController>().UseNewPlayerMenu);
        host.World.Quit();

        // A restart on the same data directory logs the guest in again and shows the same.
        var again = Start();
        Assert.True(again.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the restart did not reach the main menu");
        again.StepSeconds(2f);
        ClickAwayPopups(again);
        Assert.All(campaign.Levels, l => Assert.True(l!.HasLevelBeenCompleted(), l.SaveGameVariableName + " was lost"));
        AssertCampaignDone(again, campaign);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error && (e.Text.StartsWith("Timeout", StringComparison.Ordinal) || e.Text.StartsWith("Test action", StringComparison.Ordinal)));
    }
}
