/*
 * Pins down how the player walks, jumps, snaps, uses objects, dies and resets, and which of these
 * cost a turn. Each test builds its own rig, hooks counters or an ordered log onto the events of
 * the turn manager, director, node and player, then drives the player by direct calls or by
 * virtual keys. The host is stepped until the action has run its course, and the counts, the node
 * and the input blockers are compared. Objects that must be there before the level starts are
 * added in the rig's setup hook.
 */
using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;

namespace Nimbrel.Tests.Core;

public class PlayerTests
{
    /// <summary>
    /// Parents the object to the node's transform and also registers it with the node; the tests
    /// need both the scene object and the node's own entry. Calling it without actions gives an
    /// object with an empty action list.
    /// </summary>
    private static LevelObject AddLevelObject(Node node, params (LevelObjectInteractionType Kind, Action Action)[] actions)
    {
        var lo = new GameObject("Object", node.Transform).AddComponent<LevelObject>();
        foreach (var (kind, action) in actions) lo.m_AllTriggerActions.Add(new LevelObjectTriggerData(kind, _ => action()));
        node.AddLevelObject(lo);
        return lo;
    }

    /// <summary>
    /// Every listener writes to one shared list, so the final comparison checks the order across
    /// player, director, turn manager and node, and also that nothing fired twice. The use comes
    /// after the move has ended but before the environment and the enemies take their turn.
    /// </summary>
    [Fact]
    public void An_arrival_runs_the_player_step_in_its_fixed_order()
    {
        var rig = new PlayerLevelRig(animated: true);
        var order = new List<string>();
        var target = rig.N(1, 0);
        var lever = AddLevelObject(target, (LevelObjectInteractionType.OnEnterNode, () => order.Add("enter")), (LevelObjectInteractionType.OnUse, () => order.Add("use")));
        var triggers = new GameObject("Triggers").AddComponent<EventTriggerManager>();
        triggers.m_EventOnMakeAStep!.AddListener(_ => order.Add("move end"), triggers);
        rig.Director.LevelPlayerStartUpdateEvent += () => order.Add("move start");
        rig.Turns.EnvironmentTurnEvent += () => order.Add("environment");
        rig.Turns.EnemyTurnEvent += () => order.Add("enemies");
        rig.Player.PathFinishedEvent += () => order.Add("path finished");
        rig.Player.PathClearedEvent += () => order.Add("path cleared");

        Assert.True(rig.Player.RegisteredUserOnScreenInput(lever)); // walk over and use it there
        rig.WaitForArrival();

        Assert.Equal(new[] { "path finished", "path cleared", "move start", "enter", "move end", "use", "environment", "enemies" }, order);
        Assert.Same(target, rig.Player.CurrentNode);
        Assert.Null(rig.Player.LevelObjectToUse);
    }

    /// <summary>
    /// The turn count goes 1 after the walk east, stays 1 through the snap and the use, becomes 2
    /// with the first jump, stays 2 for the repeated jump, then reaches 3 with the walk west and 4
    /// with the jump after it.
    /// </summary>
    [Fact]
    public void Walks_and_first_jumps_after_a_move_cost_a_turn_while_snaps_uses_and_repeated_jumps_do_not()
    {
        var rig = new PlayerLevelRig();
        var p = rig.Player;
        int turns = 0, updates = 0;
        rig.Turns.EnemyTurnEvent += () => turns++;
        rig.Director.LevelUpdateEvent += () => updates++;
        // Lets the level updates left over from starting up run out, so that the count can begin
        // at zero.
        rig.Host.Step(2);
        updates = 0;

        Assert.True(p.Move(Direction.East));
        rig.WaitForArrival();
        Assert.Equal(1, turns);
        Assert.True(rig.Turns.HasPlayerMoved);

        p.SnapToNode(rig.N(1, 1));
        Assert.Equal(1, turns);
        // The request is only noted during the call; the update itself comes with the next step.
        Assert.Equal(0, updates);
        rig.Host.Step();
        Assert.Equal(1, updates); // a snap asks for one level update instead

        p.UseNode(Direction.North, "Activate");
        Assert.Equal(1, turns);

        p.RegisteredUserOnScreenInput(p.CurrentNode); // a jump: the model cannot show it, so it lands at once
        Assert.Equal(2, turns);
        p.PlayerActionJump();
        Assert.Equal(2, turns);
        Assert.True(p.Move(Direction.West));
        rig.WaitForArrival();
        p.PlayerActionJump();
        Assert.Equal(4, turns);
        // This rig has no animator, so a jump must not leave a blocker waiting for an animation
        // event.
        Assert.Equal(0, rig.Turns.PlayerInputBlocker.Count);
    }

