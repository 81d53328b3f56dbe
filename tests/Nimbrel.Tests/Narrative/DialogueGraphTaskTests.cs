/*
 * Runs dialogue graph actions and conditions in a headless world, either inside a tree parsed from
 * JSON or by calling Execute and CheckCondition directly with null contexts. In the first class,
 * Tree parses the fragments and binds scene references, StartGraph runs nodes until one has to
 * wait, and m_Host then advances time. The second class checks how the ping node judges a reply
 * and how it fails on missing wiring or a missing database. Both classes register the node kinds
 * in their constructor, before JSON is parsed, and hold a log capture that Dispose releases.
 */
using Engine.Assets;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.DialogueGraph;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Quillon.DialogueGraph;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Narrative;

/// <summary>The dialogue graph's actions and conditions, run in trees or checked as the runtime checks them.</summary>
public sealed class DialogueGraphTaskTests : IDisposable
{
    /// <summary>
    /// One step is 0.1 s, so step counts in these tests convert to time by dividing by ten.
    /// </summary>
    private readonly HeadlessHost m_Host = new(delta: 0.1f);
    private readonly CapturingLogSink m_Log = Log.Capture();

    public DialogueGraphTaskTests()
    {
        // Registration has to precede the test bodies: trees name their nodes and tasks by kind
        // strings, and the inventory test looks up the item_key definition.
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        QuillonNodes.Register();
    }

    public void Dispose()
    {
        // The cheat switch is static and outlives this instance. Left on, it would make
        // HasItemInInventory hold in later tests whatever the inventory contains.
        OptionsSaveData.ToggleCheats(false);
        m_Log.Dispose();
    }

