/*
 * Runs a small dialogue tree against the local server and tells from the finish node it reaches
 * which output the ping node took. The test sets up the host, web address, node registrations and
 * database manager by hand, builds the tree from JSON, then steps frames until the tree's end
 * callback fires.
 */
using Engine.Assets;
using Engine.Dialogue;
using Engine.Platform;
using Engine.Runtime;
using Protocol.Json;
using Protocol.Platform;
using Quillon.DialogueGraph;
using Quillon.WebAPI;

namespace Nimbrel.App.Tests.Flow;

/// <summary>Rud's ping node against a real local server: it answers, so the tree goes on at output 0.</summary>
public sealed class PingServerRoadTests : GameRoadTest
{
    public PingServerRoadTests() : base("nimbrel-ping-") { }

    [Fact]
    public void The_local_server_answers_the_ping_node_which_goes_on_at_output_0()
    {
        var host = new HeadlessHost(isolated: false);
        DataDirectory.Override = m_Data;
        Preferences.Store = new MemoryPreferences();
        WebEnvironment.Initialize(m_Server.Address.TrimEnd('/'), "");
        DefinitionRegistry.RegisterAssembly(typeof(Nimbrel.Core.Node).Assembly);
        QuillonNodes.Register();
        new GameObject("Database").AddComponent<DatabaseManager>();
        var tree = DialogueTree.FromJson(JsonNode.Parse("""
            {"nodes": [{"id": "ping", "kind": "PingServer"}, {"id": "online", "kind": "FinishNode"}, {"id": "offline", "kind": "FinishNode", "success": false}],
             "connections": [{"from": "ping", "output": 0, "to": "online"}, {"from": "ping", "output": 1, "to": "offline"}]}
            """)!, "ping", _ => null, out var errors);
        Assert.True(tree != null, string.Join("\n", errors));
        bool? online = null;
        // The callback stays silent while the tree runs, so null means no answer yet. The
        // "offline" node sets success to false and gives false; "online" leaves success unset and
        // must give true.
        tree!.StartGraph(null, ok => online = ok);
        // The tree must still be running here, so the reply is awaited by the stepping below.
        Assert.True(tree.isRunning);
        Assert.True(host.StepUntil(() => online != null, maxRealSeconds: 20), "the ping had no answer");
        Assert.True(online, "the ping went on at output 1");
        host.World.Quit();
    }
}
