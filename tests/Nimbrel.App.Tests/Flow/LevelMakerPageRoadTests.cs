/*
 * Follows a new guest from the main menu to the level maker page, into a seeded community level
 * and back. The quota and the cards arrive some time after the page opens, so the test steps the
 * host until each is there before reading it. Leaving the level through its victory screen must
 * bring back the menu with the page already open.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The level maker page opened from the main menu against a real local server with its seeded levels.</summary>
public sealed class LevelMakerPageRoadTests() : GameRoadTest("nimbrel-levelmaker-", seedDemo: true)
{
    [Fact]
    public void A_guest_opens_the_level_maker_from_the_main_menu_and_finds_the_quota_and_the_seeded_levels()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        var page = Find<Nimbrel.UI.MainMenuButtons>().m_LevelMakerPage as LevelMakerUIController;
        Assert.NotNull(page);
        Assert.False(page!.IsActivated);
        Find<Nimbrel.UI.MainMenuButtons>().OpenLevelMaker();
        Assert.True(page.IsActivated);
        // The separator appears only once the quota text is filled in; the check below then reads
        // the count before it, which is 0 for a guest who has made no levels.
        Assert.True(host.StepUntil(() => page.PageRoot!.Q<Engine.UI.Label>("LA_AmountMyLevels")!.Text.Contains(" / ", StringComparison.Ordinal), maxRealSeconds: 30), "the quota was not shown");
        Assert.StartsWith("0 / ", page.PageRoot!.Q<Engine.UI.Label>("LA_AmountMyLevels")!.Text, StringComparison.Ordinal);
        Assert.True(host.StepUntil(() => page.Cards.Any(c => c.CardVisualElementInstance.Q<Engine.UI.Label>("LALevelName")?.Text == "Eerste stappen"), maxRealSeconds: 30),
            "the seeded level's card never came");
        Assert.NotNull(page.m_CardFlipSoundEffectSO);
        Assert.NotNull(page.m_CardClickSoundEffectSO);

        // Its level opened from the page loads without an error, and leaving it lands on the page again.
        using var log = Log.Capture();
        // OfType narrows the cards to those that can be played, and the null-conditional passes
        // over one that has no level data yet.
        var card = page.Cards.OfType<LevelMakerPlayCard>().First(c => c.CustomLevelData?.LevelName == "Eerste stappen");
        card.OnButtonPlayClick();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true }, maxRealSeconds: 30), "the community level did not start");
        host.Step(5);
        // Checked while still in the level, so it covers the errors logged between the click on
        // play and the fifth frame after the start.
        Assert.Empty(log.OfLevel(LogLevel.Error).Select(e => e.Text));
        GameObject.Find("Level End")!.GetComponentInChildren<CustomLevelVictoryUI>()!.ButtonReturnToMenu();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && !Loaded(GameSceneManager.CustomLevelSceneKey), maxRealSeconds: 30), "the main menu did not come back");
        host.Step(3);
        // Looked up afresh instead of reusing the earlier page, so the check concerns the menu
        // that is shown now.
        var again = Find<Nimbrel.UI.MainMenuButtons>().m_LevelMakerPage as LevelMakerUIController;
        Assert.True(again!.IsActivated, "the level maker page was not opened on the way back");
    }
}
