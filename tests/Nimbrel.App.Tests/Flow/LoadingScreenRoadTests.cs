using System.Text.RegularExpressions;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;

namespace Nimbrel.App.Tests.Flow;

/// <summary>Level loads from the main menu and from a won level, frame by frame, as the window draws them.</summary>
public sealed class LoadingScreenRoadTests() : GameRoadTest("nimbrel-loading-")
{
    /// <summary>
    /// One letter per frame until the level plays alone: "P" while the scene played before is still there and no
    /// loading screen is up, "L" while the loading screen is shown, "B" once the level's scene is there under it,
    /// "V" for the level alone; a frame that shows none of them is "-".
    /// </summary>
    private static string Frames(HeadlessHost host, string before, string levelScene, out float lastFill)
    {
        var frames = new List<string>();
        lastFill = 0f;
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            var screen = LoadingScreen.Instance;
            bool shown = screen != null && EngineObject.IsAlive(screen) && screen.m_LoadingPanel is { IsVisible: true };
            bool level = Loaded(levelScene) && LevelDirector.Instance is { } d && EngineObject.IsAlive(d);
            if (shown) lastFill = screen!.m_LoadingBar!.m_TargetDelta;
            frames.Add(shown ? (level ? "B" : "L") : level ? "V" : Loaded(before) ? "P" : "-");
            if (frames[^1] == "V") break;
        }
        return string.Concat(frames);
    }

    private static void AssertOneScreenUntilTheLevelWasDrawn(string frames, float lastFill, string level)
    {
        // What was played before, then the screen alone, then the level drawn under it, then the level alone.
        Assert.Matches(new Regex("^P*L+B+V$"), frames);
        Assert.True(lastFill >= 0.999f, $"{level}: the bar went at {lastFill}");
    }

    [Fact]
    public void Each_level_load_shows_one_loading_screen_with_a_full_bar_until_a_frame_of_the_level_was_drawn()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        Find<Nimbrel.UI.MainMenuUIController>().OnButtonQuickPlay();
        AssertOneScreenUntilTheLevelWasDrawn(Frames(host, StartupScenes.MainMenuKids, "SCN_C1L1", out float fill), fill, "c1_l1");

        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true }, 300), "c1_l1 did not start");
        Walk(host, Key.D, Key.D, Key.W, Key.D);
        var ui = Find<LevelCompleteUIController>();
        Assert.True(host.StepUntil(() => ui.IsActivated, 300), "c1_l1 was not won");
        ui.NextLevelButton();
        AssertOneScreenUntilTheLevelWasDrawn(Frames(host, "SCN_C1L1", "SCN_C1L2", out fill), fill, "c1_l2");
    }
}
