/*
 * Covers the UI that reports earned shields: the card with its bounce and count, the XP label, the
 * card that follows a chain of shields, and the unfolding detail view. ShieldRig supplies the host
 * and the shield definitions. A test initializes its shields, builds the UI object and steps the
 * host once so the component is running, then completes shields. Some results are checked right
 * after the completing call, while animations need further frames.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Tests.Progression;

public class ChallengeCardTests
{
    /// <summary>
    /// Assembles the card on an inactive object, so the component first becomes active with its
    /// challenge and count panel already set.
    /// </summary>
    private static ChallengeUI Card(ChallengeTypeDefinition? challenge, Transform? parent = null)
    {
        var go = new GameObject("Card", parent);
        go.SetActive(false);
        var card = go.AddComponent<ChallengeUI>();
        card.m_Challenge = challenge;
        card.m_CompleteCountPanel = new GameObject("Count", go.Transform);
        go.SetActive(true);
        return card;
    }

    [Fact]
    public void A_card_earned_on_a_hidden_panel_bounces_once_in_the_first_frame_the_panel_shows()
    {
        using var rig = new ShieldRig();
        var shield = rig.Make("t_card");
        shield.Initialize();
        var panel = new GameObject("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        // The panel is hidden by alpha alone; its object stays active and the card keeps running,
        // so it has to notice by itself that nobody can see it.
        group.Alpha = 0f;
        var card = Card(shield, panel.Transform);
        card.m_CanvasGroup = group;
        rig.Host.Step();

        shield.CompleteChallenge();
        rig.Host.Step(10);
        // Ten frames after the completion the scale is untouched: the bounce is held back, not
        // played unseen.
        Assert.Equal(Vector3.One, card.Transform.LocalScale);

        group.Alpha = 1f;
        // Samples the scale over six frames, because the bounce rises and falls; one frame above
        // 1.05 proves that it started.
        var scales = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            rig.Host.Step();
            scales.Add(card.Transform.LocalScale);
        }
        Assert.Contains(scales, s => s.X > 1.05f);
        rig.Host.StepSeconds(ChallengeUI.PunchDuration + 0.1f);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        // More frames at rest show that the pending bounce was used up and does not play again.
        rig.Host.Step(5);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
    }

    [Fact]
    public void The_count_panel_shows_from_the_second_completion()
    {
        using var rig = new ShieldRig();
        var shield = rig.Make("t_count", stackable: true);
        shield.Initialize();
        var card = Card(shield);
        rig.Host.Step();
        shield.CompleteChallenge();
        // One completion is shown by the card itself, so the number is left out until it would be
        // at least 2.
        Assert.False(card.m_CompleteCountPanel!.ActiveSelf);
        shield.CompleteChallenge();
        Assert.True(card.m_CompleteCountPanel.ActiveSelf);
    }

    [Fact]
    public void The_xp_label_sums_the_levels_shields_earned_in_this_run()
    {
        using var rig = new ShieldRig();
        var fifty = rig.Make("t_fifty");
        fifty.m_Experience = 50;
        var quarter = rig.Make("t_quarter");
        quarter.m_Experience = 25;
        var go = new GameObject("Level");
        go.AddComponent<LevelTurnManager>();
        var director = go.AddComponent<LevelDirector>();
        director.m_LevelData = new LevelDataDefinition { m_SaveGameVariableName = "t_level" };
        director.m_LevelData.m_ChallengeRewardedOnCompletion.AddRange(new[] { fifty, quarter });
        var label = new GameObject("XP").AddComponent<CanvasText>();
        var xp = label.GameObject.AddComponent<ChallengeXPEarnedUI>();
        xp.m_Text = label;
        rig.Host.Step();
        // The director is initialized before the shields are completed, so both completions fall
        // into the run whose XP the label sums.
        director.Initialize(true);
        rig.Host.Step();
        Assert.False(label.Enabled);

        fifty.CompleteChallenge();
        quarter.CompleteChallenge();
        // No frame is stepped in between: completing a shield updates the label within the same
        // call. The text adds up 50 and 25.
        Assert.True(label.Enabled);
        Assert.Equal("+75" + LocalizationManager.GetText("UI_XP"), label.Text);
    }

    /// <summary>
    /// With one shield earned the card moves to the second; with all three earned none is left, and
    /// it stays on the last.
    /// </summary>
    [Theory]
    [InlineData(1, "t_chain_2")]
    [InlineData(3, "t_chain_3")]
    public void A_chain_points_its_card_at_the_first_shield_not_earned(int earned, string shown)
    {
        using var rig = new ShieldRig();
        var chain = Enumerable.Range(1, 3).Select(i => rig.Make("t_chain_" + i)).ToList();
        foreach (var shield in chain.Take(earned)) { shield.Initialize(); shield.CompleteChallenge(); }
        // Starts without a challenge, so the one found at the end can only come from the stacking
        // component.
        var card = Card(null);
        var stacking = card.GameObject.AddComponent<CustomLevelStackingChallengeUI>();
        stacking.m_StackingChallengeUI = card;
        stacking.m_StackingChallenges.AddRange(chain);
        rig.Host.Step();
        Assert.Equal(shown, card.Challenge!.DatabaseToken);
    }

    [Fact]
    public void The_detail_card_unfolds_in_two_steps_and_folds_away()
    {
        using var rig = new ShieldRig();
        var shield = rig.Make("t_detail");
        shield.m_DescriptionLocalizationID = "SHIELD_C1_L1_STEPS_DESCRIPTION";
        shield.Initialize();
        var go = new GameObject("Detail");
        var detail = go.AddComponent<ChallengeDetailUI>();
        var description = new GameObject("Description", go.Transform).AddComponent<CanvasText>();
        detail.m_Description = description;
        rig.Host.Step();

        detail.Show(shield);
        rig.Host.StepSeconds(0.15f);
        // The width is complete at 0.15 seconds, compared to two decimals, while the height is
        // still growing; after another 0.15 seconds both are full.
        Assert.Equal(1f, go.Transform.LocalScale.X, 2);
        Assert.True(go.Transform.LocalScale.Y < 1f);
        rig.Host.StepSeconds(0.15f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.True(description.Enabled);
        // Compares only the beginning, so the label may carry more text after the description.
        Assert.StartsWith(LocalizationManager.GetText("SHIELD_C1_L1_STEPS_DESCRIPTION"), description.Text);

        detail.Hide();
        rig.Host.StepSeconds(0.3f);
        // Folding ends with the object switched off, so Hide needs time to pass before the card is
        // gone.
        Assert.False(go.ActiveSelf);
    }
}