    /// <summary>
    /// Takes the node and connection lists as comma-separated JSON without their brackets. A failed
    /// parse gives a null tree, and the collected errors become the assertion message. References
    /// such as a scene entry named "Cut" are looked up by object name, so the objects must exist
    /// before this is called; null will do for a tree without such references.
    /// </summary>
    private static DialogueTree Tree(string nodes, string connections, Scene? scene)
    {
        var tree = DialogueTree.FromJson(JsonNode.Parse("{\"nodes\":[" + nodes + "],\"connections\":[" + connections + "]}")!, "test", _ => null, out var errors);
        Assert.True(tree != null, string.Join("\n", errors));
        tree!.ResolveSceneReferences(scene);
        return tree;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayTimeline_with_wait_holds_the_tree_until_the_stop_and_without_goes_on_in_the_same_step(bool wait)
    {
        var director = new GameObject("Cut").AddComponent<PlayableDirector>();
        // The timeline lasts 1 s, or ten steps, which leaves room to look at the tree halfway.
        director.Asset = new TimelineAsset("cut", 1);
        var tree = Tree("{\"id\":\"play\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"PlayTimeline\",\"timeline_director\":{\"scene\":\"Cut\"},\"wait_for_timeline\":" + (wait ? "true" : "false") + "}}," +
                        "{\"id\":\"hide\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"HideDialogue\"}}", "{\"from\":\"play\",\"to\":\"hide\"}", director.GameObject.Scene);
        Assert.Equal("Play timeline: 'Cut'", ((ActionNode)tree.allNodes[0]).action!.info);
        tree.StartGraph(null);
        Assert.Equal(PlayState.Playing, director.State);
        // Without the wait, both nodes finish inside StartGraph and the tree is already over here.
        // With it, the play node holds the tree and HideDialogue has not run yet.
        Assert.Equal(wait, tree.isRunning);
        // Five steps are 0.5 s, half of the timeline, so a waiting tree must still be running.
        m_Host.Step(5);
        Assert.Equal(wait, tree.isRunning);
        // The bound of 30 lets a timeline that never stops fail the test instead of hanging it.
        // The check after it needs the tree to end in the same step as the director's stop.
        Assert.True(m_Host.StepUntil(() => director.State == PlayState.Stopped, 30));
        Assert.False(tree.isRunning);
    }

    [Fact]
    public void Two_ActivateVirtualCamera_in_a_row_leave_the_first_inactive_at_1_and_the_second_live_at_10()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var brain = camera.GameObject.AddComponent<CameraBrain>();
        var follow = new GameObject("Follow").AddComponent<VirtualCamera>();
        // The object is switched off before the component is added, so the camera is never active
        // in between and Follow is the only candidate when the brain first chooses.
        VirtualCamera Off(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            return go.AddComponent<VirtualCamera>();
        }
        var first = Off("First");
        var second = Off("Second");
        // The brain needs a step to make Follow its live camera; the hand-over under test starts
        // from that state.
        m_Host.Step();
        Assert.Same(follow, brain.ActiveVirtualCamera);
        var tree = Tree("{\"id\":\"a\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"ActivateVirtualCamera\",\"virtual_camera\":{\"scene\":\"First\"}}}," +
                        "{\"id\":\"b\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"ActivateVirtualCamera\",\"virtual_camera\":{\"scene\":\"Second\"}}}",
                        "{\"from\":\"a\",\"to\":\"b\"}", camera.GameObject.Scene);
        tree.StartGraph(null);
        m_Host.Step();
        // Each activation must reset the camera before it: Follow drops to 1 for First, then First
        // drops to 1 for Second. The brain gets only one step after the tree starts, so the second
        // reset cannot count on a frame between the two actions.
        Assert.Equal((false, 1), (follow.GameObject.ActiveSelf, follow.Priority));
        Assert.Equal((false, 1), (first.GameObject.ActiveSelf, first.Priority));
        Assert.Equal((true, 10), (second.GameObject.ActiveSelf, second.Priority));
        Assert.Same(second, brain.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData(TeleportToNode.UsePlayer.YES)]
    [InlineData(TeleportToNode.UsePlayer.NO)]
    public void TeleportToNode_moves_the_player_when_asked_whatever_character_is_given_and_else_that_character(TeleportToNode.UsePlayer usePlayer)
    {
        var player = PlayerFigure.Make(null, new GameObject("Checkpoints").AddComponent<CheckpointSystem>(), Demo.DemoLevel.PlayerFaction);
        var other = new GameObject("Guard").AddComponent<Character>();
        var node = new GameObject("Target").AddComponent<Node>();
        node.Transform.Position = new System.Numerics.Vector3(8, 0, 4);
        m_Host.Step();
        // The guard is passed in both cases, so the YES case shows that m_UsePlayer overrides a
        // given character rather than filling in for a missing one.
        var teleport = new TeleportToNode { m_UsePlayer = usePlayer, m_Node = new BBParameter<Node>(node), m_Character = new BBParameter<Character>(other), m_Snap = new BBParameter<bool>(true) };
        bool ended = false;
        teleport.Execute(null, null, _ => ended = true);
        // The action reports its end inside Execute; no host step runs between the call and this
        // check.
        Assert.True(ended);
        var moved = usePlayer == TeleportToNode.UsePlayer.YES ? (Character)player : other;
        // The character not chosen must keep a null CurrentNode, which rules out a teleport that
        // moves both.
        var stayed = usePlayer == TeleportToNode.UsePlayer.YES ? other : (Character)player;
        Assert.Same(node, moved.CurrentNode);
        Assert.Null(stayed.CurrentNode);
        Assert.Equal("Teleport To Target (Node)", teleport.info);
    }

    /// <summary>
    /// Opens the inherited bug count for writing, so a test can set the number without bringing
    /// real bugs onto the head.
    /// </summary>
    private sealed class CountedSwarm : BugHeadSwarm
    {
        public int Count { set => m_ActiveBugCount = value; }
    }

    /// <summary>
    /// The rows sit on the boundary. With amount 2, a count of 2 holds for GREATER_THAN and for
    /// LESS_THAN, while 1 fails the first and 3 fails the second, so the two act as &gt;= and
    /// &lt;=.
    /// </summary>
    [Theory]
    [InlineData(BugHeadSwarm.CompareType.GREATER_THAN, 2, 2, true)]
    [InlineData(BugHeadSwarm.CompareType.GREATER_THAN, 2, 1, false)]
    [InlineData(BugHeadSwarm.CompareType.LESS_THAN, 2, 2, true)]
    [InlineData(BugHeadSwarm.CompareType.LESS_THAN, 2, 3, false)]
    [InlineData(BugHeadSwarm.CompareType.EQUALS_TO, 2, 2, true)]
    [InlineData(BugHeadSwarm.CompareType.EQUALS_TO, 0, 1, false)]
    public void HasAmountOfBugsOnHead_compares_with_greater_and_less_meaning_or_equal(BugHeadSwarm.CompareType compare, int amount, int bugs, bool holds)
    {
        var swarm = new GameObject("Swarm").AddComponent<CountedSwarm>();
        swarm.Count = bugs;
        var condition = new HasAmountOfBugsOnHead { m_Amount = amount, m_CompareTo = compare, m_BugHeadSwarm = swarm };
        Assert.Equal(holds, condition.CheckCondition(null, null));
        Assert.Equal("Has " + compare + " " + amount + " Bugs on Head?", condition.info);
        Assert.Equal(bugs > 0, new HasBugsOnHead { m_BugHeadSwarm = swarm }.CheckCondition(null, null));
    }

    [Theory]
    [InlineData(false, true, 0, 0, false)]  // no player: false even with cheats on
    [InlineData(true, true, 1, 0, true)]    // cheats on: true with an empty inventory
    [InlineData(true, false, 0, 0, true)]   // amount 0: true for an item not held
    [InlineData(true, false, 2, 1, false)]
    [InlineData(true, false, 2, 2, true)]
    public void HasItemInInventory_checks_player_cheats_then_the_amount_held(bool player, bool cheats, int amount, int held, bool holds)
    {
        var key = Definitions.Get<ItemTypeDefinition>("item_key")!;
        if (player)
        {
            // The condition is later checked with a null agent, so it has to find the player by
            // itself; creating this figure is what makes one available.
            var figure = PlayerFigure.Make(null, new GameObject("Checkpoints").AddComponent<CheckpointSystem>(), Demo.DemoLevel.PlayerFaction);
            figure.m_Inventory = figure.GameObject.AddComponent<Inventory>();
            // With held 0 nothing is added, so those rows test a truly empty inventory and not an
            // entry with a count of zero.
            if (held > 0) figure.m_Inventory.AddItem(key, held);
        }
        OptionsSaveData.ToggleCheats(cheats);
        // The condition comes from JSON so that the text "item_key" also has to resolve to the
        // item. In the rows without cheats, an amount of 2 fails with 1 held and holds with 2.
        var tree = Tree("{\"id\":\"c\",\"kind\":\"ConditionNode\",\"condition\":{\"kind\":\"HasItemInInventory\",\"item\":\"item_key\",\"amount\":" + amount + "}}", "", null);
        var condition = ((ConditionNode)tree.allNodes[0]).condition!;
        Assert.Equal("Has " + amount + " item_key in Inventory?", condition.info);
        Assert.Equal(holds, condition.CheckCondition(null, tree.blackboard));
    }

    [Fact]
    public void The_state_conditions_read_cheats_testing_and_login()
    {
        // Relies on cheats being off at the start, which Dispose restores after each test of this
        // class.
        Assert.False(new IsCheating().CheckCondition(null, null));
        OptionsSaveData.ToggleCheats(true);
        Assert.True(new IsCheating().CheckCondition(null, null));
        Assert.False(new IsLevelTesting().CheckCondition(null, null));
        Assert.False(new IsLoggedIn().CheckCondition(null, null));
        Assert.False(new HasPaidForMoneyGate().CheckCondition(null, null));
        // IsAccountVerified appears here for its caption only; its result is not checked.
        Assert.Equal(new[] { "Is player cheating?", "Is levelTester running?", "Is logged in?", "Is account verified?" },
            new ConditionTask[] { new IsCheating(), new IsLevelTesting(), new IsLoggedIn(), new IsAccountVerified() }.Select(c => c.info));
    }

    [Fact]
    public void The_scene_actions_fire_the_container_set_the_named_state_switch_the_object_and_ask_the_dialogue_to_hide()
    {
        int fired = 0, hidden = 0;
        var container = new GameObject("Container").AddComponent<EventContainer>();
        container.m_Event = new SceneEvent();
        container.m_Event.AddListener(() => fired++);
        var manager = new GameObject("Door").AddComponent<LevelObjectStateManager>();
        // Open is second in the list, so reaching it shows that the action finds the state by its
        // name and does not take the first.
        manager.m_AllStates.AddRange(new[] { new LevelObjectState("Closed"), new LevelObjectState("Open") });
        var levelObject = new GameObject("Lever").AddComponent<LevelObject>();
        // Kept in a variable because the event is static: the same delegate must be removed below,
        // or it would go on counting in later tests.
        Action hide = () => hidden++;
        DialogueUI.s_RequestDialogueHide += hide;
        var scene = container.GameObject.Scene;
        var tree = Tree("{\"id\":\"fire\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"FireEvent\",\"event_container\":{\"scene\":\"Container\"}}}," +
                        "{\"id\":\"state\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"SetLevelObjectState\",\"state_manager\":{\"scene\":\"Door\"},\"state\":\"Open\"}}," +
                        "{\"id\":\"off\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"EnableLevelObject\",\"level_object\":{\"scene\":\"Lever\"},\"enable\":false}}," +
                        "{\"id\":\"hide\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"HideDialogue\"}}",
                        "{\"from\":\"fire\",\"to\":\"state\"},{\"from\":\"state\",\"to\":\"off\"},{\"from\":\"off\",\"to\":\"hide\"}", scene);
        // The captions are read before the tree runs, yet they show the object names, because Tree
        // has already bound the references.
        Assert.Equal(new[] { "Use 'Container'", "Set 'Door' State to Open", "Disable 'Lever'", "Hide dialogue" },
            tree.allNodes.Select(n => ((ActionNode)n).action!.info));
        // None of the four actions waits, so the whole chain has run when StartGraph returns. That
        // is why the listener can be removed on the next line without a host step.
        tree.StartGraph(null);
        DialogueUI.s_RequestDialogueHide -= hide;
        Assert.Equal((1, 1), (fired, hidden));
        Assert.Equal("Open", manager.CurrentState!.Name);
        Assert.False(levelObject.Enabled);
        Assert.False(tree.isRunning);
    }

    [Fact]
    public void Use_and_execute_run_every_response_of_their_kind_even_those_with_conditions()
    {
        var levelObject = new GameObject("Gate").AddComponent<LevelObject>();
        var log = new List<string>();
        // Each response carries a DIRECTION condition, which Use and Execute must pass over. The
        // OnEnterNode response is there to show that other kinds stay silent.
        foreach (var kind in new[] { LevelObjectInteractionType.OnUse, LevelObjectInteractionType.OnExecute, LevelObjectInteractionType.OnEnterNode })
            levelObject.AddTriggerAction(new LevelObjectTriggerData(kind, _ => log.Add(kind.ToString())) { m_Conditions = LevelObjectTriggerData.ConditionBitmask.DIRECTION });
        new UseLevelObject { m_LevelObject = new BBParameter<LevelObject>(levelObject) }.Execute(null, null, _ => { });
        new ExecuteLevelObject { m_LevelObject = new BBParameter<LevelObject>(levelObject) }.Execute(null, null, _ => { });
        Assert.Equal(new[] { "OnUse", "OnExecute" }, log);
    }

    [Fact]
    public void Use_and_execute_without_a_level_object_log_their_error_and_every_action_ends()
    {
        var ended = new List<string>();
        // Every action is built without its target. The teleport is set to NO so that it depends
        // on the missing character and does not turn to the player.
        foreach (var action in new ActionTask[] { new UseLevelObject(), new ExecuteLevelObject(), new ActivateVirtualCamera(), new FireEvent(),
                     new SetLevelObjectState(), new TeleportToNode { m_UsePlayer = TeleportToNode.UsePlayer.NO }, new EnableLevelObject(), new PlayTimeline() })
            action.Execute(null, null, ok => ended.Add(action.GetType().Name + " " + ok));
        // Each action must report True even with nothing to act on, so that a badly wired node
        // lets its tree go on.
        Assert.Equal(8, ended.Count(e => e.EndsWith(" True", StringComparison.Ordinal)));
        // One error comes from UseLevelObject and one from ExecuteLevelObject; a third would mean
        // that another action had logged the same text.
        Assert.Equal(2, m_Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == DialogueGraphTasks.c_NoLevelObject));
        Assert.Contains(m_Log.Entries, e => e.Level == LogLevel.Warning && e.Text == EnableLevelObject.c_Deprecated);
    }
}

