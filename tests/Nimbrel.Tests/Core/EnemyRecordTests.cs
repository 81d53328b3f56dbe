/*
 * Checks how a Character is written to a JSON level record and read back from it. Catalogue
 * supplies settings that know one template, SaveJSON turns a placed character into a record, and
 * CheckJSON, BuildJSON and ConnectJSON are called in that order to restore it. Nodes are stored as
 * indices into the node list, so the same list has to serve both directions. Problems are
 * collected as lines in a StringBuilder passed by reference, and the boolean result tells whether
 * the call succeeded.
 */
using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Tests.Core;

public class EnemyRecordTests
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Each call builds a new template and new settings, so a template is known only to the
    /// settings returned with it. As the single entry of the single tab it gets type id 0000.
    /// </summary>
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
        // The character stands second in the node list, hence node_id 1. Position, rotation and
        // direction are left out while they hold their defaults.
        Assert.Equal("""{"type_id":"0000","node_id":1}""", record.ToString());

        c.StartDirection = Direction.West;
        // The node lies at x 4, but the record holds 0.5: the position is written as an offset
        // from the node. The yaw of -90 degrees comes out as 270, and West as 3.
        c.Transform.Position += new Vector3(0.5f, 0, 0);
        c.Transform.Rotation = Rotation.Euler(0, -90, 0);
        record = JsonNode.NewObject();
        Assert.True(c.SaveJSON(record, nodes, settings, ref errors));
        Assert.Equal("""{"type_id":"0000","position":[0.5,0,0],"rotation":[0,270,0],"node_id":1,"direction":3}""", record.ToString());

        var read = new GameObject("read").AddComponent<Character>();
        // The check takes the highest allowed node index, here 1, and not the number of nodes.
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
        // No original template has been set, so the save already stops at the type id although the
        // node is in the list.
        Assert.False(c.SaveJSON(JsonNode.NewObject(), new List<Node> { node }, settings, ref errors));
        Assert.Equal("Character doesn't have a typeID", errors.ToString().Trim());
        var (s2, t2) = Catalogue();
        c.SetOriginalTemplate(t2);
        // The builder keeps what earlier calls appended, so it is emptied before the next message
        // is compared.
        errors.Clear();
        // Now the type is known to s2, but the empty list has no index for the start node.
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
        // With 2 as the highest node index, a node_id of 3 is out of range. The prefix and suffix
        // frame each line separately, and slots in the messages count from zero.
        Assert.Equal(ok, c.CheckJSON(JsonNode.Parse(json)!, "0000", 2, "E:", "!", ref errors));
        var got = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Splitting an empty string would give one empty entry, so a case without errors is
        // compared with an empty array instead.
        Assert.Equal(lines.Length == 0 ? Array.Empty<string>() : lines.Split('|'), got);
    }
}
