/*
 * Checks the geometry of the editor's view: the bounds of the editable area, panning and zooming
 * with CustomLevelCameraManager, the lines of LevelMakerGrid and the ground pick of
 * LevelMakerClickOverlayManager. Most tests open a new level through EditorFixture, feed the
 * virtual mouse or keys and step frames so that the input is processed. A tile is 4 units wide and
 * centred on a multiple of 4, and 60 steps make a second; most expected numbers follow from these.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The editable area's bounds, the editor camera's drag and zoom, the grid and the tile pick.</summary>
public sealed class EditorCameraTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up on each use, because the manager exists only once a scene or test has made one.
    /// The name hides the engine's Camera type here, so the tests write that one in full.
    /// </summary>
    private CustomLevelCameraManager Camera => CustomLevelCameraManager.Instance!;

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>
    /// The span is parts times tiles times 4 units: 2 * 9 * 4 = 72, from -34 to 38, and 3 * 9 * 4 =
    /// 108, from -54 to 54. An even tile count has no middle tile, so those bounds sit 2 units off
    /// symmetry and the edges still fall between tiles centred on multiples of 4.
    /// </summary>
    [Theory]
    [InlineData(2, 9, -34f, 38f)]
    [InlineData(3, 9, -54f, 54f)]
    public void The_bounds_follow_the_level_parts(int parts, int tiles, float min, float max)
    {
        var grid = new LevelMakerGridSettings { m_AmountOfLevelParts1D = parts, m_LevelpartBlockAmount = tiles };
        Assert.Equal((new Vector2(min), new Vector2(max)), (grid.LevelBoundsMin, grid.LevelBoundsMax));
    }

    /// <summary>
    /// A new level spans -34 to 38 on both axes. The third case is exactly on a corner and counts
    /// as inside, while half a unit beyond the edge does not.
    /// </summary>
    [Theory]
    [InlineData(36f, 0f, true)]
    [InlineData(40f, 0f, false)]
    [InlineData(-34f, 38f, true)]
    [InlineData(0f, -34.5f, false)]
    public void A_location_is_in_bounds_with_the_bounds_included(float x, float z, bool inside)
    {
        f.OpenNew();
        Assert.Equal(inside, f.Session.IsTileLocationInBounds(x, z));
    }

    [Fact]
    public void Dragging_keeps_the_grabbed_point_under_the_pointer_raises_the_move_event_along_z_and_stops_at_the_edge()
    {
        f.OpenNew();
        var rig = Camera.MovingTransform;
        var start = rig.Position;
        int moves = 0;
        Camera.OnCameraMoveEvent += () => moves++;
        // The ground point under the pointer is taken before the drag, to be compared with the
        // point under the moved pointer afterwards.
        Assert.True(Camera.GroundHit(Centre, out var grabbed));

        f.Input.PointerMoved(Centre);
        f.Input.MouseButtonDown(MouseButton.Left);
        // The press gets a frame of its own, so the grab begins at the centre and not at the moved
        // position.
        f.Host.Step();
        f.Input.PointerMoved(Centre + new Vector2(0, -60));
        f.Host.Step(2);
        Assert.True(rig.Position.Z > start.Z + 0.5f, "a drag down the screen pans north");
        Assert.Equal(start.X, rig.Position.X, 3);
        Assert.True(moves > 0, "a step along z moves the view, so the menus hear of it");
        Assert.True(Camera.GroundHit(Centre + new Vector2(0, -60), out var under));
        // Compared to one decimal only.
        Assert.Equal(grabbed.Z, under.Z, 1);

        // Far past the north edge the view stays where it is and the grab starts afresh.
        for (int i = 0; i < 40; i++)
        {
            // The offset runs from -60 to -340 and jumps back, five times over, so the drag keeps
            // pushing towards the edge with sudden reversals between.
            f.Input.PointerMoved(Centre + new Vector2(0, -60 - 40 * (i % 8)));
            f.Host.Step();
        }
        Assert.True(Camera.GroundHit(Centre, out var centre));
        // The limit applies to the ground point at the centre of the screen, not to the position
        // of the camera rig.
        Assert.True(f.Session.IsTileLocationInBounds(centre.X, centre.Z), $"the centre left the area at {centre}");
        f.Input.MouseButtonUp(MouseButton.Left);
        f.Host.Step();
        Assert.False(Camera.IsDragging);
    }

    [Fact]
    public void Z_blends_to_the_far_view_in_three_tenths_of_a_second_where_a_drag_does_not_pan()
    {
        f.OpenNew();
        var mixing = Camera.MixingCamera!;
        var far = mixing.ChildCameras[1];
        // Child 0 is the near view and child 1 the far one; the weights say which of them the main
        // camera follows.
        Assert.Equal((1f, 0f), (mixing.GetWeight(0), mixing.GetWeight(1)));
        f.Input.Press(Key.Z);
        f.Host.Step();
        f.Input.Release(Key.Z);
        Assert.True(Camera.IsZoomedOut);
        // Thirty steps are half a second, past the 0.3 s blend, so the weights must have reached
        // exactly 0 and 1.
        f.Host.Step(30);
        Assert.Equal((0f, 1f), (mixing.GetWeight(0), mixing.GetWeight(1)));
        Assert.Equal(far.StatePosition.Y, Engine.Rendering.Camera.Main!.Transform.Position.Y, 2);
        // Halfway through the time, 0.15 of 0.3 s, the easing is also halfway.
        Assert.Equal(0.5f, CustomLevelCameraManager.Ease(0.15f, 0.3f), 4);

        var before = Camera.MovingTransform.Position;
        f.Input.PointerMoved(Centre);
        f.Input.MouseButtonDown(MouseButton.Left);
        f.Host.Step();
        f.Input.PointerMoved(Centre + new Vector2(80, 80));
        f.Host.Step(2);
        f.Input.MouseButtonUp(MouseButton.Left);
        // An exact comparison: while zoomed out, the drag may not shift the rig at all.
        Assert.Equal(before, Camera.MovingTransform.Position);

        // Test play zooms back in.
        f.Session.StartPlayMode();
        f.Host.Step(30);
        Assert.False(Camera.IsZoomedOut);
        Assert.Equal((1f, 0f), (mixing.GetWeight(0), mixing.GetWeight(1)));
    }

    [Fact]
    public void The_grid_has_a_line_per_part_edge_each_way_a_line_per_tile_edge_and_four_borders()
    {
        f.OpenNew();
        var grid = GameObject.FindObjectsOfType<LevelMakerGrid>().Single();
        // The pieces are read in creation order: first three lines that differ in x, then three
        // that differ in z. Each is centred at 2, the middle of -34 and 38, which is also the edge
        // between the two parts.
        var lines = grid.Pieces.Where(p => p.Name == "Grid Line").Select(p => p.Transform.Position).ToList();
        // On the edges between the level parts and at the bounds, each spanning the area.
        Assert.Equal(new[] { (-34f, 2f), (2f, 2f), (38f, 2f) }, lines.Take(3).Select(p => (p.X, p.Z)));
        Assert.Equal(new[] { (2f, -34f), (2f, 2f), (2f, 38f) }, lines.Skip(3).Select(p => (p.X, p.Z)));
        // Every tile edge inside the bounds, beneath the tiles.
        var tileLines = grid.Pieces.Where(p => p.Name == "Tile Line").Select(p => p.Transform.Position).ToList();
        // Eighteen tiles have 19 edges, from -34 to -34 + 4 * 18 = 38.
        var edges = Enumerable.Range(0, 19).Select(i => -34f + 4 * i).ToList();
        // Tile lines are made in pairs, so even indexes hold the x edges and odd indexes the z
        // edges.
        Assert.Equal(edges, tileLines.Where((_, i) => i % 2 == 0).Select(p => p.X));
        Assert.Equal(edges, tileLines.Where((_, i) => i % 2 == 1).Select(p => p.Z));
        Assert.All(tileLines, p => Assert.True(p.Y < 0f));
        var borders = grid.Pieces.Where(p => p.Name == "Grid Border").Select(p => (p.Transform.Position.X, p.Transform.Position.Z)).ToList();
        Assert.Equal(new[] { (-34f, 0f), (38f, 0f), (0f, -34f), (0f, 38f) }, borders);
    }

    [Fact]
    public void A_tile_pick_answers_the_tile_none_for_empty_or_outside_cells_and_a_long_press_is_no_tap()
    {
        f.OpenNew();
        var tile = f.PlaceTile(0, 0);
        var overlay = LevelMakerClickOverlayManager.Instance!;
        var main = Engine.Rendering.Camera.Main!;
        // Projects a ground point to the screen, so each tap can be written as a place in the
        // level.
        Vector2 At(Vector3 p) { var s = main.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }

        var answers = new List<LevelMakerNode?>();
        overlay.StartOverlay(n => answers.Add(n), false);
        // Half a unit off centre is still on the tile, which covers -2 to 2 on both axes.
        overlay.Tap(At(new Vector3(0.5f, 0, -0.5f)));
        overlay.StartOverlay(n => answers.Add(n), false);
        // x = 8 is an empty cell inside the bounds, and -36 below is past the edge at -34. Both
        // answer null, so the caller hears back from every tap.
        overlay.Tap(At(new Vector3(8, 0, 0)));
        overlay.StartOverlay(n => answers.Add(n), false);
        overlay.Tap(At(new Vector3(-36, 0, 0)));
        Assert.Equal(new LevelMakerNode?[] { tile, null, null }, answers);
        Assert.False(overlay.IsOpen);

        var positions = new List<Vector3>();
        // This overload answers with a position. Without a ground hit it still calls back, with
        // the zero vector.
        overlay.StartOverlay(p => positions.Add(p), false);
        overlay.Tap(new Vector2(Screen.Width / 2f, Screen.Height * 10f)); // far above the horizon: the ray misses the ground
        Assert.Equal(new[] { Vector3.Zero }, positions);

        overlay.StartOverlay(n => answers.Add(n), false);
        f.Input.PointerMoved(At(Vector3.Zero));
        f.Input.MouseButtonDown(MouseButton.Left);
        f.Host.Step();
        f.Host.Step(18); // 0.3 s held
        // After a hold of 0.3 s the click is ignored: the overlay stays open and the count stays
        // at the three earlier answers.
        overlay.OverlayButtonClick();
        Assert.True(overlay.IsOpen);
        Assert.Equal(3, answers.Count);
    }

    [Fact]
    public void In_a_community_level_the_view_starts_on_the_level_part_nearest_the_player()
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(2, 30, -24);
        var camera = go.AddComponent<CustomLevelCameraManager>();
        f.Host.Step();
        var player = new GameObject("Player").AddComponent<Player>();
        player.Transform.Position = new Vector3(50, 0, -20);
        // The view moves by a whole part, 9 * 4 = 36 units, on each axis: 2 + 36 = 38 and -24 - 36
        // = -60. The height of 30 is kept, and without a player the camera's own position is the
        // answer.
        Assert.Equal(new Vector3(38, 30, -60), camera.StartViewFor(player));
        Assert.Equal(new Vector3(2, 30, -24), camera.StartViewFor(null));
    }
}
