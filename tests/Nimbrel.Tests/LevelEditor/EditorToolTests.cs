/*
 * Works the editor's tool bar, its placement tools and the menu for objects on a tile by virtual
 * pointer and keys, then checks the level in the builder. Open, Key, Drag and Tap are the shared
 * gestures, and they spread press, movement and release over frames because input is handled frame
 * by frame. Grid cells lie 4 world units apart, a spacing that Screen, TileAt and the expected
 * positions all rely on. The undo count serves as the measure of a gesture: a change stores one
 * snapshot and a refused or empty one stores none.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The editor's tools driven by virtual mouse and keys: tool bar, placement, the node-object menu and its tools.</summary>
public sealed class EditorToolTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    private ToolBar Bar => f.Session.m_ToolBar!;

    /// <summary>
    /// Loading has to be over before a tool is used, so the two frames and the check come first in
    /// the tests that call this.
    /// </summary>
    private void Open()
    {
        f.OpenNew();
        f.Host.Step(2);
        Assert.False(f.Session.IsLoading);
    }

    /// <summary>
    /// Turns a cell into screen pixels through the main camera: cell (2, 1) is world point (8, 0,
    /// 4). The result holds for the camera's present position, so it is computed anew for each
    /// pointer move.
    /// </summary>
    private static Vector2 Screen(int x, int z)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(x * 4, 0, z * 4));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Holds the key for one frame and lets go for another, so pressing the same key again counts
    /// as a new press. The method hides the enum of the same name in expressions, which is why
    /// callers write Engine.Input.Key in full.
    /// </summary>
    private void Key(Key key)
    {
        f.Input.Press(key);
        f.Host.Step();
        f.Input.Release(key);
        f.Host.Step();
    }

    /// <summary>Presses at the first cell, moves over the others a frame each, releases.</summary>
    private void Drag(params (int X, int Z)[] cells)
    {
        // The pointer arrives one frame before the button goes down, so the press starts on the
        // first cell and not where the last gesture ended.
        f.Input.PointerMoved(Screen(cells[0].X, cells[0].Z));
        f.Host.Step();
        f.Input.MouseButtonDown(MouseButton.Left);
        f.Host.Step();
        foreach (var (x, z) in cells.Skip(1))
        {
            f.Input.PointerMoved(Screen(x, z));
            f.Host.Step();
        }
        f.Input.MouseButtonUp(MouseButton.Left);
        f.Host.Step();
    }

    /// <summary>
    /// A drag over a single cell has no further cells to visit, so it is a press and a release in
    /// place.
    /// </summary>
    private void Tap(int x, int z) => Drag((x, z));

    /// <summary>
    /// Finds the tile within a thousandth of a unit of the cell's centre, or null. Nodes already
    /// destroyed can still be in the list, so they are filtered out, and the last match wins.
    /// </summary>
    private LevelMakerNode? TileAt(int x, int z) => f.Builder.GetSector!.Nodes!.OfType<LevelMakerNode>()
        .LastOrDefault(n => EngineObject.IsAlive(n) && Vector3.DistanceSquared(n.Transform.Position, new Vector3(x * 4, 0, z * 4)) < 1e-6f);

    [Fact]
    public void The_select_tool_is_the_default_and_a_second_press_of_a_tool_goes_back_to_it()
    {
        Open();
        Assert.IsType<ObjectSelectTool>(Bar.ActiveTool);
        Key(Engine.Input.Key.W);
        Assert.IsType<TileTool>(Bar.ActiveTool);
        Assert.True(Bar.ActiveTool!.Enabled);
        // Selecting the tool that is already active drops back to the default tool and disables
        // the first one.
        Bar.GetTool<TileTool>()!.SelectTool();
        Assert.IsType<ObjectSelectTool>(Bar.ActiveTool);
        Assert.False(Bar.GetTool<TileTool>()!.Enabled);
        // The default tool has nothing to fall back to, so selecting it again leaves it active.
        Bar.GetTool<ObjectSelectTool>()!.SelectTool();
        Assert.IsType<ObjectSelectTool>(Bar.ActiveTool);
    }

    /// <summary>
    /// The coordinate is divided by 4, rounded with halves to even and multiplied back: 10 gives
    /// 2.5, then 2, then 8, while 14 gives 3.5, then 4, then 16. The height of 3 is dropped to 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f)]
    [InlineData(14f, 16f)]
    [InlineData(-10f, -8f)]
    [InlineData(5.9f, 4f)]
    public void Positions_snap_to_the_grid_with_halves_to_even(float x, float snapped)
        => Assert.Equal(new Vector3(snapped, 0, snapped), PlacementTool.Snap(new Vector3(x, 3f, x)));

    [Fact]
    public void A_drag_with_the_tile_tool_lays_linked_tiles_with_one_snapshot_and_a_press_on_them_again_none()
    {
        Open();
        Key(Engine.Input.Key.W);
        int before = f.Session.UndoCount;
        Drag((0, 0), (1, 0), (2, 0), (2, 1));
        Assert.Equal(4, f.Builder.GetSector!.GetNumberOfNodes());
        // The whole drag is one history entry, stored once for four tiles, which is why a single
        // undo at the end empties the level.
        Assert.Equal(before + 1, f.Session.UndoCount);
        // Links follow the axes: east is one cell up in x and north is one cell up in z.
        Assert.Same(TileAt(1, 0), TileAt(0, 0)!.GetNeighbour(Direction.East));
        Assert.Same(TileAt(2, 0), TileAt(2, 1)!.GetNeighbour(Direction.South));
        Assert.Same(TileAt(2, 1), TileAt(2, 0)!.GetNeighbour(Direction.North));

        Drag((0, 0), (1, 0));
        Assert.Equal(before + 1, f.Session.UndoCount);
        Assert.Equal(4, f.Builder.GetSector!.GetNumberOfNodes());

        // The scale climbs with each tile of a press and starts again with the next press.
        var notes = f.Sounds.Where(s => s.Contains("note_major", StringComparison.Ordinal)).ToList();
        // Still four notes after the second drag, because passing over existing tiles lays nothing
        // and so plays nothing.
        Assert.Equal(4, notes.Count);
        // The second press reset the index to 0 and, having laid no tile, did not move it on.
        Assert.Equal(0, LevelMakerSfxPlayer.Instance!.CurrentNoteIndex);

        f.Chord(Engine.Input.Key.Z);
        Assert.Equal(0, f.Builder.GetSector!.GetNumberOfNodes());
    }

    [Fact]
    public void The_eraser_removes_a_tile_with_its_enemy_and_unlinks_its_neighbours()
    {
        Open();
        Key(Engine.Input.Key.W);
        Drag((0, 0), (1, 0), (2, 0));
        Key(Engine.Input.Key.R);
        // The enemy stands on the middle tile, so that erasing it tests both the enemy's removal
        // and the links on either side.
        Tap(1, 0);
        Assert.Single(f.Builder.GetSector!.Enemies!);
        var tiles = Bar.GetTool<TileTool>()!;
        tiles.SelectToolItem(f.Session.m_ToolItemList!.GetNodes().Last());
        // The last item in the node list has no template, and a tile tool without a template
        // erases.
        Assert.Null(tiles.TileTemplate);
        Key(Engine.Input.Key.W);
        Tap(1, 0);
        f.Host.Step();
        Assert.Equal(2, f.Builder.GetSector!.GetNumberOfNodes());
        Assert.Empty(f.Builder.GetSector!.Enemies!);
        // Both outer tiles remain, and their links towards the gap must be cleared, not left
        // pointing at a destroyed tile.
        Assert.Null(TileAt(0, 0)!.GetNeighbour(Direction.East));
        Assert.Null(TileAt(2, 0)!.GetNeighbour(Direction.West));
    }

    [Fact]
    public void Level_objects_go_one_per_tile_per_press_into_the_first_free_side()
    {
        Open();
        Key(Engine.Input.Key.W);
        Drag((0, 0), (1, 0), (2, 0));
        var objects = Bar.GetTool<LevelObjectTool>()!;
        Key(Engine.Input.Key.E);
        var gate = f.Session.m_ToolItemList!.GetLevelObjects().First(i => i.Name == "lo_gate");
        objects.SelectToolItem(gate);
        // One press gives each tile it crosses a single gate, even though three sides are still
        // free.
        Drag((0, 0), (1, 0), (2, 0));
        Assert.All(new[] { 0, 1, 2 }, x => Assert.Single(TileAt(x, 0)!.LevelMakerObjects));
        // Separate presses may add to the same tile again: one gate from the drag and three from
        // these taps fill the four sides.
        Tap(0, 0);
        Tap(0, 0);
        Tap(0, 0);
        var sides = TileAt(0, 0)!.LevelMakerObjects.Select(p => p.Direction).ToList();
        // Both lists are sorted, so the test fixes that all four sides are used but not in which
        // order.
        Assert.Equal(new[] { Direction.North, Direction.South, Direction.West, Direction.East }.Order(), sides.Order());
        int undos = f.Session.UndoCount;
        // With no side left the tap adds nothing, and so it must not store a snapshot either.
        Tap(0, 0);
        Assert.Equal(4, TileAt(0, 0)!.LevelMakerObjects.Count);
        Assert.Equal(undos, f.Session.UndoCount);
    }

    [Fact]
    public void A_new_teleport_aims_at_its_first_free_neighbour_or_its_own_tile()
    {
        Open();
        // The teleport is locked by default and a locked item cannot be selected, so cheats are
        // switched on first.
        OptionsSaveData.ToggleCheats(true);
        Key(Engine.Input.Key.W);
        Drag((0, 0), (1, 0));
        // Cell (5, 5) touches neither of the other tiles, which makes it the case without a
        // neighbour.
        Tap(5, 5);
        var objects = Bar.GetTool<LevelObjectTool>()!;
        Key(Engine.Input.Key.E);
        objects.SelectToolItem(f.Session.m_ToolItemList!.GetLevelObjects().First(i => i.Name == "lo_teleport"));
        Tap(0, 0);
        Tap(5, 5);
        Assert.Same(TileAt(1, 0), TileAt(0, 0)!.GetComponentsInChildren<Teleport>().Single().TargetNode);
        // Without a neighbour the target is the teleport's own tile, not null.
        Assert.Same(TileAt(5, 5), TileAt(5, 5)!.GetComponentsInChildren<Teleport>().Single().TargetNode);
    }

    [Fact]
    public void Locked_items_tell_their_shield_and_cheats_or_the_shield_unlock_them()
    {
        Open();
        var bug = f.Session.m_ToolItemList!.GetCharacters().First(i => i.Name == "char_bug");
        Assert.False(bug.IsUnlocked());
        Assert.Equal("LEVELEDITOR_ITEM-UNLOCK-TEXT", bug.GetLockedText());
        // The locked text is the same general line; the shield's name reaches it through a token
        // written in braces.
        Assert.Equal("SHIELD_C1_L3_VICTORY_NAME", LocalizationManager.ReplaceTokensWithAppropriateText("{" + ToolItem.ShieldToken + "}"));
        var enemies = Bar.GetTool<EnemyTool>()!;
        enemies.SelectToolItem(bug);
        // Choosing a locked item is ignored and leaves the earlier choice in place.
        Assert.NotSame(bug, enemies.SelectedToolItem);

        OptionsSaveData.ToggleCheats(true);
        Assert.True(bug.IsUnlocked());
        // Cheats go off again before the shield is completed, so the unlock that follows can come
        // from the shield alone.
        OptionsSaveData.ToggleCheats(false);
        Nimbrel.Tests.Progression.Shields.Complete("shield_c1_l3_victory");
        Assert.True(bug.IsUnlocked());
        enemies.SelectToolItem(bug);
        Assert.Same(bug, enemies.SelectedToolItem);
    }

    [Fact]
    public void The_wheel_over_a_tool_button_selects_the_tool_and_steps_its_items()
    {
        Open();
        var objects = Bar.GetTool<LevelObjectTool>()!;
        // Bounds are known only after a layout pass, so one is forced before the button's centre
        // is read.
        Engine.UI.UIPanel.Instance.Layout();
        var button = objects.GetComponent<Engine.UI.RectTransform>()!.Element.WorldBound.Center;
        f.Input.PointerMoved(Engine.UI.UIScreen.PanelToScreen(button, Engine.UI.UIPanel.Instance));
        f.Host.Step(2);
        // Hovering by itself must not select the tool; otherwise the check after the notch would
        // prove nothing.
        Assert.False(objects.Selected);
        // A notch away from the user: the tool, and its next item.
        f.Input.Scrolled(new Vector2(0, 1));
        f.Host.Step(2);
        Assert.True(objects.Selected);
        // One notch does both things at once: it selects the tool and moves from the first item,
        // the checkpoint, to the exit. The notch back returns to the checkpoint.
        Assert.Equal("lo_exit", objects.SelectedToolItem!.Name);
        f.Input.Scrolled(new Vector2(0, -1));
        f.Host.Step(2);
        Assert.Equal("lo_checkpoint", objects.SelectedToolItem!.Name);
    }

    [Fact]
    public void The_shortcut_steps_the_level_object_menu_past_the_locked_items()
    {
        Open();
        Key(Engine.Input.Key.E);
        var objects = Bar.GetTool<LevelObjectTool>()!;
        var menu = objects.m_SubMenu!;
        // The first press of the shortcut selects the tool and keeps its current item; presses
        // while it is active step through the items.
        Assert.Equal("lo_checkpoint", objects.SelectedToolItem!.Name);
        Key(Engine.Input.Key.E);
        Assert.Equal("lo_exit", objects.SelectedToolItem!.Name);
        // Teleport (locked) sits between the gate and the tile mover (locked), then the item gate.
        for (int i = 0; i < 3; i++) Key(Engine.Input.Key.E);
        Assert.Equal("lo_gate", objects.SelectedToolItem!.Name);
        Key(Engine.Input.Key.E);
        Assert.Equal("lo_item_gate", objects.SelectedToolItem!.Name);
        // Locked items keep their buttons in the menu, three of them here; they are passed over
        // when stepping, not left out.
        Assert.Equal(menu.ItemButtons.Count, f.Session.m_ToolItemList!.GetLevelObjects().Count);
        int unlocked = menu.ItemButtons.Count(b => b.ToolItem!.IsUnlocked());
        Assert.Equal(menu.ItemButtons.Count - 3, unlocked);
        // As many presses as there are unlocked items make one full round, so the menu must wrap
        // and end on the item where it began.
        for (int i = 0; i < unlocked; i++) Key(Engine.Input.Key.E);
        Assert.Equal("lo_item_gate", objects.SelectedToolItem!.Name);
    }

    [Fact]
    public void Three_carousel_items_sit_400_apart_and_a_single_item_uses_step_0()
    {
        Open();
        var menu = Bar.GetTool<TileTool>()!.m_SubMenu!;
        Key(Engine.Input.Key.W);
        var tiles = f.Session.m_ToolItemList!.GetNodes();
        menu.Setup(Bar.GetTool<TileTool>()!, tiles.Take(3).ToList());
        Assert.Equal(new[] { -400f, 0f, 400f }, menu.ItemButtons.Select(b => b.Transform.LocalPosition.X));
        // Three items span the scroll range from 0 to 1 in two steps, 1 / (3 - 1) = 0.5.
        Assert.Equal(0.5f, menu.ScrollItemDistance);
        menu.Setup(Bar.GetTool<TileTool>()!, tiles.Take(1).ToList());
        // The same formula would divide by zero for one item, so the step is 0 and scrolling stays
        // at number 0.
        Assert.Equal(0f, menu.ScrollItemDistance);
        menu.Scroll(1, true);
        Assert.Equal(0, menu.CurrentScrollNumber);
    }

    [Fact]
    public void A_tap_opens_a_lone_switch_straight_into_its_editor_and_its_tools_each_store_one_snapshot()
    {
        Open();
        OptionsSaveData.ToggleCheats(true);
        Key(Engine.Input.Key.W);
        Drag((0, 0), (1, 0));
        var objects = Bar.GetTool<LevelObjectTool>()!;
        Key(Engine.Input.Key.E);
        objects.SelectToolItem(f.Session.m_ToolItemList!.GetLevelObjects().First(i => i.Name == "lo_lever"));
        Tap(0, 0);
        Key(Engine.Input.Key.Q);
        Assert.IsType<ObjectSelectTool>(Bar.ActiveTool);
        // The lever is the sole object on the tile, so the tap skips the list of objects and opens
        // its editor directly.
        Tap(0, 0);
        var menu = Bar.GetTool<ObjectSelectTool>()!.m_NodeObjectsToolbar!;
        var editor = menu.m_NodeObjectEditorInstance!;
        Assert.True(menu.ObjectMenuIsOpen);
        var link = editor.GetTool<NodeObjectLinkTool>()!;
        Assert.True(link.GameObject.ActiveSelf);
        // The editor shows the tools that suit the object: a lever can be linked but has no path
        // to move a tile along.
        Assert.False(editor.GetTool<NodeObjectTileMoverTool>()!.GameObject.ActiveSelf);

        int undos = f.Session.UndoCount;
        var info = TileAt(0, 0)!.GetComponentsInChildren<LinkableObjectInfo>().Single();
        // Stepping back from None wraps round to the last colour, Interactive20, and stepping
        // forward from there returns to None. Both count as changes and store a snapshot.
        link.CycleLink(false);
        Assert.Equal(LevelObjectColor.Interactive20, info.Color);
        link.CycleLink(true);
        Assert.Equal(LevelObjectColor.None, info.Color);
        Assert.Equal(undos + 2, f.Session.UndoCount);

        editor.GetTool<NodeObjectDeleteTool>()!.DeleteObject();
        f.Host.Step();
        Assert.Empty(TileAt(0, 0)!.LevelMakerObjects);
        Assert.Equal(undos + 3, f.Session.UndoCount);
        // Deleting the object leaves the menu nothing to edit, so it closes by itself.
        Assert.False(menu.ObjectMenuIsOpen);
    }

    [Fact]
    public void A_side_object_with_no_free_side_shakes_without_a_snapshot()
    {
        Open();
        Key(Engine.Input.Key.W);
        Tap(0, 0);
        var objects = Bar.GetTool<LevelObjectTool>()!;
        Key(Engine.Input.Key.E);
        objects.SelectToolItem(f.Session.m_ToolItemList!.GetLevelObjects().First(i => i.Name == "lo_gate"));
        // Four gates take up all four sides, which leaves the rotate tool no side to turn to.
        for (int i = 0; i < 4; i++) Tap(0, 0);
        Key(Engine.Input.Key.Q);
        Tap(0, 0);
        var menu = Bar.GetTool<ObjectSelectTool>()!.m_NodeObjectsToolbar!;
        // With more than one object on the tile the tap opens the list first; one of its buttons
        // then leads to the editor.
        Assert.True(menu.IsOpen);
        Assert.Equal(4, menu.NodeObjects.Count);
        menu.m_ItemButtons[1].Button!.OnClick.Invoke();
        var rotate = menu.m_NodeObjectEditorInstance!.GetTool<NodeObjectRotateTool>()!;
        int undos = f.Session.UndoCount;
        rotate.RotateObject();
        Assert.True(rotate.IsShaking);
        Assert.Equal(undos, f.Session.UndoCount);
        Assert.Contains(f.Sounds, s => s.Contains("not_possible", StringComparison.Ordinal));
        // The shake runs over frames; 40 of them are enough for it to end and write its completion
        // line to the log.
        f.Host.Step(40);
        Assert.Contains(f.Log.Entries, e => e.Text == "FX_COMPLETE");
    }

    [Fact]
    public void A_tile_mover_path_stays_between_1_and_21_steps_and_turns_clockwise()
    {
        Open();
        OptionsSaveData.ToggleCheats(true);
        Key(Engine.Input.Key.W);
        Tap(0, 0);
        var objects = Bar.GetTool<LevelObjectTool>()!;
        Key(Engine.Input.Key.E);
        objects.SelectToolItem(f.Session.m_ToolItemList!.GetLevelObjects().First(i => i.Name == "lo_tile_mover"));
        Tap(0, 0);
        Key(Engine.Input.Key.Q);
        Tap(0, 0);
        var editor = Bar.GetTool<ObjectSelectTool>()!.m_NodeObjectsToolbar!.m_NodeObjectEditorInstance!;
        var tool = editor.GetTool<NodeObjectTileMoverTool>()!;
        var mover = TileAt(0, 0)!.GetComponentsInChildren<TileMover>().Single();
        // The target is set directly to two cells north, which gives the turn a known start:
        // clockwise from north is east, so (0, 0, 8) becomes (8, 0, 0).
        mover.Target!.LocalPosition = new Vector3(0, 0, 8);
        tool.Rotate(true);
        Assert.Equal(new Vector3(8, 0, 0), mover.Target.LocalPosition);
        // The first call shortens the path from 2 steps to 1 and the other four are held there,
        // leaving 4 units.
        for (int i = 0; i < 5; i++) tool.ChangeLength(false);
        Assert.Equal(new Vector3(4, 0, 0), mover.Target.LocalPosition);
        int undos = f.Session.UndoCount;
        for (int i = 0; i < 30; i++) tool.ChangeLength(true);
        // From 1 step, 20 of the 30 calls lengthen the path up to 21 steps, 21 * 4 = 84 units. The
        // ten calls at the limit store no snapshot, hence 20.
        Assert.Equal(new Vector3(84, 0, 0), mover.Target.LocalPosition);
        Assert.Equal(undos + 20, f.Session.UndoCount);
    }

    [Fact]
    public void A_long_press_with_the_select_tool_opens_nothing()
    {
        Open();
        Key(Engine.Input.Key.W);
        Tap(0, 0);
        Key(Engine.Input.Key.R);
        Tap(0, 0);
        Key(Engine.Input.Key.Q);
        f.Input.PointerMoved(Screen(0, 0));
        f.Input.MouseButtonDown(MouseButton.Left);
        // Twenty frames with the button down are long enough for the press not to count as a tap.
        f.Host.Step(20);
        f.Input.MouseButtonUp(MouseButton.Left);
        f.Host.Step();
        var menu = Bar.GetTool<ObjectSelectTool>()!.m_NodeObjectsToolbar!;
        Assert.False(menu.IsOpen || menu.ObjectMenuIsOpen);
        // The same cell does open with a short press, so it was the length of the first press that
        // kept the menu shut.
        Tap(0, 0);
        Assert.True(menu.ObjectMenuIsOpen);
    }

    /// <summary>
    /// Gives the centre of a tool's button in screen pixels. The bounds come from the last layout,
    /// so the editor must have been stepped since its panel was built.
    /// </summary>
    private static Vector2 ButtonOnScreen(Tool tool)
    {
        var rect = tool.GetComponent<Engine.UI.RectTransform>()!;
        return Engine.UI.UIScreen.PanelToScreen(rect.Element.WorldBound.Center, Engine.UI.UIPanel.Instance);
    }

    [Fact]
    public void Holding_a_tool_button_opens_its_item_menu_and_the_release_is_no_click_while_a_short_press_selects()
    {
        Open();
        var objects = Bar.GetTool<LevelObjectTool>()!;
        f.Input.PointerMoved(ButtonOnScreen(objects));
        f.Host.Step();
        f.Input.MouseButtonDown(MouseButton.Left);
        // Thirty frames are long enough to count as holding; the tool is selected and its menu
        // opens while the button is still down.
        f.Host.Step(30);
        Assert.Same(objects, Bar.ActiveTool);
        Assert.True(objects.m_SubMenu!.IsOpen);
        f.Input.MouseButtonUp(MouseButton.Left);
        f.Host.Step();
        Assert.Same(objects, Bar.ActiveTool);
        // An empty sector may have no node list at all, hence the fallback. The press was over the
        // panel, so no tile may appear beneath it.
        Assert.Empty(f.Builder.GetSector!.Nodes ?? Array.Empty<Node>());

        var tiles = Bar.GetTool<TileTool>()!;
        f.Input.PointerMoved(ButtonOnScreen(tiles));
        f.Host.Step();
        f.Input.MouseButtonDown(MouseButton.Left);
        f.Host.Step();
        f.Input.MouseButtonUp(MouseButton.Left);
        f.Host.Step();
        Assert.Same(tiles, Bar.ActiveTool);
        // The short press that selected the tile tool must not also lay a tile behind its button.
        Assert.Equal(0, f.Builder.GetSector!.GetNumberOfNodes());
    }

    [Fact]
    public void A_locked_item_in_the_carousel_shows_its_name_in_dark_red_with_the_unlock_text_and_is_not_selected()
    {
        Open();
        Key(Engine.Input.Key.E);
        var objects = Bar.GetTool<LevelObjectTool>()!;
        var menu = objects.m_SubMenu!;
        var teleport = menu.ItemButtons.Single(b => b.ToolItem!.Name == "lo_teleport");
        Assert.True(teleport.m_Locked!.ActiveSelf);
        // The texts are set directly, without scrolling to the item; a locked item gets its name
        // wrapped in the colour tag and the unlock line in place of its description.
        menu.SetText(teleport.ToolItem!);
        Assert.Equal("<color=#A10000>TOOL_LO_0103_NAME</color>", menu.ShownName);
        Assert.Equal("LEVELEDITOR_ITEM-UNLOCK-TEXT", menu.ShownDescription);
        // The click goes through the button's own path, so the lock is tested where a user would
        // meet it.
        teleport.FakeButtonClick();
        Assert.NotSame(teleport.ToolItem, objects.SelectedToolItem);
    }

    [Fact]
    public void Building_first_steps_with_the_tools_exports_the_seed_document_and_test_play_wins_it()
    {
        Open();
        new EditorDriver(f.Host).BuildFirstSteps(f.Session);
        EditorDriver.AssertMatchesSeed(f.Builder.ExportSectors()![0]);

        f.Chord(Engine.Input.Key.P);
        Assert.False(f.Session.IsEditing);
        var player = Player.Instance!;
        var director = LevelDirector.Instance!;
        int victories = 0;
        director.LevelEndVictoryEvent += () => victories++;
        for (int i = 0; i < 3; i++)
        {
            // A step is given only once the turn is open and the player stands still, since a key
            // pressed earlier might not be taken.
            Assert.True(f.Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving, 300));
            f.Input.Press(Engine.Input.Key.D);
            f.Host.Step();
            f.Input.Release(Engine.Input.Key.D);
            Assert.True(f.Host.StepUntil(() => !player.IsMoving, 300));
        }
        // Three steps east lead onto the exit, but the victory event can come some frames after
        // the last movement, so it is waited for.
        Assert.True(f.Host.StepUntil(() => victories > 0, 300), "walking to the exit did not win");
    }

    [Fact]
    public void A_guard_placed_with_R_patrols_the_way_it_faces_in_test_play_and_in_its_document()
    {
        Open();
        Key(Engine.Input.Key.W);
        Drag((0, 0), (1, 0), (2, 0));
        // A column of nine tiles, apart from the player's row because cell (3, 0) stays empty. The
        // guard stands in its middle with four tiles on either side, so it has room whether it
        // faces north or south.
        Drag((4, 4), (4, 3), (4, 2), (4, 1), (4, 0), (4, -1), (4, -2), (4, -3), (4, -4));
        Key(Engine.Input.Key.E);
        // The object tool's first item is the checkpoint, which test play needs as the player's
        // starting place.
        Tap(0, 0);
        Key(Engine.Input.Key.R);
        Tap(4, 0);
        var guard = f.Builder.GetSector!.Enemies!.Single();
        var facing = DirectionUtilities.DirectionFromVector3(guard.Transform.Forward);
        Assert.Equal(facing, guard.GetComponent<StraightPatrolBehaviour>()!.StartDirection);
        // The document stores the direction as the enum's number, so it must agree with both the
        // model's facing and the patrol behaviour.
        Assert.Equal((int)facing, f.Builder.ExportSectors()![0]["enemies"][0]["patrol_direction"].AsInt);

        f.Chord(Engine.Input.Key.P);
        var player = Player.Instance!;
        // Fetched again after the switch to test play, so that the checks below follow the enemy
        // in the level now being played.
        guard = f.Builder.GetSector!.Enemies!.Single();
        var start = guard.CurrentNode;
        Assert.True(f.Host.StepUntil(() => LevelTurnManager.Instance!.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving, 300));
        f.Input.Press(Engine.Input.Key.D);
        f.Host.Step();
        f.Input.Release(Engine.Input.Key.D);
        Assert.True(f.Host.StepUntil(() => !player.IsMoving && !guard.IsMoving, 300));
        Assert.NotSame(start, guard.CurrentNode);
        // One player step lets the guard take one as well, to the neighbour on the side it faced
        // when it was placed.
        Assert.Equal(start!.GetNeighbour(facing), guard.CurrentNode);
    }

    [Fact]
    public void Test_play_leaves_no_tool_active_and_editing_again_takes_the_default_tool_while_Ctrl_R_chooses_no_tool()
    {
        Open();
        Key(Engine.Input.Key.W);
        Tap(0, 0);
        Key(Engine.Input.Key.E);
        Tap(0, 0);
        Key(Engine.Input.Key.W);
        f.Chord(Engine.Input.Key.R);
        // R alone would choose the enemy tool; as part of a chord it must leave the tile tool
        // active.
        Assert.IsType<TileTool>(Bar.ActiveTool);

        f.Chord(Engine.Input.Key.P);
        Assert.False(f.Session.IsEditing);
        Assert.Null(Bar.ActiveTool);
        Assert.All(Bar.Tools, t => Assert.False(t.Enabled));
        // Tool shortcuts are dead during test play, so the bar stays without an active tool.
        Key(Engine.Input.Key.W);
        Assert.Null(Bar.ActiveTool);

        f.Chord(Engine.Input.Key.P);
        Assert.True(f.Session.IsEditing);
        // Returning to the editor takes the default tool, not the tile tool that was active before
        // test play.
        Assert.IsType<ObjectSelectTool>(Bar.ActiveTool);
    }
}
