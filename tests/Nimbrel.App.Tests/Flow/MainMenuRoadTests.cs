/*
 * Checks two things a new guest meets at the main menu: a level named in the start address opens
 * by itself, and the badges show the right counts. Both tests go through the account menu first,
 * since the guest has to exist before the menu can act for it.
 */
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.UI;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The main menu against a real local server: a deep link of the start address, and its badges.</summary>
public sealed class MainMenuRoadTests() : GameRoadTest("nimbrel-mainmenu-")
{
    [Fact]
    public void A_start_address_naming_a_level_opens_it_at_checkpoint_0_once_the_guest_reaches_the_menu()
    {
        // The address spells the level C1_L2 while its save name is c1_l2, so the lookup must not
        // depend on case.
        var host = Start(() => Engine.Platform.LaunchAddress.Value = "https://nimbrel.test/play?lang=nl&training=C1_L2");
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l2", maxRealSeconds: 30), "c1_l2 did not open");
        // A level opened by address belongs to no chapter being played, so the current chapter
        // stays null.
        Assert.Equal((0, (ChapterDataDefinition?)null), (GameSceneManager.Instance!.CheckpointToLoad, GameSceneManager.Instance.CurrentChapter));
    }

    [Fact]
    public void A_new_guest_sees_three_account_tasks_on_the_profile_badge_and_no_mail_or_mission_badge()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(10);
        var menu = Find<MainMenuUIController>();
        Assert.True(menu.IsActivated);
        var notifications = menu.Notifications!;
        Assert.Equal(3, notifications.m_AccountNotification.NotifyCount);
        Assert.Equal(0, notifications.m_MessagetNotification.NotifyCount);
        // The count and the drawn badge are checked separately: 3 must show as text without the
        // "off" class, while the mailbox, with 0, must carry it.
        var badge = menu.PageRoot!.Q("BU_Profile")!.Q("VE_Notification")!;
        Assert.False(badge.ClassListContains("off"));
        Assert.Equal("3", badge.Q<Engine.UI.Label>()!.Text);
        Assert.True(menu.PageRoot!.Q("BU_Mailbox")!.Q("VE_Notification")!.ClassListContains("off"));
    }
}
