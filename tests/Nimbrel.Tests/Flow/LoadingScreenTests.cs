/*
 * Tests the widgets of the loading scene, the loading panel and a development button that sets a
 * static flag. Rig creates a host and a scene manager, sets the current level, loads the loading
 * scene additively and steps once so that its widgets come up. Widget then finds them by component
 * type, and the tests compare their state with the level or with the values they were authored
 * with.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Flow;

namespace Nimbrel.Tests.Flow;

public class LoadingScreenTests
{
    /// <summary>
    /// Runs once before the first test, because Rig loads the loading scene by its key and needs
    /// the scenes registered by then.
    /// </summary>
    static LoadingScreenTests() => SceneFlowScenes.Register();

    private static (HeadlessHost Host, GameSceneManager Scenes) Rig(LevelDataDefinition? level)
    {
        var host = new HeadlessHost();
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        // Set before the scene is loaded, so the level is already in place when the widgets come
        // up. Null stands for having no level.
        scenes.CurrentLevel = level;
        SceneManager.Current.LoadScene(GameSceneManager.LoadingSceneKey, LoadSceneMode.Additive);
        host.Step();
        return (host, scenes);
    }

    private static T Widget<T>() where T : Component
        => SceneManager.Current.AllObjects(true).Select(o => o.GetComponent<T>()).First(c => c != null)!;

    [Fact]
    public void Without_a_current_level_the_widgets_stay_as_authored()
    {
        Rig(null);
        Assert.Equal("", Widget<LoadingScreenLevelNameUI>().m_Text!.Text);
        Assert.Null(Widget<LoadingScreenBackgroundUI>().m_Image!.OverrideSprite);
        // The bar's right edge is offset by minus its whole width, which is an empty bar; a full
        // one has offset 0, as the progress test shows. The 3 is the number of decimals compared.
        Assert.Equal(LoadingScene.BarWidth, -LoadingScreenProgressBarUI.RightOffset(Widget<LoadingScreenProgressBarUI>().m_Bar!), 3);
    }

    [Fact]
    public void A_level_shows_its_name_and_picture_and_a_level_without_picture_keeps_the_authored_one()
    {
        var level = new LevelDataDefinition { m_LevelNameLocalizationID = "UI_LEVELUI_NEXT_LEVEL", m_LoadingBackground = FlatPicture.FromHex("#F0E442", "sun") };
        Rig(level);
        Assert.Equal(Quillon.Localization.LocalizationManager.GetText("UI_LEVELUI_NEXT_LEVEL"), Widget<LoadingScreenLevelNameUI>().m_Text!.Text);
        Assert.Same(level.LoadingBackground, Widget<LoadingScreenBackgroundUI>().m_Image!.OverrideSprite);

        Rig(new LevelDataDefinition());
        Assert.Null(Widget<LoadingScreenBackgroundUI>().m_Image!.OverrideSprite);
    }

    [Fact]
    public void The_loader_bar_fills_with_the_top_load_and_never_moves_back()
    {
        var (host, scenes) = Rig(new LevelDataDefinition());
        var bar = Widget<LoadingScreenProgressBarUI>();
        SceneManager.RegisterBuilder("SCN_LoadingTestScene", _ => { });
        var reference = new AssetReference("SCN_LoadingTestScene");
        scenes.SceneLoader!.LoadSceneFromCatalog("SCN_LoadingTestScene", reference, LoadSceneMode.Additive, true, true, false);
        host.Step(3);
        Assert.Equal(1f, bar.Fill);
        Assert.Equal(0f, LoadingScreenProgressBarUI.RightOffset(bar.m_Bar!), 3);
        // Unloading and loading again starts a second load. After a single step the bar must still
        // be at 1, so it does not follow the new load back down.
        scenes.SceneLoader.UnloadScenes();
        scenes.SceneLoader.LoadSceneFromCatalog("SCN_LoadingTestScene", reference, LoadSceneMode.Additive, true, true, false);
        host.Step();
        Assert.Equal(1f, bar.Fill);
    }

    [Fact]
    public void Activating_a_visible_panel_changes_nothing_and_progress_fills_the_bar()
    {
        Rig(new LevelDataDefinition());
        var screen = LoadingScreen.Instance!;
        var panel = screen.m_LoadingPanel!;
        Assert.False(panel.IsVisible);
        screen.Activate(true);
        Assert.True(panel.IsVisible);
        int opened = 0;
        // The listener is added after the first activation, so it counts only what the second one
        // causes. A count of 0 shows that a visible panel is not opened again.
        panel.OnOpen.AddListener(() => opened++);
        screen.Activate(true);
        Assert.Equal(0, opened);
        screen.SetProgress(0.5f);
        Assert.Equal(0.5f, screen.m_LoadingBar!.TargetDelta, 3);
    }

    [Fact]
    public void The_first_time_button_marks_a_first_play_session()
    {
        var host = new HeadlessHost();
        // The flag is static and would carry over into other tests, so its old value is put back
        // in the finally block.
        bool before = NimbrelPlayerSaveData.s_IsFirstPlaySession;
        try
        {
            new GameObject("dev").AddComponent<SetFirstTimeUserToTrue>().OnButtonFirstTimeUser();
            Assert.True(NimbrelPlayerSaveData.s_IsFirstPlaySession);
        }
        finally { NimbrelPlayerSaveData.s_IsFirstPlaySession = before; }
    }
}
