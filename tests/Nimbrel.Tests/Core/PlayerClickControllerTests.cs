/*
 * Sends simulated mouse and key input through a PlayerLevelRig and checks what
 * PlayerClickController makes the player do: walk, jump, stop, snap to a tile or nothing. The
 * constructor builds a 3 by 2 level with a click collider on each tile, and ScreenPointOf and
 * Click turn a tile into a pointer position and a full press and release. The cheat option is
 * global, so it is read before each test and put back in Dispose.
 */
using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Core;

public class PlayerClickControllerTests : IDisposable
{
    private readonly PlayerLevelRig rig;
    private readonly PlayerClickController controller;
    private readonly bool cheatsBefore;

    public PlayerClickControllerTests()
    {
        // A fresh world comes before the rig, so objects left by an earlier test cannot take part
        // in this one.
        World.CreateNew();
        cheatsBefore = OptionsSaveData.CheatsEnabled;
        rig = new PlayerLevelRig(w: 3, h: 2);
        foreach (var node in rig.Grid) node!.GameObject.AddComponent<PlayerClickToMoveCollider>().m_Node = node;
        controller = new GameObject("Clicks").AddComponent<PlayerClickController>();
        controller.m_Player = rig.Player;
        rig.Host.Step();
    }

    /// <summary>
    /// Runs after each test, failed ones included, so a theory row that switches cheats on does not
    /// affect later tests.
    /// </summary>
    public void Dispose() => OptionsSaveData.ToggleCheats(cheatsBefore);