    /// <summary>
    /// The stomp lands 0.3 s into the jump, so the checks at 0.2 s and 0.4 s lie on either side of
    /// it. The second call comes before any step, while the first jump still holds its blocker; if
    /// it were accepted, the stomp or turn count could reach 2.
    /// </summary>
    [Fact]
    public void A_jump_holds_input_until_the_stomp_lands_and_a_second_jump_in_the_air_is_refused()
    {
        var rig = new PlayerLevelRig(animated: true);
        int turns = 0, stomps = 0;
        rig.Turns.EnemyTurnEvent += () => turns++;
        var node = rig.Player.CurrentNode!;
        node.NodePlayerActionEvent += () => stomps++;

        rig.Player.PlayerActionJump();
        rig.Player.PlayerActionJump();
        Assert.Contains(Player.c_JumpBlockerKey, rig.Turns.PlayerInputBlocker.ActiveKeys);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(0, stomps);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(1, stomps);
        Assert.Equal(1, turns);
        Assert.Equal(0, rig.Turns.PlayerInputBlocker.Count);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, Direction.North)]   // camera looking north
    [InlineData(1f, 0f, 0f, 0f, 1f, Direction.East)]
    [InlineData(0f, 1f, 1f, 0f, 0f, Direction.East)]    // camera looking east: up is east,
    [InlineData(1f, 0f, 1f, 0f, 0f, Direction.South)]   // right is south
    [InlineData(-1f, 0f, 0f, 0f, -1f, Direction.East)]  // camera looking south: left is east
    [InlineData(0.7071f, 0.7071f, 0f, 0f, 1f, Direction.North)] // a tie goes north or south
    [InlineData(-0.7071f, -0.7071f, 0f, 0f, 1f, Direction.South)]
    [InlineData(0f, 1f, 0f, -0.8f, 0.6f, Direction.North)] // a camera tilted down still heads north
    public void Key_directions_follow_the_camera(float mx, float my, float fx, float fy, float fz, Direction expected)
    {
        var forward = Vector3.Normalize(new Vector3(fx, fy, fz));
        // The forward vector is flattened first, so a tilt does not bend the right vector. Up
        // cross forward gives the right-hand side here: forward (0, 0, 1) yields (1, 0, 0), which
        // is east, and forward (1, 0, 0) yields (0, 0, -1), which is south.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(forward.X, 0, forward.Z)));
        var v = Player.CameraRelative(new Vector2(mx, my), forward, right);
        Assert.Equal(expected, Player.DirectionFromInput(v));
    }

    /// <summary>
    /// Covers the whole route from key to step. From (-12, 20, 0) towards (4, 0, 0) the camera's
    /// level heading is +X, so W must lead to (1, 0) and not to (0, 1), as it would with the rig's
    /// default camera.
    /// </summary>
    [Fact]
    public void The_up_key_walks_the_way_the_camera_looks()
    {
        var rig = new PlayerLevelRig();
        rig.Camera.Transform.Position = new Vector3(-12, 20, 0);
        rig.Camera.Transform.LookAt(new Vector3(4, 0, 0));
        rig.Input.Press(Key.W);
        rig.Host.Step();
        rig.Input.Release(Key.W);
        rig.WaitForArrival();
        Assert.Same(rig.N(1, 0), rig.Player.CurrentNode);
        Assert.Equal(Direction.East, rig.Player.Direction);
    }

    [Fact]
    public void A_node_request_while_walking_is_queued_and_a_later_one_replaces_it()
    {
        var rig = new PlayerLevelRig();
        var p = rig.Player;
        Assert.True(p.Move(Direction.East));
        // A request made while walking returns false even though it is stored, so false means "not
        // started now" rather than "dropped".
        Assert.False(p.Move(rig.N(2, 2), false));
        Assert.False(p.Move(rig.N(0, 2), false));
        Assert.Same(rig.N(0, 2), p.QueuedTargetNode);
        Assert.True(rig.Host.StepUntil(() => ReferenceEquals(p.CurrentNode, rig.N(0, 2)) && !p.IsMoving, 900));
        Assert.False(p.HasPath());
    }

    /// <summary>
    /// The walk east ends on (1, 0) and the queued step north on (1, 1). Reaching (2, 2) would mean
    /// the node request had outlived that step.
    /// </summary>
    [Fact]
    public void A_queued_direction_goes_first_and_drops_a_queued_node()
    {
        var rig = new PlayerLevelRig();
        var p = rig.Player;
        Assert.True(p.Move(Direction.East));
        p.Move(Direction.North);
        p.Move(rig.N(2, 2), false);
        rig.WaitForArrival();
        rig.Host.Step(); // the queued step starts, the node request meets a walking player
        rig.WaitForArrival();
        // Thirty idle steps give a leftover request the time to show itself as movement.
        rig.Host.Step(30);
        Assert.Same(rig.N(1, 1), p.CurrentNode);
        Assert.Null(p.QueuedTargetNode);
        Assert.False(p.IsMoving);
    }

    /// <summary>
    /// Links are counted along the grid from the player on (0, 0): (1, 1) and (0, 2) are two away,
    /// (2, 2) is four.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)] // two links away: wait for its walk
    [InlineData(0, 2, false)]
    [InlineData(2, 2, true)]  // further: walk on at once
    public void Keys_wait_for_walking_enemies_only_when_one_is_within_two_links(int x, int z, bool movesAtOnce)
    {
        // Declared outside the hook because the event handler created inside it keeps using the
        // enemy after setup is over.
        WalkingEnemy? enemy = null;
        var rig = new PlayerLevelRig(setup: r =>
        {
            enemy = r.MakeCharacter<WalkingEnemy>("Enemy", r.N(x, z), Nimbrel.Demo.DemoLevel.GuardFaction);
            enemy.WalkFrames = 20;
            r.Turns.EnemyTurnEvent += () => enemy.DoEnemyTurn();
        });
        rig.Turns.EndPlayerTurn(); // the enemy starts its walk
        rig.Input.Press(Key.D);
        // Five steps lie well within the enemy's 20-frame walk, so its movement blocker is still
        // active at the check.
        rig.Host.Step(5);
        // Having left the start node counts as well, because a quick step could already be
        // finished by now.
        Assert.Equal(movesAtOnce, rig.Player.IsMoving || !ReferenceEquals(rig.Player.CurrentNode, rig.N(0, 0)));
        // The key is still held. Forty steps are more than what remains of the enemy's walk, so
        // the blocked cases must start moving once the blocker is removed.
        Assert.True(rig.Host.StepUntil(() => rig.Player.IsMoving, 40), "the held key never walked");
        rig.Input.Release(Key.D);
    }

    /// <summary>
    /// The lane has checkpoints on both ends and none in the middle. Walking two steps east reaches
    /// the second one, so a return to (0, 0) would show that the reached checkpoint was not
    /// recorded.
    /// </summary>
    [Fact]
    public void After_dying_the_reset_returns_the_player_to_the_checkpoint_it_reached()
    {
        var rig = new PlayerLevelRig(w: 3, h: 1, setup: r =>
        {
            var system = new GameObject("Checkpoints").AddComponent<CheckpointSystem>();
            foreach (var node in new[] { r.N(0, 0), r.N(2, 0) })
            {
                var cp = StoryCheckpoints.Place(new GameObject("Checkpoint", node.Transform), node, Nimbrel.Demo.DemoLevel.PlayerFaction);
                cp.m_PlayerDirection = Direction.East;
                system.m_Checkpoints.Add(cp);
            }
        });
        var p = rig.Player;
        p.Move(Direction.East);
        rig.WaitForArrival();
        p.Move(Direction.East);
        rig.WaitForArrival();
        p.Die();
        Assert.True(p.IsDead);
        rig.Host.Step(3);
        Assert.False(rig.Player.IsMoving);

        Assert.True(rig.Director.ResetLevel(false));
        Assert.False(p.IsDead);
        Assert.Same(rig.N(2, 0), p.CurrentNode);
        Assert.Equal(rig.N(2, 0).GetPosition(), p.Transform.Position);
        // The nodes keep their own character lists, so the reset has to move the player there too,
        // not just its transform.
        Assert.Equal(new[] { p }, rig.N(2, 0).Characters);
        Assert.Empty(rig.N(1, 0).Characters);
        Assert.True(rig.Turns.HasPlayerInput(false));
    }

    /// <summary>
    /// The same key press leads to two outcomes. Without a stomp action the object added last is
    /// used within the step; with one, the press becomes a jump and neither usable object is
    /// touched.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Activate_uses_the_last_usable_object_unless_the_tile_has_a_stomp_action(bool stompAction)
    {
        var used = new List<string>();
        var rig = new PlayerLevelRig(animated: true, setup: r =>
        {
            var node = r.N(0, 0);
            var east = AddLevelObject(node, (LevelObjectInteractionType.OnUse, () => used.Add("east")));
            east.m_OrientationOnNode = Direction.East;
            var west = AddLevelObject(node, (LevelObjectInteractionType.OnUse, () => used.Add("west")));
            west.m_OrientationOnNode = Direction.West;
            west.m_AllTriggerActions[0].m_AnimationToTriggerOnUse = new PlayerAnimationState("Wave");
            if (stompAction) AddLevelObject(node, (LevelObjectInteractionType.OnStompNode, () => used.Add("stomp")));
        });
        rig.Input.Press(Key.Space);
        rig.Host.Step();
        rig.Input.Release(Key.Space);

        if (stompAction)
        {
            // The jump has begun but the impact is still ahead, so the log stays empty until more
            // than 0.3 s have passed.
            Assert.Empty(used);
            Assert.Contains(Player.c_JumpBlockerKey, rig.Turns.PlayerInputBlocker.ActiveKeys);
            rig.Host.StepSeconds(0.4f);
            Assert.Equal(new[] { "stomp" }, used);
        }
        else
        {
            Assert.Equal(new[] { "west" }, used); // faces the last one and uses what lies on that side
            Assert.Equal(Direction.West, rig.Player.Direction);
            // The trigger name comes from the action data of the object that was used, here the
            // one on the west side.
            Assert.True(rig.Animator!.IsTriggerSet("Wave"));
            Assert.False(rig.Turns.HasPlayerMoved); // a use costs no turn
        }
    }

    /// <summary>
    /// The logical direction and the model's rotation part ways here: the direction becomes Center,
    /// which has no side to look at, while the body stays turned to the east. The player started
    /// out facing north, so that rotation must come from this key press.
    /// </summary>
    [Fact]
    public void A_centre_object_used_last_takes_the_facing_without_a_turn()
    {
        var used = new List<string>();
        var rig = new PlayerLevelRig(animated: true, setup: r =>
        {
            var node = r.N(0, 0);
            AddLevelObject(node, (LevelObjectInteractionType.OnUse, () => used.Add("east"))).m_OrientationOnNode = Direction.East;
            AddLevelObject(node, (LevelObjectInteractionType.OnUse, () => used.Add("centre"))).m_OrientationOnNode = Direction.Center;
        });
        rig.Input.Press(Key.Space);
        rig.Host.Step();
        rig.Input.Release(Key.Space);

        Assert.Equal(new[] { "centre" }, used);
        Assert.Equal(Direction.Center, rig.Player.Direction);
        Assert.Equal(Direction.East, DirectionUtilities.DirectionFromVector3(Vector3.Transform(Vector3.UnitZ, rig.Player.Transform.Rotation)));
    }
}