/// <summary>The ping node's reply handling and its node errors; the real server's answer is in the app's road tests.</summary>
public sealed class PingServerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();

    public PingServerTests() => QuillonNodes.Register();

    public void Dispose() => m_Log.Dispose();

    /// <summary>
    /// Only a nonzero "error" value counts as a failure. An "errors" list is ignored, with or
    /// without "error":0 beside it, while an empty or unparsable reply fails.
    /// </summary>
    [Theory]
    [InlineData("{\"errors\":[0]}", false)]
    [InlineData("{\"error\":0,\"errors\":[0]}", false)]
    [InlineData("{\"error\":3}", true)]
    [InlineData("not json", true)]
    [InlineData("", true)]
    public void Only_a_JSON_reply_without_an_error_code_is_output_0(string reply, bool failed)
    {
        // Only the empty reply gets status 0. "not json" arrives with 200, so it has to fail on
        // its body alone.
        Assert.Equal(failed, PingServer.Failed(new Quillon.WebAPI.WebAPI.WebCommunicationResult(reply, reply.Length == 0 ? 0 : 200)));
        bool logged = m_Log.Entries.Any(e => e.Text == "Ping server failed with error code: NotLoggedIn (3)");
        // The named error code is logged only for the reply that carries 3; the unreadable replies
        // fail without this message.
        Assert.Equal(reply.Contains("\"error\":3", StringComparison.Ordinal), logged);
    }

    /// <summary>
    /// The connection check comes first. The second row wires output 0 to get past it and so
    /// reaches the database check.
    /// </summary>
    [Theory]
    [InlineData("", PingServer.c_NoConnections)]
    [InlineData("{\"from\":\"ping\",\"output\":0,\"to\":\"end\"}", PingServer.c_NoDatabase)]
    public void A_ping_node_without_connections_or_database_ends_the_tree_with_its_error(string connections, string error)
    {
        var tree = DialogueTree.FromJson(JsonNode.Parse("{\"nodes\":[{\"id\":\"ping\",\"kind\":\"PingServer\"},{\"id\":\"end\",\"kind\":\"FinishNode\"}],\"connections\":[" + connections + "]}")!,
            "ping", _ => null, out var errors);
        Assert.True(tree != null, string.Join("\n", errors));
        // Starts as null so that a callback that never ran is told apart from one that reported
        // false; Assert.False rejects null.
        bool? finished = null;
        tree!.StartGraph(null, ok => finished = ok);
        Assert.False(finished);
        Assert.Equal(error, tree.LastError);
    }
}
