using System.Diagnostics;
using Engine.Runtime;

namespace Nimbrel.App;

/// <summary>Where the game's own start-up stands, as the window run paces its frames by it.</summary>
internal static class StartupRoad
{
    /// <summary>Longest the start-up runs without the frame-rate cap: a road stuck at a popup must not spin.</summary>
    public static readonly TimeSpan UncappedAtMost = TimeSpan.FromSeconds(5);

    /// <summary>"account menu" or "main menu" once either is loaded, else null.</summary>
    public static string? MenuReached(World world)
    {
        var scenes = world.SceneManager;
        return scenes.GetSceneByName(Nimbrel.Flow.StartupScenes.AccountMenu) != null ? "account menu"
            : scenes.GetSceneByName(Nimbrel.Flow.StartupScenes.MainMenuKids) != null ? "main menu" : null;
    }

    /// <summary>True once the splash is hidden (or there is none): what is under it is seen.</summary>
    public static bool SplashGone() => Nimbrel.Flow.SplashScreenUI.Instance is not { IsShown: true };

    /// <summary>
    /// True until a menu is seen, <see cref="UncappedAtMost"/> has passed or <paramref name="onRoad"/> answers false
    /// (the damaged-content page is no road); once false, false for good.
    /// </summary>
    public static Func<bool> UncappedUntilMenu(World world, Func<bool> onRoad)
    {
        var clock = Stopwatch.StartNew();
        bool over = false;
        return () => !(over |= !onRoad() || (MenuReached(world) != null && SplashGone()) || clock.Elapsed > UncappedAtMost);
    }
}
