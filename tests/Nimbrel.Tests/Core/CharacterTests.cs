using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Json;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.LevelEditor;

namespace Nimbrel.Tests.Core;

public class CharacterTests
{
    private readonly HeadlessHost m_Host = new(0.1f);

    [Fact]
    public void A_snap_to_the_current_node_leaves_and_enters_it_again_while_walks_there_are_refused()
    {
        var g = GraphFixture.Grid(2, 1);
        var a = g[0, 0]!;
        var c = GraphFixture.MakeCharacter<Character>("c", a);
        var log = new List<string>();
        a.CharacterLeaveEvent += x => log.Add("leave");
        a.CharacterEnterEvent += x => log.Add("enter");
        Assert.False(c.MoveToNode(a, Direction.None, false));
        Assert.False(c.MoveToNode(null, Direction.East, false));
        g[1, 0]!.GameObject.SetActive(false);
        Assert.False(c.MoveToNode(g[1, 0], Direction.East, false));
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
        m_Host.StepSeconds(1.9f);
        Assert.True(c.IsTeleporting);
        Assert.Same(g[0, 0], c.CurrentNode);
        m_Host.StepSeconds(0.2f);
        Assert.False(c.IsTeleporting);
        Assert.Same(g[2, 0], c.CurrentNode);
        Assert.Equal(Direction.None, c.NextDirection);
        Assert.Equal(g[2, 0]!.Transform.Position, c.Transform.Position);
        Assert.Equal(1, ends);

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
        inventory.m_ResetItems.Add(new ItemAmountPair("ITEM_KEY", 1));
        var c = go.AddComponent<Character>();
        c.m_Inventory = inventory;
        c.StartNode = g[0, 0];
        c.SnapToNode(g[0, 0]);
        m_Host.Step();
        c.SnapToNode(g[2, 0]);
        inventory.AddItem("MONEY_DEBIT", 5);
        int deaths = 0, respawns = 0;
        c.DieEvent += _ => deaths++;
        c.RespawnEvent += _ => respawns++;
        c.Die();
        c.Die();
        Assert.Equal(1, deaths);

        c.Reset();
        Assert.Equal(1, respawns);
        Assert.False(c.IsDead);
        Assert.Same(g[0, 0], c.CurrentNode);
        Assert.False(g[2, 0]!.ContainsCharacter(c));
        Assert.Equal(Quaternion.Identity, c.Transform.LocalRotation);
        Assert.Equal(0, inventory.GetAmount("MONEY_DEBIT"));
        Assert.Equal(1, inventory.GetAmount("ITEM_KEY"));

        c.StartDirection = Direction.East;
        c.Reset();
        Assert.Equal(1, respawns);
        Assert.True(Vector3.Distance(Vector3.UnitX, c.Transform.Forward) < 1e-4f);
        var before = c.Transform.Rotation;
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
        animator.Controller = new AnimatorController("c",
            new[] { new AnimatorParameter("Activate", AnimatorParameterType.Trigger), new AnimatorParameter("Idle", AnimatorParameterType.Trigger) },
            new[] { new AnimatorState("Idle"), new AnimatorState("Activate", enterTrigger: "Activate", duration: 0.5f, nextState: "Idle") });
        var c = go.AddComponent<Character>();
        c.m_Animator = animator;
        c.SnapToNode(node);
        using var log = Engine.Runtime.Log.Capture();
        Assert.True(c.UseNode(Direction.North, "Wave"));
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
        held.Transform.LocalRotation = Engine.Mathematics.Rotation.Euler(0, 45, 0);
        c.GiveObjectHeldTo(recipient.Transform);
        Assert.Same(recipient.Transform, held.Transform.Parent);
        m_Host.StepSeconds(30f);
        var give = c.MoveObjectHeldToTargetSequence!;
        Assert.True(give.IsPlaying, "the turn should loop without end");
        Assert.Equal(new Vector3(0, 2, 0), held.Transform.LocalPosition);
        Assert.Equal(Vector3.One, held.Transform.LocalScale);
        give.Kill();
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
        player.m_Enemies.Add(enemies);
        player.m_Allies.Add(both);
        player.m_Enemies.Add(both);
        Assert.True(player.IsEnemy(enemies));
        Assert.True(enemies.IsNeutral(player));
        Assert.True(player.IsAlly(player));
        Assert.False(player.IsEnemy(player));
        Assert.False(player.IsNeutral(player));
        Assert.True(player.IsNeutral(null));
        Assert.True(player.IsAlly(both) && player.IsEnemy(both) && !player.IsNeutral(both));
        Assert.Equal("Faction: Player", player.ToString());
    }
}

