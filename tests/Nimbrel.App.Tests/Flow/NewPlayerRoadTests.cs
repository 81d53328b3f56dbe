using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.UI;

namespace Nimbrel.App.Tests.Flow;

/// <summary>
/// A new player's road against the real local server: the title page, a guest, and the main menu's quick play for
/// each level of the campaign in turn, each played by its tester bot and left for the main menu, until the main menu
/// and level select show it all done, also after a restart on the same data directory.
/// </summary>
public sealed class NewPlayerRoadTests() : GameRoadTest("nimbrel-newplayer-")
{
    private static VisualElement Menu(string name) => GameRoad.Menu(name);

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
    public void A_guest_from_the_title_page_quick_plays_every_level_in_turn_and_the_menus_keep_it_after_a_restart()
    {
        using var log = Log.Capture();
        var campaign = Engine.Assets.Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        var levels = campaign.Levels.Select(l => l!.SaveGameVariableName).ToList();
        Assert.Equal(10, levels.Count);
        var host = Start();
        GameRoad.NewGuestPlaysTheCampaign(host, log, levels);
        AssertCampaignDone(host, campaign);
        Assert.False(Find<MainMenuUIController>().UseNewPlayerMenu);
        host.World.Quit();

        // A restart on the same data directory logs the guest in again and shows the same.
        var again = Start();
        Assert.True(again.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the restart did not reach the main menu");
        again.StepSeconds(2f);
        GameRoad.ClickAwayPopups(again);
        Assert.All(campaign.Levels, l => Assert.True(l!.HasLevelBeenCompleted(), l.SaveGameVariableName + " was lost"));
        AssertCampaignDone(again, campaign);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error && (e.Text.StartsWith("Timeout", StringComparison.Ordinal) || e.Text.StartsWith("Test action", StringComparison.Ordinal)));
    }
}
