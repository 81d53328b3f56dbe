/*
 * Covers the behaviour that characters share: moving between nodes, teleporting, dying and
 * resetting, using a node, giving away a held object, and how factions regard each other. Each
 * test builds its own small graph or bare objects and then drives them directly. Where something
 * takes time, the test steps the host to just before and just after the expected moment, so the
 * asserts fix both the delay and the result.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class CharacterTests
{
    /// <summary>
    /// Made anew before each test, including those that never step it, so the game objects they
    /// create have a host.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.1f);

    [Fact]
    public void A_snap_to_the_current_node_leaves_and_enters_it_again_while_walks_there_are_refused()
    {
        var g = GraphFixture.Grid(2, 1);
        var a = g[0, 0]!;
        var c = GraphFixture.MakeCharacter<Character>("c", a);
        var log = new List<string>();
        // Subscribed after the character was placed, so the log starts empty.
        a.CharacterLeaveEvent += x => log.Add("leave");
        a.CharacterEnterEvent += x => log.Add("enter");
        // Without the snap flag a move is refused to the node the character is on, to null, and to
        // a node whose object is inactive.
        Assert.False(c.MoveToNode(a, Direction.None, false));
        Assert.False(c.MoveToNode(null, Direction.East, false));
        g[1, 0]!.GameObject.SetActive(false);
        Assert.False(c.MoveToNode(g[1, 0], Direction.East, false));
        // The same target with the snap flag is accepted, and it counts as leaving and entering.
        // The log holds just these two entries, so the refused walks raised no event.
        Assert.True(c.MoveToNode(a, Direction.None, true));
        Assert.Equal(new[] { "leave", "enter" }, log);
        Assert.Same(a, c.CurrentNode);
        c.OnMoveEnd(false); // no move under way: ignored
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_teleport_with_animations_waits_its_delay_on_the_old_node()
    {
        var g = GraphFixture.Grid(3, 1);
        var c = GraphFixture.MakeCharacter<Character>("c", g[0, 0]);
        int ends = 0;
        c.OnTeleportEndEvent += _ => ends++;
        c.TeleportToNode(g[2, 0], 2f, Direction.East, new PlayerAnimationState("TeleportUp"), null);
        // 1.9 of the 2 seconds have passed, so the character must still be on the old node; the
        // next 0.2 seconds carry it past the delay.
        m_Host.StepSeconds(1.9f);
        Assert.True(c.IsTeleporting);
        Assert.Same(g[0, 0], c.CurrentNode);
        m_Host.StepSeconds(0.2f);
        Assert.False(c.IsTeleporting);
        Assert.Same(g[2, 0], c.CurrentNode);
        Assert.Equal(Direction.None, c.NextDirection);
        Assert.Equal(g[2, 0]!.Transform.Position, c.Transform.Position);
        Assert.Equal(1, ends);

        // Without an animation state the delay of 5 seconds is ignored: the node has changed and
        // the end event has fired with no step in between.
        c.TeleportToNode(g[1, 0], 5f, Direction.West, null, null); // no animation: at once
        Assert.Same(g[1, 0], c.CurrentNode);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void Reset_returns_to_the_start_alive_facing_its_start_direction_with_its_items_back()
    {
        var g = GraphFixture.Grid(3, 1);
        var go = new GameObject("c");
        var inventory = go.AddComponent<Inventory>();
        // The key is one of the items the inventory starts with, which a reset gives back; the
        // money added later must go.
        inventory.m_Items!.Add(new ItemAmountPair(ItemTypes.Get("ITEM_KEY"), 1));
        var c = go.AddComponent<Character>();
        c.m_Inventory = inventory;
        c.StartNode = g[0, 0];
        c.SnapToNode(g[0, 0]);
        // The step lets the components start while the character is on its start node, before the
        // test moves it and changes its inventory.
        m_Host.Step();
        c.SnapToNode(g[2, 0]);
        inventory.AddItem(ItemTypes.Get("MONEY_DEBIT"), 5);
        int deaths = 0, respawns = 0;
        c.DieEvent += _ => deaths++;
        c.RespawnEvent += _ => respawns++;
        c.Die();
        // A second death of a dead character must not raise the event again.
        c.Die();
        Assert.Equal(1, deaths);

        c.Reset();
        Assert.Equal(1, respawns);
        Assert.False(c.IsDead);
        Assert.Same(g[0, 0], c.CurrentNode);
        // The node it was on must also forget the character, or it would be listed on two nodes at
        // once.
        Assert.False(g[2, 0]!.ContainsCharacter(c));
        Assert.Equal(Quaternion.Identity, c.Transform.LocalRotation);
        Assert.Equal(0, inventory.GetItemAmount("MONEY_DEBIT"));
        Assert.Equal(1, inventory.GetItemAmount("ITEM_KEY"));

        c.StartDirection = Direction.East;
        // The character is alive this time, so the reset turns it but raises no further respawn
        // event.
        c.Reset();
        Assert.Equal(1, respawns);
        // East means facing along positive X. The rotation is calculated in floating point, so a
        // small distance is allowed.
        Assert.True(Vector3.Distance(Vector3.UnitX, c.Transform.Forward) < 1e-4f);
        var before = c.Transform.Rotation;
        // Center and None give no direction to face, so the rotation must stay exactly as it was.
        c.LookAt(Direction.Center);
        c.LookAt(Direction.None);
        Assert.Equal(before, c.Transform.Rotation);
    }

    [Fact]
    public void A_use_with_an_unknown_trigger_warns_and_plays_activate()
    {
        var node = GraphFixture.MakeNode("n", Vector3.Zero);
        var go = new GameObject("c");
        var animator = go.AddComponent<Animator>();
        // The controller declares only Activate and Idle as triggers, which makes "Wave" unknown
        // and leaves Activate to fall back on.
        animator.Controller = new AnimatorController("c",
            new[] { new AnimatorParameter("Activate", AnimatorParameterType.Trigger), new AnimatorParameter("Idle", AnimatorParameterType.Trigger) },
            new[] { new AnimatorState("Idle"), new AnimatorState("Activate", enterTrigger: "Activate", duration: 0.5f, nextState: "Idle") });
        var c = go.AddComponent<Character>();
        c.m_Animator = animator;
        c.SnapToNode(node);
        using var log = Engine.Runtime.Log.Capture();
        Assert.True(c.UseNode(Direction.North, "Wave"));
        // The text is compared whole, so any change to the warning's wording must be made here
        // too.
        Assert.Contains(log.Entries, e => e.Text == "Can't find an animation trigger with the title 'Wave'. Attempting to use the default animaiton trigger for this action -> 'Activate'.");
        Assert.True(animator.IsTriggerSet("Activate"));
        Assert.False(c.IsUsing);
    }

    [Fact]
    public void A_given_away_object_rises_and_keeps_turning_until_its_animation_is_stopped()
    {
        var c = new GameObject("c").AddComponent<Character>();
        c.m_ObjectHeldByParent = new GameObject("hand.R", c.Transform).Transform;
        c.SetHolding(true, new GameObject("data block"), Vector3.Zero);
        var held = c.ObjectHeld!;
        var recipient = new GameObject("switch");
        // Starts the object at an angle, so the turn does not begin from the identity rotation.
        held.Transform.LocalRotation = Engine.Mathematics.Rotation.Euler(0, 45, 0);
        c.GiveObjectHeldTo(recipient.Transform);
        Assert.Same(recipient.Transform, held.Transform.Parent);
        // Long enough for the rise to be over, so that only the endless turn can keep the sequence
        // playing.
        m_Host.StepSeconds(30f);
        var give = c.MoveObjectHeldToTargetSequence!;
        Assert.True(give.IsPlaying, "the turn should loop without end");
        // Two units above the recipient, in its local space, since the object is now its child.
        Assert.Equal(new Vector3(0, 2, 0), held.Transform.LocalPosition);
        Assert.Equal(Vector3.One, held.Transform.LocalScale);
        give.Kill();
        // Taken right after Kill; if anything still turned the object, half a second later the
        // rotation would differ.
        var stopped = held.Transform.LocalRotation;
        m_Host.StepSeconds(0.5f);
        Assert.Equal(stopped, held.Transform.LocalRotation);
    }

    [Fact]
    public void Factions_are_not_symmetric()
    {
        var player = new FactionTypeDefinition("Player");
        var enemies = new FactionTypeDefinition("Enemies");
        var both = new FactionTypeDefinition("Both");
        // Only the player's lists are filled, so the enemies still see the player as neutral.
        player.m_Enemies.Add(enemies);
        player.m_Allies.Add(both);
        player.m_Enemies.Add(both);
        Assert.True(player.IsEnemy(enemies));
        Assert.True(enemies.IsNeutral(player));
        // A faction is its own ally without being listed, and so neither enemy nor neutral to
        // itself.
        Assert.True(player.IsAlly(player));
        Assert.False(player.IsEnemy(player));
        Assert.False(player.IsNeutral(player));
        Assert.True(player.IsNeutral(null));
        // Ally and enemy do not exclude each other: a faction in both lists is both, and being in
        // either one rules out neutral.
        Assert.True(player.IsAlly(both) && player.IsEnemy(both) && !player.IsNeutral(both));
        Assert.Equal("Faction: Player", player.ToString());
    }
}