public class EnemyRecordTests
{
    private readonly HeadlessHost m_Host = new();

    private static (LevelMakerSettings settings, Character template) Catalogue()
    {
        var template = GameObject.CreateTemplate("guard").AddComponent<Character>();
        var settings = new LevelMakerSettings();
        settings.m_LevelMakerObjectList.m_CharacterObjectTabs.Add(new CharacterEditorTabData { m_CharacterData = { template } });
        return (settings, template);
    }

    [Fact]
    public void A_character_on_its_start_node_writes_only_type_and_node_and_reads_back()
    {
        var (settings, template) = Catalogue();
        var g = GraphFixture.Grid(2, 1);
        var nodes = new List<Node> { g[0, 0]!, g[1, 0]! };
        var c = GraphFixture.MakeCharacter<Character>("guard", g[1, 0]);
        c.SetOriginalTemplate(template);
        var record = JsonNode.NewObject();
        var errors = new StringBuilder();
        Assert.True(c.SaveJSON(record, nodes, settings, ref errors));
        Assert.Equal("""{"type_id":"0000","node_id":1}""", record.ToString());

        c.StartDirection = Direction.West;
        c.Transform.Position += new Vector3(0.5f, 0, 0);
        c.Transform.Rotation = Rotation.Euler(0, -90, 0);
        record = JsonNode.NewObject();
        Assert.True(c.SaveJSON(record, nodes, settings, ref errors));
        Assert.Equal("""{"type_id":"0000","position":[0.5,0,0],"rotation":[0,270,0],"node_id":1,"direction":3}""", record.ToString());

        var read = new GameObject("read").AddComponent<Character>();
        Assert.True(read.CheckJSON(record, "0000", nodes.Count - 1, "Enemy 0:", "", ref errors));
        Assert.True(read.BuildJSON(record, template, ref errors));
        Assert.True(read.ConnectJSON(record, nodes, settings, ref errors));
        Assert.Equal(Direction.West, read.StartDirection);
        Assert.Same(g[1, 0], read.StartNode);
        Assert.Same(template, read.OriginalTemplate);
        Assert.True(g[1, 0]!.ContainsCharacter(read));
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void Missing_type_and_start_node_fail_with_their_lines()
    {
        var (settings, _) = Catalogue();
        var node = GraphFixture.MakeNode("n", Vector3.Zero);
        var c = GraphFixture.MakeCharacter<Character>("stray", node);
        var errors = new StringBuilder();
        Assert.False(c.SaveJSON(JsonNode.NewObject(), new List<Node> { node }, settings, ref errors));
        Assert.Equal("Character doesn't have a typeID", errors.ToString().Trim());
        var (s2, t2) = Catalogue();
        c.SetOriginalTemplate(t2);
        errors.Clear();
        Assert.False(c.SaveJSON(JsonNode.NewObject(), new List<Node>(), s2, ref errors));
        Assert.Equal("Checkpoint node is not in the 'allNodes' list", errors.ToString().Trim());
    }

    [Theory]
    [InlineData("""{"node_id":0}""", true, "")]
    [InlineData("""{"node_id":0,"position":[1,2,3,4]}""", false, "E: 'position' array isn't exactly 3 numbers. !")]
    [InlineData("""{"node_id":0,"direction":5}""", false, "E: 'direction' that is out of range. !")]
    [InlineData("""{"position":[0,0,0]}""", false, "E: 'node_id' that doesn't exist. !")]
    [InlineData("""{"node_id":3,"rotation":[0,400,"x"]}""", false, "E: 'rotation' array has out of range number in slot 1. !|E: 'rotation' array has a non-number in slot 2. !|E: 'node_id' that is out of range. !")]
    [InlineData("""{"node_id":0,"position":[0,1,5,2]}""", true, "")]
    public void The_record_check_runs_every_check_and_frames_each_line(string json, bool ok, string lines)
    {
        var c = new GameObject("c").AddComponent<Character>();
        var errors = new StringBuilder();
        using var log = Engine.Runtime.Log.Capture();
        Assert.Equal(ok, c.CheckJSON(JsonNode.Parse(json)!, "0000", 2, "E:", "!", ref errors));
        var got = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(lines.Length == 0 ? Array.Empty<string>() : lines.Split('|'), got);
    }
}
