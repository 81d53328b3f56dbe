/*
 * Drives the missions page as a player sees it and reads the result back from the visual tree.
 * Most tests put their missions into the wanted state first, then call Open, which initialises the
 * list, shows the page and steps the host until the entries can be queried. The small readers turn
 * the tree into entries, titles and group bars that can be compared with localized texts. Those
 * readers query the tree afresh on each call, which matters because a claim rebuilds the list.
 * Missions are opened either by a simulated pointer or by calling OpenMission directly.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Progression;
using Nimbrel.UI;
using Quillon.Localization;
using Frequency = Nimbrel.Progression.MissionTypeDefinition.Frequency;

namespace Nimbrel.Tests.Progression;

public class MissionScreenTests
{
    /// <summary>
    /// The list is initialised before the page is created from it, and the two steps let the page
    /// build its content. Progress made before this call is therefore part of the first build.
    /// </summary>
    private static MissionUIController Open(MissionRig rig, MissionListDefinition list)
    {
        list.Initialize();
        var page = MissionsPage.Create(new GameObject("Menu").Transform, list);
        page.Show(true);
        rig.Host.Step(2);
        return page;
    }

    private static VisualElement Content(MissionUIController page) => page.PageRoot!.Q("VE_Content")!;

    /// <summary>
    /// Group bars and mission entries are siblings under VE_Content; having a BU_Claim element is
    /// what marks an entry. The elements returned belong to the current build, so ask again after a
    /// claim.
    /// </summary>
    private static List<VisualElement> Entries(MissionUIController page) => Content(page).Children().Where(c => c.Q("BU_Claim") != null).ToList();

    private static List<string> Titles(MissionUIController page) => Entries(page).Select(e => e.Q<Label>("LAMissionTitle")!.Text).ToList();

    private static List<string> Bars(MissionUIController page)
        => Content(page).Children().Where(c => c.Q("LA_TimeDesciption") != null).Select(c => c.Q<Label>("LA_TimeDesciption")!.Text).ToList();

    /// <summary>
    /// Joins the names of the displayed parts in a fixed order. If two parts were shown at once the
    /// text would be, for example, "BU_Claim,VE_Claimed" and would fail a comparison with a single
    /// name.
    /// </summary>
    private static string Shown(VisualElement entry)
        => string.Join(",", new[] { "PB_MIssionProgress", "BU_Claim", "VE_Claimed" }.Where(n => entry.Q(n)!.IsDisplayedInHierarchy));

    /// <summary>
    /// With a target of 1, a single raise of the event makes the mission claimable.
    /// </summary>
    private static EventMissionTypeDefinition Special(string id, int priority, string name)
    {
        var mission = MissionRig.EventMission(id, Frequency.NEVERENDING, target: 1, priority: priority);
        mission.m_NameLocalizationID = name;
        return mission;
    }

    /// <summary>
    /// The five names differ, so a title read from the page identifies the mission with the same
    /// index.
    /// </summary>
    private static readonly string[] s_Names =
        { "MISSIONS_DAILY_STEPS_NAME", "MISSIONS_DAILY_LEVEL_NAME", "MISSIONS_DAILY_QUESTIONS_NAME", "MISSIONS_DAILY_MAILBOX_NAME", "MISSIONS_WEEKLY_STEPS_NAME" };

    /// <summary>
    /// Priorities run from 50 down to 46. With nothing claimable the top three show, missions 0, 1
    /// and 2. With missions 1 to 4 raised, each gains 999, so mission 1 stands at 49 + 999 = 1048
    /// and passes mission 0 at 50; all four show, and mission 0 drops out because the minimum of
    /// three is already met.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 1, 2, 3, 4 })]
    public void Special_missions_show_at_least_three_and_every_claimable_one_first(int claimable, int[] shown)
    {
        using var rig = new MissionRig();
        var missions = Enumerable.Range(0, 5).Select(i => Special("s" + i, 50 - i, s_Names[i])).ToArray();
        foreach (var m in missions.Skip(1).Take(claimable)) m.m_Event!.Raise();
        var page = Open(rig, MissionRig.List(missions));

        Assert.Equal(shown.Select(i => LocalizationManager.GetText(s_Names[i])), Titles(page));
        Assert.Equal(new[] { LocalizationManager.GetText("UI_MISSIONTYPE_SPECIAL") }, Bars(page));
        Assert.All(Entries(page), e => Assert.Equal(claimable > 0 ? "BU_Claim" : "PB_MIssionProgress", Shown(e)));
    }

    [Fact]
    public void Groups_come_in_order_with_their_time_left_and_a_group_all_claimed_is_absent()
    {
        using var rig = new MissionRig(serverNow: "2024-03-19 18:56:51");
        var daily = MissionRig.EventMission("d", Frequency.DAILY, target: 1);
        var weekly = MissionRig.EventMission("w", Frequency.WEEKLY, target: 4);
        var monthly = MissionRig.EventMission("m", Frequency.MONTHLY);
        daily.m_Event!.Raise();
        // The claim leaves the daily group with nothing to show, so neither its bar nor its entry
        // may appear below.
        daily.ClaimMission();
        weekly.m_Event!.Raise();
        // The pool is given as monthly, weekly, daily, while the weekly bar is expected first, so
        // the order of the groups cannot come from the pool.
        var page = Open(rig, MissionRig.List(monthly, weekly, daily));

        Assert.Equal(new[] { LocalizationManager.GetText("UI_MISSIONTYPE_WEEKLY"), LocalizationManager.GetText("UI_MISSIONTYPE_SPECIAL") }, Bars(page));
        var times = Content(page).Children().Select(c => c.Q<Label>("LA_TimeIndicator")).Where(l => l != null).Select(l => l!.Text).ToList();
        // The server time is a Tuesday. The week ends on Monday 2024-03-25, five whole days away,
        // and from 18:56:51 to midnight is 05:03:09, the clock shown on the monthly bar.
        Assert.Equal(new[] { "5 " + LocalizationManager.GetText("UI_MISSIONS_DAYS"), "05:03:09" }, times);
        var bar = Entries(page)[0].Q<ProgressBar>("PB_MIssionProgress")!;
        Assert.Equal((1f, 4f, "1/4"), (bar.Value, bar.HighValue, bar.Title));

        // The bar element was fetched before this raise, so the page has to update the existing
        // element and not wait for a rebuild.
        weekly.m_Event!.Raise();
        Assert.Equal("2/4", bar.Title);
    }

    [Fact]
    public void A_claim_by_pointer_pays_and_builds_the_list_again_without_the_mission()
    {
        using var rig = new MissionRig();
        var mission = MissionRig.EventMission("c", Frequency.DAILY, target: 1);
        var other = MissionRig.EventMission("o", Frequency.DAILY);
        mission.m_Event!.Raise();
        var page = Open(rig, MissionRig.List(mission, other));
        Assert.Equal(2, Entries(page).Count);

        // The completed mission gains 999 priority and stands first, so entry 0 is the claimable
        // one. The count of one at the end comes from a fresh query of the rebuilt list.
        Click(rig, Entries(page)[0].Q("BU_Claim")!);
        Assert.True(mission.IsClaimed());
        Assert.Equal(1, rig.DailyHero.GetCompleteCount());
        Assert.Single(Entries(page));
    }

    [Fact]
    public void An_openable_event_mission_confirmed_in_its_popup_is_completed_and_claimed_at_once()
    {
        using var rig = new MissionRig();
        var mission = MissionRig.EventMission("open", Frequency.NEVERENDING, target: 5, openable: true);
        var page = Open(rig, MissionRig.List(mission));
        var entry = Entries(page)[0];
        // The mission stands at 0 of 5, yet an openable mission shows its button at once, labelled
        // to open and not to claim.
        Assert.Equal(("BU_Claim", LocalizationManager.GetText("MISSIONS_BUTTON_OPEN")), (Shown(entry), entry.Q<Label>("LA_Claim")!.Text));

        // No host step follows, so the popup, its confirmation, the completion and the claim must
        // all happen within this call.
        page.OpenMission(entry, mission);
        Assert.Equal((true, true), (mission.IsCompleted(), mission.IsClaimed()));
        Assert.Equal(mission.NameLocalized, rig.Popups[0]);
        Assert.Empty(Entries(page));
    }

    [Fact]
    public void A_verify_email_mission_of_a_verified_player_is_claimed_when_opened_without_its_popup()
    {
        using var rig = new MissionRig();
        MissionRig.LogIn("default", verified: true);
        var mission = new AccountMissionTypeDefinition
        {
            m_MissionID = "verify", m_Type = AccountMissionTypeDefinition.TYPE.VerifyEmail, m_IsOpenableMission = true, m_ProgressTarget = 1,
            m_NameLocalizationID = "MISSIONS_VERIFY_EMAIL_NAME", m_TieredChallenge = rig.DailyHero,
        };
        var page = Open(rig, MissionRig.List(mission));
        // Forgets the popups recorded up to here, so the last assert judges only what opening the
        // mission brought up.
        rig.Popups.Clear();

        page.OpenMission(Entries(page)[0], mission);
        Assert.True(mission.IsClaimed());
        Assert.DoesNotContain(mission.NameLocalized, rig.Popups);
    }

    [Fact]
    public void An_unverified_player_confirming_the_verify_mission_asks_for_the_mail_and_is_told_it_went_even_when_the_reply_failed()
    {
        using var rig = new MissionRig();
        MissionRig.LogIn("default", verified: false);
        var mission = new AccountMissionTypeDefinition
        {
            m_MissionID = "verify", m_Type = AccountMissionTypeDefinition.TYPE.VerifyEmail, m_IsOpenableMission = true, m_ProgressTarget = 1,
            m_NameLocalizationID = "MISSIONS_VERIFY_EMAIL_NAME",
        };
        var page = Open(rig, MissionRig.List(mission));
        // Clearing here makes index 0 below the first popup that opening the mission caused.
        rig.Popups.Clear();

        page.OpenMission(Entries(page)[0], mission);
        // The reply to the mail request arrives during later host steps, so the test waits up to
        // 600 of them for the popup that reports the mail as sent.
        Assert.True(rig.Host.StepUntil(() => rig.Popups.Contains(LocalizationManager.GetText("UI_POPUP_VERIFICATION_EMAILSENT_TITLE")), 600));
        Assert.Equal(mission.NameLocalized, rig.Popups[0]);
        // Asking for the mail is not verifying: the mission stays open until the account itself is
        // verified.
        Assert.False(mission.IsCompleted());
    }

    [Fact]
    public void Opening_the_page_tells_the_verification_analytics_that_the_special_missions_and_the_valid_verify_mission_were_seen()
    {
        using var rig = new MissionRig();
        MissionRig.LogIn("default");
        var verify = new AccountMissionTypeDefinition { m_MissionID = "verify", m_Type = AccountMissionTypeDefinition.TYPE.VerifyEmail, m_IsOpenableMission = true };
        var processor = new GameObject("VerificationDataProcessor").AddComponent<Nimbrel.AnalyticsDataProcessing.VerificationDataProcessor>();
        // The processor gets the same mission object that the list holds.
        processor.verificationMission = verify;
        // The seen flags are stored per user name, so the login has to come before this read.
        string user = Quillon.SaveGame.PlayerSaveData.Username;
        // The flag must be 0 before the page opens; otherwise the 1 read afterwards would not
        // prove that opening wrote it.
        Assert.Equal(0, Engine.Platform.Preferences.GetInt(Nimbrel.AnalyticsDataProcessing.VerificationDataProcessor.SpecialMissionsSeenKeyPrefix + user));

        Open(rig, MissionRig.List(verify));
        Assert.Equal(1, Engine.Platform.Preferences.GetInt(Nimbrel.AnalyticsDataProcessing.VerificationDataProcessor.SpecialMissionsSeenKeyPrefix + user));
        Assert.Equal(1, Engine.Platform.Preferences.GetInt(Nimbrel.AnalyticsDataProcessing.VerificationDataProcessor.VerificationMissionSeenKeyPrefix + user));
    }

    [Fact]
    public void The_main_menu_opens_the_missions_page_of_the_content()
    {
        using var rig = new MissionRig();
        var menu = Nimbrel.UI.MainMenuScenes.Build("Menu", teacher: false).GameObject;
        rig.Host.Step(2);
        var play = menu.GetComponent<Nimbrel.UI.MainMenuButtons>()!;
        // Initialises the content list before its page opens, the step that Open performs for the
        // other tests.
        MissionListDefinition.All.Initialize();
        play.OpenPage(play.m_MissionsPage);
        rig.Host.Step(2);
        var page = (MissionUIController)play.m_MissionsPage!;
        Assert.True(page.IsActivated);
        Assert.Equal(LocalizationManager.GetText("UI_MISSIONTYPE_SPECIAL"), Bars(page)[0]);
        // Three special missions, two daily, one weekly and one monthly, which are the amounts the
        // content's rows leave after the pick.
        Assert.Equal(3 + 2 + 1 + 1, Entries(page).Count);
    }

    /// <summary>
    /// Presses the centre of an element through the virtual mouse. The layout runs first because
    /// WorldBound is only meaningful after it, and the assert names an element that is hidden.
    /// Move, press and release each get their own host step so that the input is handled as
    /// separate frames, and the last two steps give the page time to react.
    /// </summary>
    private static void Click(MissionRig rig, VisualElement e)
    {
        var input = InputSystem.Instance.Virtual;
        UIPanel.Instance.Layout();
        Assert.True(e.IsDisplayedInHierarchy, e.Name + " is not shown");
        var at = UIScreen.PanelToScreen(e.WorldBound.Center, UIPanel.Instance);
        input.PointerMoved(at);
        rig.Host.Step();
        input.MouseButtonDown(MouseButton.Left);
        rig.Host.Step();
        input.MouseButtonUp(MouseButton.Left);
        rig.Host.Step(2);
    }
}
