/*
 * Loads a real level for each case and checks the HUD's widgets by the hidden class on their
 * elements, stepping the headless clock between the checks. Some tests walk the player to cause
 * the change; others call the HUD, a blocker or a save directly to control the timing. The
 * checkpoint block and the label container act as a pair: while one shows, the other is hidden.
 * Level changes must go through the fixture's edit callback, because it runs before the level is
 * loaded.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Nimbrel.UI;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Screens;

/// <summary>The level's HUD as the player sees it: pause button, checkpoint titles, icons and the data-block counter.</summary>
public sealed class HUDTests
{
    private const string Hidden = HUDUIController.s_HiddenClassName;

    [Fact]
    public void A_one_step_turn_leaves_the_pause_button_and_an_auto_walk_fades_it_until_input_is_back()
    {
        using var f = new LevelScreenFixture("c1_l1");
        var pause = f.HUDElement("BU_Pause");
        // Watches one key's turn to its end: whether the input went away and whether the button faded meanwhile.
        (bool InputWentAway, bool Faded) Turn(Key key)
        {
            // Waits for a state where the button shows and lacks the hidden class, so whatever is
            // seen afterwards belongs to this key's turn.
            Assert.True(f.Host.StepUntil(() => f.CanAct() && f.HUD.IsShowingPauseButton && !pause.ClassListContains(Hidden), 600),
                "the player never got the turn back");
            bool away = false, faded = false;
            f.Input.Press(key);
            f.Host.Step();
            f.Input.Release(key);
            // Runs until the HUD's flag has dropped and risen again, with 1200 frames as the limit
            // for a turn that never comes back.
            for (int i = 0; i < 1200 && !(away && f.HUD.IsShowingPauseButton); i++)
            {
                f.Host.Step();
                f.CanAct(); // reads on the lessons on the way
                // The two results have different sources: this one is the HUD's own flag, the next
                // the class on the button. A short turn drops the flag and raises it again before
                // the class is set, which gives true and false.
                away |= !f.HUD.IsShowingPauseButton;
                faded |= pause.ClassListContains(Hidden);
            }
            f.Host.Step();
            return (away, faded);
        }
        Assert.Equal((true, false), Turn(Key.D));
        // Brings the player to the corner for the walk below; its result is not needed.
        Turn(Key.D);
        // The walk arrows carry the player on past the corner: longer than the HUD's transition.
        Assert.Equal((true, true), Turn(Key.W));
        Assert.False(pause.ClassListContains(Hidden), "the pause button did not come back with the input");
    }

    /// <summary>
    /// With the level's rows the vault shows the title of its own row; with the rows cleared it
    /// falls back to the default text.
    /// </summary>
    public static TheoryData<bool, string> Rows => new() { { true, "CHECKPOINT_C1L2_2" }, { false, HUDUIController.DefaultCheckpointLID } };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_vault_checkpoint_shows_its_row_title_for_three_seconds_or_the_default_title_without_rows(bool withRows, string expected)
    {
        using var f = new LevelScreenFixture("c1_l2", level => { if (!withRows) level.m_UICheckpoints.Clear(); });
        var block = f.HUDElement(HUDUIController.s_CheckpointBlockName);
        var name = f.HUDElement(HUDUIController.s_LabelContainerName);
        Assert.True(block.ClassListContains(Hidden));
        f.WalkToTheVault();
        Assert.Equal(LevelScreenFixture.Text(expected), block.Q<Label>()!.Text);
        Assert.False(block.ClassListContains(Hidden));
        Assert.True(name.ClassListContains(Hidden));
        // The pause page was hidden all along and names the checkpoint too.
        Assert.Equal(LevelScreenFixture.Text(expected), f.Pause.CheckpointTitleLabel!.Text);
        // The walk ended with a 0.6 s wait, so the title is already about that old. Two more
        // seconds stay under its three, and the next 1.5 s go past them.
        f.Host.StepSeconds(2f);
        Assert.False(block.ClassListContains(Hidden));
        f.Host.StepSeconds(1.5f);
        Assert.True(block.ClassListContains(Hidden));
        Assert.False(name.ClassListContains(Hidden));
    }

    [Fact]
    public void A_newer_checkpoint_title_keeps_its_three_seconds_whatever_the_older_timer()
    {
        using var f = new LevelScreenFixture("c1_l2");
        var block = f.HUDElement(HUDUIController.s_CheckpointBlockName);
        var checkpoints = CheckpointSystem.Checkpoints;
        // Calling the handler directly fixes the times: the first title starts at 0 s and the
        // second at 2 s. At 3.5 s the second is 1.5 s old and must still show; at 5.2 s it is 3.2
        // s old and must be gone.
        f.HUD.OnCheckpointReached(checkpoints[0]);
        f.Host.StepSeconds(2f);
        f.HUD.OnCheckpointReached(checkpoints[1]);
        f.Host.StepSeconds(1.5f); // the first title's three seconds are over
        Assert.False(block.ClassListContains(Hidden), "the older timer ended the newer title");
        Assert.Equal(LevelScreenFixture.Text("CHECKPOINT_C1L2_2"), block.Q<Label>()!.Text);
        f.Host.StepSeconds(1.7f);
        Assert.True(block.ClassListContains(Hidden));
    }

    [Fact]
    public void Three_movement_blockers_run_one_flash_loop_that_ends_with_the_icon_hidden()
    {
        using var f = new LevelScreenFixture("c1_l2");
        var icon = f.HUDElement("VE_InputBlockedIcon");
        var widget = LevelScreenFixture.Find<HUDUIPlayerInputBlockedIconAnimator>()!;
        var blocker = f.Turns.PlayerMovementInputBlocker;
        int shows = 0;
        // Starts as hidden so that the first appearance counts as a show.
        bool wasHidden = true;
        // Counts changes from hidden to shown, not frames. The state is kept outside the function,
        // so a show that spans two calls is counted once.
        void Watch(float seconds)
        {
            for (float t = 0; t < seconds; t += f.Host.Delta)
            {
                f.Host.Step();
                bool hidden = icon.ClassListContains(Hidden);
                if (wasHidden && !hidden) shows++;
                wasHidden = hidden;
            }
        }
        blocker.Add("a", null);
        Watch(0.3f);
        // The blockers come 0.3 s apart, so a loop started for each would run out of step with the
        // others and raise the count. The three watches add up to the 2 s used below, with shows
        // near 0, 0.8 and 1.6 s.
        blocker.Add("b", null);
        Watch(0.3f);
        blocker.Add("c", null);
        Watch(1.4f);
        Assert.True(widget.IsLoopRunning);
        // One loop shows the icon every 0.8 s (0.4 s pause + 0.2 s transition shown, 0.2 s hidden): 3 times in 2 s.
        Assert.Equal(3, shows);
        blocker.Remove("a", null);
        blocker.Remove("b", null);
        Watch(0.5f);
        Assert.True(widget.IsLoopRunning, "the loop stopped while a blocker was left");
        blocker.Remove("c", null);
        // One second is longer than a 0.8 s round, so the loop can finish the round it is in and
        // leave the icon hidden.
        Watch(1f);
        Assert.False(widget.IsLoopRunning);
        Assert.True(icon.ClassListContains(Hidden));
    }

    [Fact]
    public void Two_quick_saves_flash_the_save_icon_in_two_sequences_side_by_side()
    {
        using var f = new LevelScreenFixture("c1_l2");
        var widget = LevelScreenFixture.Find<HUDUISavingToCloudIconAnimator>()!;
        var icon = f.HUDElement("VE_SavingIcon");
        SaveGameManager.SaveToFile();
        f.Host.StepSeconds(0.3f);
        Assert.False(icon.ClassListContains(Hidden));
        // The save above started the first sequence, which is still running after 0.3 s. This call
        // starts the second beside it instead of replacing it, hence the count of two.
        HUDUISavingToCloudIconAnimator.ShowSaveIcon();
        f.Host.Step();
        Assert.Equal(2, widget.RunningSequences);
        f.Host.StepSeconds(3f);
        Assert.Equal(0, widget.RunningSequences);
        Assert.True(icon.ClassListContains(Hidden));
    }

    /// <summary>
    /// Without a challenge the counter reads 0/0. An open one shows what is held against the target
    /// of 5, and one completed earlier shows 5/5 although the player holds 2.
    /// </summary>
    public static TheoryData<bool, int, int, string> Counters => new()
    {
        { false, 0, 0, "0/0" },
        { true, 2, 0, "2/5" },
        { true, 2, 1, "5/5" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void The_data_block_counter_reads_the_level_item_challenge(bool withChallenge, int progress, int completed, string expected)
    {
        var challenge = new ItemChallengeTypeDefinition { m_DatabaseToken = "shield_test_items", m_Amount = 5 };
        using var f = new LevelScreenFixture("c1_l2", level =>
        {
            // Runs when the fixture's save and definitions exist but the level is not yet loaded,
            // so both the item lookup and the save entry below land in this fixture's world.
            // Clearing first leaves the test's challenge as the sole one.
            level.m_ChallengeRewardedOnCompletion.Clear();
            if (!withChallenge) return;
            // The item of the fixture's own definitions.
            challenge.m_ItemType = Engine.Assets.Definitions.Get<ItemTypeDefinition>(LevelScreens.DataBlockItem);
            // A shield won before is read from the save; it tracks nothing and shows its target.
            if (completed > 0) Nimbrel.Tests.Flow.SaveDocumentFixture.Put(Protocol.Json.JsonNode.Parse("{\"completed_count\":1,\"progress\":0}")!, "challenges", "shield_test_items");
            level.m_ChallengeRewardedOnCompletion.Add(challenge);
        });
        // The count is what the player holds.
        if (withChallenge) f.Player.Inventory!.AddItem(challenge.m_ItemType, progress);
        Assert.Equal(expected, ((Label)f.HUDElement("LA_DataBlocks")).Text);
        if (!withChallenge) return;
        // One more item checks that the label follows the inventory: 2 becomes 3 for the open
        // challenge, while the completed one stays at its target.
        f.Player.Inventory!.AddItem(challenge.m_ItemType, 1);
        Assert.Equal(completed > 0 ? "5/5" : "3/5", ((Label)f.HUDElement("LA_DataBlocks")).Text);
    }

    [Fact]
    public void A_forced_hide_takes_the_hud_away_and_a_forced_show_brings_it_back_with_the_checkpoint_block()
    {
        using var f = new LevelScreenFixture("c1_l2");
        var forcer = new GameObject("Forcer").AddComponent<ForceShowHUD>();
        forcer.ForceHide();
        f.Host.Step(2);
        Assert.False(f.HUD.IsActivated);
        // The hook is static and outlives the fixture, so the finally block clears it even when a
        // check fails.
        ForceShowHUD.s_IsLevelTesting = () => true; // a test run shows it at once
        try
        {
            forcer.ForceShow();
            f.Host.Step(2);
            Assert.True(f.HUD.IsActivated);
            Assert.False(f.HUDElement(HUDUIController.s_CheckpointBlockName).ClassListContains(Hidden));
            Assert.True(f.HUDElement(HUDUIController.s_LabelContainerName).ClassListContains(Hidden));
        }
        finally { ForceShowHUD.s_IsLevelTesting = null; }
    }
}
