/*
 * Wins c1_l1 by walking to its exit and checks the page that follows: shield cards, glares, menu,
 * sounds and level number. Win does the shared work and returns on the frame the page is first
 * seen active, so the times in the tests count from there. It puts the test's challenges into the
 * level before loading, and further changes to the page or the options are made before the walk.
 * The class-quest test walks by itself, since its level ends on another page.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Screens;

/// <summary>The level-complete page after a won level, timed on the headless clock.</summary>
public sealed class LevelCompleteTests
{
    /// <summary>
    /// Turns a count of host steps into seconds, so it has to match the length of one headless
    /// step.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Initialize comes before the completion. The number is just compared with zero: 2 would
    /// complete the challenge once, like 1.
    /// </summary>
    private static ChallengeTypeDefinition Challenge(string name, int completed = 0)
    {
        var c = new ChallengeTypeDefinition { m_DatabaseToken = name, m_NameLocalizationID = "SHIELD_C1_L3_VICTORY_NAME" };
        c.Initialize();
        if (completed > 0) c.CompleteChallenge();
        return c;
    }

    /// <summary>c1_l1 with these challenges, won by walking to its exit; the screen's start delay is taken away.</summary>
    /// <summary>The challenges are made once the fixture's world exists: their events belong to it.</summary>
    private static LevelScreenFixture Win(Func<IReadOnlyList<ChallengeTypeDefinition>> challenges, Action<LevelScreenFixture>? beforeTheWin = null,
        Action<LevelDataDefinition>? edit = null, Func<ChallengeTypeDefinition>? wonAtTheExit = null)
    {
        var f = new LevelScreenFixture("c1_l1", level =>
        {
            level.m_ChallengeRewardedOnCompletion.Clear();
            level.m_ChallengeRewardedOnCompletion.AddRange(challenges());
            edit?.Invoke(level);
        });
        // Set after loading, because the page exists from then on, and before the walk, so that
        // the shields' times start when the page opens.
        f.Complete.m_StartDelay = 0;
        if (wonAtTheExit != null)
        {
            // Called after the fixture is built, since the tests return a variable that the
            // challenges callback fills during loading. Completing it in the victory event makes
            // it a shield won in this run, not one owned from the start.
            var won = wonAtTheExit();
            f.Director.LevelEndVictoryEvent += () => won.CompleteChallenge();
        }
        beforeTheWin?.Invoke(f);
        f.Walk(Key.D, Key.D, Key.W);
        // The last step onto the exit, watched frame by frame: the test's clock starts as the page opens.
        Assert.True(f.Host.StepUntil(f.CanAct, 600));
        // Pressed by hand because Walk ends with a 0.6 s wait, which would run past the first pop
        // at 0.4 s.
        f.Input.Press(Key.D);
        f.Host.Step();
        f.Input.Release(Key.D);
        Assert.True(f.Host.StepUntil(() => f.Complete.IsActivated, 300), "the level-complete page did not open");
        return f;
    }

    private static VisualElement Card(LevelScreenFixture f, ChallengeTypeDefinition c) => f.Complete.ShieldsRow!.Q(LevelCompleteUIController.s_CardPrefix + c.DatabaseToken)!;

    /// <summary>
    /// Looks at the element's own style, so a missing element or a display that was never set to
    /// Flex counts as not shown.
    /// </summary>
    private static bool Shown(VisualElement? e) => e != null && e.Style.Display == DisplayStyle.Flex;

    [Fact]
    public void Three_shields_pop_at_0_4_0_8_and_1_2_seconds_with_glares_only_on_the_one_won_now_and_the_menu_at_1_2()
    {
        ChallengeTypeDefinition before = null!, now = null!, never = null!;
        using var f = Win(() => new[] { before = Challenge("shield_before", completed: 1), now = Challenge("shield_now"), never = Challenge("shield_never") },
            wonAtTheExit: () => now);
        var popped = new Dictionary<string, float>();
        float menuAt = -1;
        // 120 frames make 2 s, enough for the last pop at 1.2 s.
        for (int frame = 1; frame <= 120; frame++)
        {
            f.Host.Step();
            float t = frame * Frame;
            foreach (var c in new[] { before, now, never })
            {
                var card = f.Complete.ShieldsRow!.Q(LevelCompleteUIController.s_CardPrefix + c.DatabaseToken);
                // The card may not exist yet in the early frames. The first frame showing either
                // the won or the empty shield is kept, and later frames do not overwrite it.
                if (card != null && !popped.ContainsKey(c.DatabaseToken) && (Shown(card.Q("BU_Shield")) || Shown(card.Q("BU_Empty")))) popped[c.DatabaseToken] = t;
            }
            if (menuAt < 0 && !f.Complete.MenuBlock!.ClassListContains(LevelCompleteUIController.s_ShowAfterShieldsClassName)) menuAt = t;
        }
        Assert.Equal(new[] { "shield_before", "shield_now", "shield_never" }, f.Complete.ShieldsRow!.Children().Select(c => c.Name[LevelCompleteUIController.s_CardPrefix.Length..]));
        // The window allows less than one frame early and about three and a half frames late,
        // since 0.06 s at 60 steps a second is 3.6 steps.
        Assert.InRange(popped["shield_before"], 0.4f - 0.01f, 0.4f + 0.06f);
        Assert.InRange(popped["shield_now"], 0.8f - 0.01f, 0.8f + 0.06f);
        Assert.InRange(popped["shield_never"], 1.2f - 0.01f, 1.2f + 0.06f);
        Assert.InRange(menuAt, 1.2f - 0.01f, 1.2f + 0.06f);
        Assert.True(Shown(Card(f, before).Q("BU_Shield")) && Shown(Card(f, now).Q("BU_Shield")) && Shown(Card(f, never).Q("BU_Empty")));
        Assert.False(Shown(Card(f, never).Q("BU_Shield")));
        Assert.False(Shown(Card(f, before).Q("VE_Glare_A")));
        Assert.True(Shown(Card(f, now).Q("VE_Glare_A")) && Shown(Card(f, now).Q("VE_Glare_B")));
        Assert.False(Shown(Card(f, never).Q("VE_Glare_A")));
        Assert.True(Shown(f.Complete.NewShieldHeading));
        // The glares turn opposite ways, and go on past their first turn.
        f.Host.StepSeconds(3.2f);
        var a = Card(f, now).Q("VE_Glare_A")!.Style.Rotate ?? 0;
        var b = Card(f, now).Q("VE_Glare_B")!.Style.Rotate ?? 0;
        // An angle that was never set reads as 0 and fails the first condition. The sum near zero
        // shows that both turn at the same speed in opposite directions.
        Assert.True(a > 0 && a < 360 && Math.Abs(a + b) < 0.01f, $"glares at {a} and {b}");
        Assert.Equal("1", ((Label)f.Complete.PageRoot!.Q("LA_LevelIndex")!).Text);
        Assert.Equal(DisplayStyle.Flex, f.Complete.PageRoot!.Q("BU_NextLevel")!.ResolvedStyle.Display);
    }

    [Fact]
    public void With_cheats_on_every_shield_pops_new_but_the_information_panel_tells_the_truth()
    {
        ChallengeTypeDefinition never = null!;
        // Cheats go on after the level has loaded and before the win, so they are in force when
        // the page builds its cards.
        using var f = Win(() => new[] { never = Challenge("shield_never") }, _ => OptionsSaveData.ToggleCheats(true));
        try
        {
            f.Host.StepSeconds(1f);
            var card = Card(f, never);
            Assert.True(Shown(card.Q("BU_Shield")));
            Assert.True(Shown(card.Q("VE_Glare_A")));
            Assert.True(Shown(f.Complete.NewShieldHeading));
            // The challenge itself was never completed, so the panel shows the locked sprite
            // although the card popped as won.
            f.Complete.ActivateShieldInformationScreen(never);
            Assert.True(Shown(f.Complete.ShieldInformation));
            Assert.Same(f.Complete.m_lockedShieldSprite, f.Complete.ShieldInformation!.Q("VE_Shield")!.Style.BackgroundImage!.Asset);
            f.Complete.CloseShieldInformation();
            Assert.False(Shown(f.Complete.ShieldInformation));
        }
        finally { OptionsSaveData.ToggleCheats(false); }
    }

    [Theory]
    [InlineData(GameMode.EventLevel)]
    public void An_event_level_is_numbered_X_and_has_no_next_level(GameMode mode)
    {
        using var f = Win(Array.Empty<ChallengeTypeDefinition>, edit: level => level.m_GameMode = mode);
        Assert.Equal("X", ((Label)f.Complete.PageRoot!.Q("LA_LevelIndex")!).Text);
        Assert.Equal(DisplayStyle.None, f.Complete.PageRoot!.Q("BU_NextLevel")!.Style.Display);
    }

    [Fact]
    public void A_class_quest_ends_on_its_reward_code_page_instead_of_the_level_complete_screen()
    {
        // Win cannot be used here: it sets a field on the level-complete page and waits for that
        // page, and this mode has none, as the last check shows.
        using var f = new LevelScreenFixture("c1_l1", level => level.m_GameMode = GameMode.ClassQuest);
        f.Walk(Key.D, Key.D, Key.W, Key.D);
        var page = LevelScreenFixture.Find<Nimbrel.Progression.ClassquestCompleteUIController>();
        Assert.NotNull(page);
        Assert.True(f.Host.StepUntil(() => page.IsActivated, 300), "the class quest's page did not open");
        Assert.Null(LevelScreenFixture.Find<LevelCompleteUIController>());
    }

    [Fact]
    public void Four_won_shields_with_two_pop_sounds_play_the_first_then_the_second_three_times()
    {
        var clips = new[] { new AudioClip("pop_one", new short[22050], 22050), new AudioClip("pop_two", new short[22050], 22050) };
        using var f = Win(() => Enumerable.Range(1, 4).Select(i => Challenge("shield_won_" + i, completed: 1)).ToArray(), fixture =>
        {
            // An audio player that already exists is kept; otherwise one is made on a mixer with
            // an SFX group.
            if (AudioPlayer.Instance == null)
            {
                var mixer = new AudioMixer();
                mixer.AddGroup("SFX", null);
                AudioSetup.CreateAudioPlayer(mixer);
            }
            // The page's own pop sounds are replaced, so the order of plays depends on these two
            // clips alone.
            fixture.Complete.m_ShieldUnlockedPopAudio.Clear();
            fixture.Complete.m_ShieldUnlockedPopAudio.Add(SoundEffectTypeDefinition.Create("one", clips[0]));
            fixture.Complete.m_ShieldUnlockedPopAudio.Add(SoundEffectTypeDefinition.Create("two", clips[1]));
        });
        // Four pops 0.4 s apart end at 1.6 s, inside these two seconds.
        f.Host.StepSeconds(2f);
        var journal = ((NullAudioBackend)AudioSystem.Instance.Backend).Journal;
        // Keeps play events whose clip name has the test's prefix, so other sounds of the level do
        // not disturb the order.
        var pops = journal.Where(e => e.Event == "play" && e.Clip.StartsWith("pop_", StringComparison.Ordinal)).Select(e => e.Clip);
        // Shields 1 and 2 take clips 1 and 2; shields 3 and 4 find no further clip and repeat the
        // last one.
        Assert.Equal(new[] { "pop_one", "pop_two", "pop_two", "pop_two" }, pops);
    }

    [Fact]
    public void Opening_again_removes_the_old_cards_before_the_new_ones_come()
    {
        using var f = Win(() => new[] { Challenge("shield_a", completed: 1), Challenge("shield_b") });
        f.Host.StepSeconds(1f);
        Assert.Equal(2, f.Complete.ShieldsRow!.ChildCount);
        // No frame runs between this call and the count of zero, so the old cards must go within
        // the call itself. The new ones come while the clock runs.
        f.Complete.OnLevelComplete();
        Assert.Equal(0, f.Complete.ShieldsRow!.ChildCount);
        f.Host.StepSeconds(1f);
        Assert.Equal(new[] { "Shield_shield_a", "Shield_shield_b" }, f.Complete.ShieldsRow!.Children().Select(c => c.Name));
    }

    [Fact]
    public void A_level_without_challenges_shows_its_menu_at_once()
    {
        using var f = Win(Array.Empty<ChallengeTypeDefinition>);
        // Three frames are 0.05 s, far short of the 0.4 s at which a first shield would pop.
        f.Host.Step(3);
        Assert.False(f.Complete.MenuBlock!.ClassListContains(LevelCompleteUIController.s_ShowAfterShieldsClassName));
        Assert.Equal(0, f.Complete.ShieldsRow!.ChildCount);
    }

    [Fact]
    public void Start_states_of_another_length_give_no_cards_and_keep_the_menu_hidden()
    {
        Engine.Runtime.CapturingLogSink? log = null;
        using var f = Win(() => new[] { Challenge("shield_one") }, fixture =>
        {
            // Added after the level has loaded with one challenge, so the list is now longer than
            // the start states taken from it.
            fixture.Level.m_ChallengeRewardedOnCompletion.Add(Challenge("shield_added_by_a_cheat"));
            // Capture starts before the walk, so a warning written while the page opens is caught
            // as well.
            log = Log.Capture();
        });
        using (log)
        {
            f.Host.StepSeconds(1f);
            Assert.Equal(0, f.Complete.ShieldsRow!.ChildCount);
            Assert.True(f.Complete.MenuBlock!.ClassListContains(LevelCompleteUIController.s_ShowAfterShieldsClassName));
            Assert.Contains(log!.OfLevel(LogLevel.Warning), e => e.Text.StartsWith("Ending levels using cheats disrupts", StringComparison.Ordinal));
        }
    }
}
