/*
 * Runs a loaded level in LevelScreenFixture and leaves it or returns to it by way of the pause
 * page. Escape opens the page and pauses the LevelDirector, and a second press closes it and gives
 * the input back. From the page the main menu either opens over the level, which stays alive, or
 * replaces it after quitting or an account claim. Scene changes need frames, so tests wait for
 * them with StepUntil and a limit.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.UI;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Screens;

/// <summary>The pause page and the quit button in a loaded level.</summary>
public sealed class PauseTests
{
    [Fact]
    public void Escape_pauses_and_resumes_once_each_and_a_second_show_raises_nothing()
    {
        using var f = new LevelScreenFixture("c1_l2");
        int paused = 0, resumed = 0;
        PauseMenuUIController.OnGamePausedEvent += () => paused++;
        PauseMenuUIController.OnGameResumedEvent += () => resumed++;
        f.Tap(Key.Escape);
        Assert.True(f.Pause.IsActivated);
        Assert.True(f.Director.IsLevelPaused);
        Assert.False(f.Turns.HasPlayerInput(false));
        // The page is already open, so showing it again must not count as a second pause: the
        // counters stay at (1, 0).
        f.Menu.OpenMenu(f.Pause);
        Assert.Equal((1, 0), (paused, resumed));
        f.Tap(Key.Escape);
        Assert.False(f.Pause.IsActivated);
        Assert.Same(f.HUD, f.Menu.CurrentOpenUIController);
        Assert.Equal((1, 1), (paused, resumed));
        Assert.False(f.Director.IsLevelPaused);
        Assert.True(f.Host.StepUntil(f.CanAct, 60), "the player did not get the input back");
    }

    [Fact]
    public void An_event_level_never_shows_the_pause_checkpoint_block()
    {
        // The callback changes the level's mode before it is played, so the page meets an event
        // level the first time it opens.
        using var f = new LevelScreenFixture("c1_l2", level => level.m_GameMode = GameMode.EventLevel);
        f.Tap(Key.Escape);
        Assert.True(f.Pause.IsActivated);
        Assert.Equal(DisplayStyle.None, f.Pause.CheckpointBlock!.ResolvedStyle.Display);
    }

    [Fact]
    public void The_main_menu_opens_over_the_paused_level_and_closing_it_brings_the_hud_back()
    {
        using var f = new LevelScreenFixture("c1_l2");
        f.Tap(Key.Escape);
        f.Pause.OpenMainMenuScene();
        Assert.True(f.Host.StepUntil(() => SceneLoader.IsSceneLoaded(StartupScenes.MainMenuKids), 600), "the main menu did not open");
        // While the main menu is up, the level's own menu is inactive and hidden, but the
        // LevelDirector still exists. That is what makes going back possible without loading the
        // level again.
        Assert.False(f.Menu.m_Active);
        Assert.Equal(DisplayStyle.None, f.Menu.Root!.Style.Display);
        Assert.NotNull(LevelDirector.Instance);
        f.Scenes.GoBackToGameFromMainMenu();
        Assert.True(f.Host.StepUntil(() => !SceneLoader.IsSceneLoaded(StartupScenes.MainMenuKids), 600));
        Assert.True(f.Menu.m_Active);
        Assert.Same(f.HUD, f.Menu.CurrentOpenUIController);
        // The way back ends at the HUD and not at the pause page the player left from, so the
        // level goes on by itself.
        Assert.False(f.Pause.IsActivated);
        Assert.True(f.Host.StepUntil(f.CanAct, 120), "the level did not go on");
    }

    [Fact]
    public void After_an_account_claim_the_main_menu_button_saves_and_restarts_from_the_global_scene()
    {
        using var f = new LevelScreenFixture("c1_l2");
        bool restarted = false;
        // Takes over the building of the global scene with a mere flag, so the restart can be seen
        // without starting the whole game again.
        SceneManager.Current.AddBuilder(StartupScenes.GlobalStarter, _ => restarted = true);
        int saves = 0;
        SaveGameManager.PreSaveToDiskEvent += () => saves++;
        f.Scenes.m_ReloadGameOnGoToMainMenu = true;
        f.Tap(Key.Escape);
        f.Pause.OpenMainMenuScene();
        // Read before another frame has run: the save happens inside the call, ahead of the
        // restart, which needs frames.
        Assert.Equal(1, saves);
        Assert.True(f.Host.StepUntil(() => restarted, 120), "the game did not restart");
    }

    [Fact]
    public void No_to_quitting_changes_nothing_and_yes_ends_the_level_with_quit_for_the_main_menu()
    {
        using var f = new LevelScreenFixture("c1_l2");
        var ends = new List<LevelDirector.LevelEndReason>();
        f.Director.OnLevelEndEvent += ends.Add;
        f.Tap(Key.Escape);
        var quit = f.Pause.GetComponent<InGameQuitButtonUI>()!;
        quit.Click();
        var popup = Assert.Single(f.Popups);
        Assert.Equal(PopupSystem.PopupType.YesNo, popup.PopupType);
        Assert.Equal(LevelScreenFixture.Text(InGameQuitButtonUI.s_TitleLID), popup.Title);
        // The popup has no callback for No, so answering No amounts to calling nothing. The second
        // that follows must leave the level, the page and the scenes as they are.
        Assert.Null(popup.CancelCallback);
        f.Host.StepSeconds(1f);
        Assert.Empty(ends);
        Assert.True(f.Pause.IsActivated);
        Assert.False(SceneLoader.IsSceneLoaded(StartupScenes.MainMenuKids));

        // Calls what Yes would call. The end reason arrives within the call; the scenes follow
        // later, and here the level must be gone as well as the menu loaded.
        popup.OkCallback!();
        Assert.Equal(new[] { LevelDirector.LevelEndReason.Quit }, ends);
        Assert.True(f.Host.StepUntil(() => SceneLoader.IsSceneLoaded(StartupScenes.MainMenuKids) && LevelDirector.Instance == null, 600));
    }
}
