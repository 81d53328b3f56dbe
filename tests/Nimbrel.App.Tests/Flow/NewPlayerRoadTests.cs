using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Quillon.Popup;

namespace Nimbrel.App.Tests.Flow;

/// <summary>
/// A new player's road against the real local server: the title page, a guest, quick play on the first level, the
/// whole campaign played by the tester bot in order, and the main menu and level select showing it all done, also
/// after a restart on the same data directory.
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

    [Fact]
    public void A_guest_from_the_title_page_plays_the_whole_campaign_and_the_menus_keep_it_after_a_restart()
    {
        using var log = Log.Capture();
        var campaign = Engine.Assets.Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the title page was not reached");
        StartAsGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        var menu = Find<MainMenuUIController>();
        Assert.True(menu.UseNewPlayerMenu);
        Assert.Equal("c1_l1", menu.LevelToQuickPlay?.SaveGameVariableName);
        Assert.True(Shown(Menu("BU_Play")));

        // The tester bots' play-all run, started as a developer starts it, plays the campaign in order.
        var answers = new Queue<string>(new[] { "", "0" });
        PopupSystem.ShowPopupEvent += data =>
        {
            if (data.CustomData.OfType<PopupSystem.TextFieldPopupData>().Any()) data.PressOk(answers.Dequeue());
        };
        Find<LevelTesterStartTestButton>().StartTest();
        var started = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            if (LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData is { } level && !started.Contains(level.SaveGameVariableName))
                started.Add(level.SaveGameVariableName);
            return started.Count == campaign.Levels.Count && Loaded(StartupScenes.MainMenuKids);
        }, maxRealSeconds: 60 + 60 * campaign.Levels.Count), "the run stopped after " + string.Join(", ", started));
        Assert.Equal(campaign.Levels.Select(l => l!.SaveGameVariableName), started);
        Assert.True(host.StepUntil(() => Quillon.SaveGame.SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 20), "a backup got no reply");
        host.Step(5);
        AssertCampaignDone(host, campaign);
        Assert.False(Find<MainMenuUIController>().UseNewPlayerMenu);
        host.World.Quit();

        // A restart on the same data directory logs the guest in again and shows the same.
        var again = Start();
        Assert.True(again.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the restart did not reach the main menu");
        again.Step(5);
        Assert.All(campaign.Levels, l => Assert.True(l!.HasLevelBeenCompleted(), l.SaveGameVariableName + " was lost"));
        AssertCampaignDone(again, campaign);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error && e.Text.StartsWith("Timeout", StringComparison.Ordinal));
    }
}