    private Vector2 ScreenPointOf(Node node)
    {
        var p = rig.Camera.WorldToScreenPoint(node.GetPosition());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Steps once with the button down and once after the release, so the controller sees both. A
    /// click therefore takes two frames, and a walk it starts may already be under way when this
    /// returns.
    /// </summary>
    private void Click(Vector2 at, MouseButton button = MouseButton.Left)
    {
        rig.Input.PointerMoved(at);
        rig.Input.MouseButtonDown(button);
        rig.Host.Step();
        rig.Input.MouseButtonUp(button);
        rig.Host.Step();
    }

    [Fact]
    public void A_click_walks_around_a_blocked_tile_and_an_enclosed_target_walks_nowhere()
    {
        // With (1,0) blocked, the way from (0,0) to (2,0) leads through (0,1), (1,1) and (2,1);
        // the two handlers record the first two.
        rig.MakeCharacter<WalkingEnemy>("Crate", rig.N(1, 0), null, blocks: true);
        var visited = new List<Node>();
        rig.N(0, 1).CharacterEnterEvent += c => visited.Add(rig.N(0, 1));
        rig.N(1, 1).CharacterEnterEvent += c => visited.Add(rig.N(1, 1));

        Click(ScreenPointOf(rig.N(2, 0)));
        Assert.True(rig.Host.StepUntil(() => ReferenceEquals(rig.Player.CurrentNode, rig.N(2, 0)) && !rig.Player.IsMoving, 900));
        Assert.Equal(new[] { rig.N(0, 1), rig.N(1, 1) }, visited);

        // With (1,0), (2,1) and (0,1) all taken, the tile at (1,1) has no free neighbour left.
        // Move still returns true, so its result does not tell whether a path was found; HasPath
        // does.
        rig.MakeCharacter<WalkingEnemy>("Crate 2", rig.N(2, 1), null, blocks: true);
        rig.MakeCharacter<WalkingEnemy>("Crate 3", rig.N(0, 1), null, blocks: true);
        rig.Player.SnapToNode(rig.N(0, 0));
        Assert.True(rig.Player.Move(rig.N(1, 1), false)); // an answer, but no path
        rig.Host.Step(30);
        Assert.Same(rig.N(0, 0), rig.Player.CurrentNode);
        Assert.False(rig.Player.HasPath());
    }

    [Fact]
    public void A_click_on_the_players_tile_jumps_and_a_click_on_nothing_stops_the_walk()
    {
        int turns = 0;
        rig.Turns.EnemyTurnEvent += () => turns++;
        Click(ScreenPointOf(rig.N(0, 0)));
        Assert.Equal(1, turns); // the jump (it lands at once without a model)
        Assert.Same(rig.N(0, 0), rig.Player.CurrentNode);

        Click(ScreenPointOf(rig.N(2, 1)));
        Assert.True(rig.Player.HasPath());
        Click(new Vector2(640, 660)); // sky above the tiles
        Assert.False(rig.Player.HasPath());
        // Sixty more frames give a walk that was not really stopped the time to go on.
        rig.Host.Step(60);
        Assert.NotSame(rig.N(2, 1), rig.Player.CurrentNode);
    }

    /// <summary>
    /// The first four points lie close to the left, right, lower and upper edge, and the fifth is
    /// in the middle. The last repeats the left one with the dead zone disabled. No button is
    /// pressed: the pointer's position alone decides.
    /// </summary>
    [Theory]
    [InlineData(20f, 360f, false, true)]
    [InlineData(1270f, 360f, false, true)]
    [InlineData(640f, 30f, false, true)]
    [InlineData(640f, 700f, false, true)]
    [InlineData(640f, 360f, false, false)]
    [InlineData(20f, 360f, true, false)]
    public void Left_clicks_in_the_outer_band_of_the_screen_are_ignored_unless_the_dead_zone_is_off(float x, float y, bool disabled, bool onEdge)
    {
        controller.m_DisableClickDeadzone = disabled;
        rig.Input.PointerMoved(new Vector2(x, y));
        rig.Host.Step();
        Assert.Equal(onEdge, controller.ClickedOnScreenEdge());
    }

    [Theory]
    [InlineData(false, MouseButton.Right, false, false)]
    [InlineData(true, MouseButton.Right, false, true)]
    [InlineData(true, MouseButton.Left, true, true)]
    [InlineData(false, MouseButton.Left, true, false)]
    public void With_cheats_on_a_right_click_or_a_chord_click_puts_the_player_on_the_tile_without_a_turn(bool cheats, MouseButton button, bool chord, bool snaps)
    {
        OptionsSaveData.ToggleCheats(cheats);
        int turns = 0;
        rig.Turns.EnemyTurnEvent += () => turns++;
        // The keys stay down across the whole click, so they are held when the button press is
        // handled.
        if (chord) rig.Input.Press(Key.LeftShift, Key.LeftCtrl);
        Click(ScreenPointOf(rig.N(2, 1)), button);
        if (chord) rig.Input.Release(Key.LeftShift, Key.LeftCtrl);
        Assert.Equal(snaps, ReferenceEquals(rig.N(2, 1), rig.Player.CurrentNode));
        // The player stands still after a snap, and also after a right click without cheats, which
        // does nothing. In the last row the chord has no effect without cheats, so the left click
        // counts as an ordinary one and the player must be walking.
        Assert.Equal(snaps || button == MouseButton.Right, !rig.Player.HasPath() && !rig.Player.IsMoving);
        Assert.Equal(0, turns);
    }

    [Fact]
    public void A_click_on_the_HUD_never_reaches_the_tiles()
    {
        var hud = UIPanel.Instance.CreateDocumentRoot();
        var bar = new VisualElement { Name = "bar" };
        bar.Style.Position = Position.Absolute;
        bar.Style.Width = 1920;
        bar.Style.Height = 1080;
        hud.Add(bar);
        // The step lets the new panel be laid out before a click is tested against it.
        rig.Host.Step();
        Click(ScreenPointOf(rig.N(2, 1)));
        Assert.False(rig.Player.HasPath());
        Assert.False(rig.Player.IsMoving);

        // The bar still covers the tiles but no longer takes the pointer, so the same click now
        // gets through; this shows that the bar was what stopped it.
        bar.PickingMode = PickingMode.Ignore;
        Click(ScreenPointOf(rig.N(2, 1)));
        Assert.True(rig.Player.HasPath() || rig.Player.IsMoving);
    }

    [Fact]
    public void Clicks_while_the_player_may_not_act_are_dropped()
    {
        // Remove below is given the same name and null as this call, which lifts the block again.
        rig.Turns.EnemyMovementInputBlocker.Add("Enemy Moving Patrol", null);
        Click(ScreenPointOf(rig.N(2, 1)));
        Assert.False(rig.Player.HasPath());
        rig.Turns.EnemyMovementInputBlocker.Remove("Enemy Moving Patrol", null);
        rig.Director.SetLevelPaused(true);
        Click(ScreenPointOf(rig.N(2, 1)));
        Assert.False(rig.Player.HasPath());
        rig.Director.SetLevelPaused(false);
        // The same click with neither the blocker nor the pause in force must work, otherwise the
        // two refusals above would prove nothing.
        Click(ScreenPointOf(rig.N(2, 1)));
        Assert.True(rig.Player.HasPath() || rig.Player.IsMoving);
    }
}
