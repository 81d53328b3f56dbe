using Engine.Platform;

namespace Engine.Raylib.Tests.Window;

/// <summary>Campaign levels played from the menus look through their own camera, as when each is started alone.</summary>
[Collection(WindowCollection.Name)]
public class MenuLevelCameraWindowTests(WindowHarness window)
{
    // The exit's burst point hangs in front of its gate's inner panel, far from every level's start.
    private const string FarMark = "Victory Burst";

    /// <summary>Account menu, guest, main menu; a click the start-up's last page change swallowed is made again.</summary>
    private static (float X, float Y, Rgba32 Pixel) Seen(WindowSession app, string scene)
    {
        (float X, float Y, string Scene)? at = null;
        app.WaitUntil(() => (at = app.Project(FarMark)) is { } p && p.Scene == scene, $"{scene}'s camera did not become the live one");
        app.Frames(60);
        var p = app.Project(FarMark)!.Value;
        var shot = app.Shot();
        Assert.InRange(p.X, 0, app.Window.Width - 1);
        Assert.InRange(p.Y, 0, app.Window.Height - 1);
        return (p.X, p.Y, shot.GetPixel((int)p.X, (int)p.Y));
    }

    private static (float X, float Y, Rgba32 Pixel) Alone(WindowHarness window, string key, string scene)
    {
        using var app = window.Start(key);
        return Seen(app, scene);
    }

    private static void Same((float X, float Y, Rgba32 Pixel) alone, (float X, float Y, Rgba32 Pixel) menu, string level)
    {
        Assert.True(Math.Abs(alone.X - menu.X) < 2 && Math.Abs(alone.Y - menu.Y) < 2, $"{level}: the exit is drawn at {menu.X},{menu.Y} from the menu, at {alone.X},{alone.Y} alone");
        var (a, b) = (alone.Pixel, menu.Pixel);
        Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 30, $"{level}: the exit's pixel is {b} from the menu, {a} alone");
    }

    [SkippableFact]
    public void Levels_from_the_menu_show_their_exits_where_their_own_cameras_do_alone()
    {
        var first = Alone(window, "SCN_C1L1", "SCN_C1L1");
        var second = Alone(window, "SCN_C1L2", "SCN_C1L2");

        using var app = window.Start("SCN_GlobalScene");
        app.ToMainMenuAsGuest();
        app.ClickOn("BU_Play");
        Same(first, Seen(app, "SCN_C1L1"), "c1_l1");

        // The lessons on the road read and answered, the walk arrows carry the player on past each corner to the exit.
        FirstLevelRoad.Win(app);
        app.WaitUntil(() => app.Probe("BU_NextLevel") is { Height: > 0 }, "c1_l1 was not won");
        // The level's shields pay their rewards with a popup each, over the panel.
        app.PressOkOnPopups();
        app.Frames(30);
        app.ClickOn("BU_NextLevel");
        Same(second, Seen(app, "SCN_C1L2"), "c1_l2");
    }

    [SkippableFact]
    public void The_editor_opened_from_the_level_maker_page_pans_and_zooms_the_drawn_view()
    {
        using var app = window.Start("SCN_GlobalScene");
        app.ToMainMenuAsGuest();
        app.ClickOn("BU_LevelMaker");
        app.WaitUntil(() => app.Probe("BU_NewLevel") is { Height: > 0 }, "the level maker page has no new-level button");
        app.Frames(30);
        app.ClickOn("BU_NewLevel");
        app.WaitUntil(() => app.Probe("BU_Confirm") is { Height: > 0 }, "the new level was not asked about");
        app.ClickOn("BU_Confirm");
        // The level's origin, seen through the live camera, which must be the editor's.
        app.WaitUntil(() => app.Project("Checkpoint System") is { Scene: var scene } && scene.StartsWith("SCN_LevelEditor", StringComparison.Ordinal), "the editor's camera did not become the live one");
        app.Frames(60);
        var start = app.Project("Checkpoint System")!.Value;
        var before = app.Shot();

        app.Drag(app.Window.Width / 2f, app.Window.Height * 0.7f, app.Window.Width / 2f - 200, app.Window.Height * 0.7f);
        app.Frames(10);
        var panned = app.Project("Checkpoint System")!.Value;
        Assert.InRange(start.X - panned.X, 120f, 280f);

        app.Key("z");
        app.Frames(40);
        var zoomed = app.Project("Checkpoint System")!.Value;
        var after = app.Shot();
        Assert.True(Math.Abs(zoomed.X - panned.X) + Math.Abs(zoomed.Y - panned.Y) > 20, $"Z did not move the view: {panned} then {zoomed}");
        int changed = 0;
        for (int y = 0; y < before.Height; y += 8)
            for (int x = 0; x < before.Width; x += 8)
                if (!before.GetPixel(x, y).Equals(after.GetPixel(x, y))) changed++;
        // An empty level is mostly background: the grid's lines and the editable area's frame move.
        Assert.True(changed > 300, $"the drawn view barely changed ({changed} samples of every eighth pixel)");
    }
}
