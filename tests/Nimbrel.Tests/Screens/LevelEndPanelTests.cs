/*
 * Checks what a player sees when a level ends: the defeat overlay, the victory panel of a custom
 * level and the bar of a community event. The overlay tests load a whole level and end it through
 * the director. The others build their objects by hand, over a save fixture where they need one,
 * and set the fields before the component first shows its values. Texts with numbers depend on the
 * current culture, so the tests either format with it or fix it.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Nimbrel.UI;

namespace Nimbrel.Tests.Screens;

/// <summary>The defeat overlay in a loaded level, and the community levels' victory panels.</summary>
public sealed class LevelEndPanelTests
{
    [Fact]
    public void Dying_shows_the_overlay_any_key_starts_again_and_the_overlay_goes_a_fade_later()
    {
        using var f = new LevelScreenFixture("c1_l2");
        var defeat = LevelScreenFixture.Find<DefeatUI>()!;
        f.Walk(Key.D);
        // Despite its name this is the node reached after one step. The last comparison uses it to
        // show that the restart moved the player off it.
        var start = f.Player.CurrentNode;
        f.Director.OnLevelEnd(LevelDirector.LevelEndReason.Death);
        f.Host.Step();
        Assert.True(defeat.IsShown);
        Assert.True(defeat.m_Panel!.ActiveSelf);
        int resets = 0;
        f.Director.LevelResetEvent += () => resets++;
        // Escape is any key here: the level starts again, and a caught player is not paused on top of it.
        f.Tap(Key.Escape);
        Assert.Equal(1, resets);
        Assert.False(f.Pause.IsActivated);
        Assert.False(defeat.IsShown);
        Assert.True(defeat.m_Panel.ActiveSelf, "the overlay left before its fade");
        // The overlay counts as not shown at once, but its panel stays active during the fade;
        // 0.35 s is long enough for that to end.
        f.Host.StepSeconds(0.35f);
        Assert.False(defeat.m_Panel.ActiveSelf);
        Assert.NotSame(start, f.Player.CurrentNode);
        // Keys do nothing to a hidden overlay.
        f.Tap(Key.K);
        Assert.Equal(1, resets);
    }

    [Fact]
    public void Quitting_the_level_shows_no_defeat_overlay()
    {
        using var f = new LevelScreenFixture("c1_l2");
        f.Director.OnLevelEnd(LevelDirector.LevelEndReason.Quit);
        f.Host.Step();
        Assert.False(LevelScreenFixture.Find<DefeatUI>()!.m_Panel!.ActiveSelf);
    }

    /// <summary>
    /// Formats with the current culture, so the expected text follows the machine the test runs on.
    /// </summary>
    private static string Number(double v) => v.ToString(CultureInfo.CurrentCulture);

    [Fact]
    public void The_victory_panel_shows_steps_time_points_and_the_money_blocks_of_every_victory_since_it_was_made()
    {
        using var save = new SaveDocumentFixture();
        var host = save.Host;
        var runs = new GameObject("Runs").AddComponent<CustomLevelDirector>();
        runs.m_PlayerDemoRecording = new PlayerDemoRecording();
        runs.m_PlayerDemoRecording.Reset();
        var panel = LevelEndPanels.BuildCustomLevelVictory(null);
        // Stackable, because the test completes it twice and expects both rewards to count.
        var recurring = new ChallengeTypeDefinition { m_DatabaseToken = "shield_lm_recurring", m_IsStackable = true };
        recurring.m_Rewards.Add(new ChallengeTypeDefinition.Reward { Item = Engine.Assets.Definitions.Get<ItemTypeDefinition>("money_debit"), RewardAmount = 10 });
        recurring.Initialize();
        panel.m_RecurringChallenge = recurring;
        host.Step(2);
        Assert.False(panel.IsShown);

        runs.m_PointsEarnedThisRun = 30;
        panel.OnPostVictory();
        Assert.True(panel.IsShown);
        // The challenge has not been completed yet, so the text is the points without a money
        // line.
        Assert.Equal("30 pt", panel.m_TotalPoints!.Text);
        Assert.Equal("\uF554 0", panel.m_TotalStepsLabel!.Text);
        Assert.StartsWith("\uF017 ", panel.m_TotalTimeLabel!.Text, StringComparison.Ordinal);

        recurring.CompleteChallenge();
        // One completion comes before the reset and one after. The panel then shows 2 x 10 = 20,
        // so a reset hides it without clearing the sum.
        panel.OnReset();
        Assert.False(panel.IsShown);
        recurring.CompleteChallenge();
        panel.OnPostVictory();
        Assert.Equal("30 pt\n" + Number(20) + " <sprite name=\"moneyblock\">", panel.m_TotalPoints.Text);
        panel.ButtonNext();
        host.StepSeconds(0.5f);
        Assert.True(panel.m_Stats!.IsVisible);
        Assert.False(panel.m_Badges!.IsVisible);
    }

    /// <summary>
    /// Milliseconds are divided by 1000 without padding: 8450 reads 8.45, and 1000 reads 1, not
    /// 1.00.
    /// </summary>
    public static TheoryData<int, long, string, string> Runs => new()
    {
        { 12, 8450, "\uF554 12", "\uF017 8.45" },
        { 1, 1000, "\uF554 1", "\uF017 1" },
        { 0, 0, "\uF554 0", "\uF017 0" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_reads_as_the_step_glyph_with_its_actions_and_the_clock_glyph_with_its_seconds(int actions, long ms, string steps, string time)
    {
        var culture = CultureInfo.CurrentCulture;
        // Fixes the decimal point for the expected 8.45; the finally block puts the old culture
        // back for later tests on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        try
        {
            Assert.Equal(steps, CustomLevelVictoryUI.StepsText(actions));
            Assert.Equal(time, CustomLevelVictoryUI.TimeText(ms));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// While the level is not completed the player's share is shown apart as +1; once it is, the
    /// plain amount remains.
    /// </summary>
    [Theory]
    [InlineData(false, "41+1/1000", false)]
    [InlineData(true, "41/1000", false)]
    public void The_event_bar_counts_the_players_own_completion_until_it_is_done(bool completed, string text, bool filled)
    {
        using var save = new SaveDocumentFixture();
        var level = Definitions.Get<LevelDataDefinition>("c1_l1")!;
        level.Initialize();
        if (completed) level.CompleteLevel();
        var go = new GameObject("Community Panel");
        // Kept inactive while the parts are wired, so the component first runs with its bar,
        // visuals and event in place. The text is read right after activation, without a host
        // step.
        go.SetActive(false);
        var label = new GameObject("Text", go.Transform).AddComponent<CanvasText>();
        var bar = go.AddComponent<GenericBar>();
        bar.m_ProgressText = label;
        var full = new GameObject("Full", go.Transform);
        var ui = go.AddComponent<CommunityLevelVictoryUI>();
        ui.m_CommunityLevelBar = bar;
        ui.m_CommunityBarFilledVisuals = full;
        ui.m_Event = new NimbrelPromoEventCommunityLevel { m_LevelData = level, m_CurrentAmount = 41, m_TargetAmount = 1000 };
        go.SetActive(true);
        Assert.Equal(text, label.Text);
        Assert.Equal(filled, full.ActiveSelf);
        // One short of the target: the player's open +1 makes 999 + 1 = 1000 and fills the bar,
        // while a completed level adds nothing and stays at 999.
        ui.m_Event.m_CurrentAmount = 999;
        ui.UpdateVisuals();
        Assert.Equal(!completed, full.ActiveSelf);
    }
}
