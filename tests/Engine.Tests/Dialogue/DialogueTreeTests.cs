/*
 * Runs dialogue trees built from small JSON strings and checks their events, branching, errors and
 * load messages. Load parses the JSON with Cast as the speaker lookup, and Actors and Say supply
 * recurring fragments of it. The constructor registers the node and task kinds declared here and
 * hooks the static DialogueTree events, whose handlers write to m_Log and m_Lines. A test then
 * starts the tree, moves it on by calling Continue on the newest request in m_Lines, and compares
 * m_Log with the expected order.
 */
using System.Numerics;
using Engine.Dialogue;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Protocol.Json;

namespace Engine.Tests.Dialogue;

public sealed class DialogueTreeTests : IDisposable
{
    /// <summary>
    /// Supplies the frames: a task that counts updates moves on when a test calls Step.
    /// </summary>
    private readonly HeadlessHost m_Host = new(delta: 0.1f);
    private readonly CapturingLogSink m_Captured = Log.Capture();
    private readonly List<string> m_Log = new();
    /// <summary>
    /// Requests in the order they were raised; the last one belongs to the node now waiting, so
    /// m_Lines[^1].Continue() plays the part of the user.
    /// </summary>
    private readonly List<SubtitlesRequestInfo> m_Lines = new();

    private sealed class Speaker(string name) : IDialogueActor
    {
        public string name { get; } = name;
        public object? portrait => null;
        public Sprite? portraitSprite => null;
        public Color dialogueColor => new(1, 1, 1, 1);
        public Vector3 dialoguePosition => Vector3.Zero;
        public Transform? transform => null;
    }

    private sealed class Line(string text) : IStatement
    {
        public string text { get; } = text;
        public object? audio => null;
        public string meta => "";
    }

    /// <summary>Says its text and goes on at output 0 when continued; two connections may leave it.</summary>
    public sealed class TestSay : DTNode
    {
        public string Text = "";
        /// <summary>
        /// Two exits allow a guarded connection with a fallback behind it, and a third one triggers
        /// the load error listed in LoadErrors.
        /// </summary>
        public override int maxOutConnections => 2;
        /// <summary>
        /// Makes loading refuse a TestSay without an actor, as one row of LoadErrors expects.
        /// </summary>
        public override bool requireActorSelection => true;
        public override void ReadJson(JsonNode json, DialogueTreeReader reader) => Text = json["text"].AsString;
        public override Status OnExecute(Component? agent, Blackboard? bb)
        {
            // The node stays Running until the callback calls Continue(0). A handler may invoke
            // that callback before RequestSubtitles returns, so the tree can already have moved on
            // when Running is returned here.
            DLGTree.RequestSubtitles(new SubtitlesRequestInfo(finalActor, new Line(Text), () => Continue(0)));
            return Status.Running;
        }
    }

    public sealed class TestBroken : DTNode
    {
        /// <summary>
        /// The message given to Error comes back in tree.LastError and in an error log entry, where
        /// the failure test looks for it.
        /// </summary>
        public override Status OnExecute(Component? agent, Blackboard? bb) => Error("broken on purpose");
    }

    /// <summary>Holds while its parameter is true.</summary>
    public sealed class TestFlag : ConditionTask
    {
        public BBParameter<bool> Flag = new();
        /// <summary>
        /// With {"variable":"asked"} the parameter is tied to the blackboard, so OnCheck sees the
        /// value at the time of the check and not the one at load.
        /// </summary>
        public override void ReadJson(JsonNode json, DialogueTreeReader reader) => Flag = reader.Parameter(json["flag"], false, j => j.AsBool);
        protected override bool OnCheck() => Flag.value;
        /// <summary>
        /// A bound parameter prints as $ and its variable name, so an inverted flag on ok reads
        /// "!Flag is $ok".
        /// </summary>
        protected override string conditionInfo => "Flag is " + Flag;
    }

    /// <summary>Ends after the given number of frames.</summary>
    public sealed class TestWait : ActionTask
    {
        public int Frames;
        private int m_Seen;
        public override void ReadJson(JsonNode json, DialogueTreeReader reader) => Frames = json["frames"].AsInt;
        /// <summary>
        /// Starts the count afresh, so a task instance that is executed again waits its full length
        /// again.
        /// </summary>
        protected override void OnExecute() => m_Seen = 0;
        /// <summary>
        /// Counts before comparing: with Frames = 3 the third update ends the task, and with 0 the
        /// first one does.
        /// </summary>
        protected override void OnUpdate() { if (++m_Seen >= Frames) EndAction(true); }
    }

    public DialogueTreeTests()
    {
        // Must come before Load, because the JSON refers to these kinds by class name. xUnit
        // builds a new instance for each test case, so the same kinds are registered repeatedly.
        DialogueKinds.RegisterNode<TestSay>();
        DialogueKinds.RegisterNode<TestBroken>();
        DialogueKinds.RegisterTask<TestFlag>();
        DialogueKinds.RegisterTask<TestWait>();
        DialogueTree.OnDialogueStarted += Started;
        DialogueTree.OnDialoguePaused += Paused;
        DialogueTree.OnDialogueFinished += Finished;
        DialogueTree.OnSubtitlesRequest += Subtitles;
    }

    public void Dispose()
    {
        // The events are static and would keep this instance reachable and logging during later
        // tests if its handlers stayed on.
        DialogueTree.OnDialogueStarted -= Started;
        DialogueTree.OnDialoguePaused -= Paused;
        DialogueTree.OnDialogueFinished -= Finished;
        DialogueTree.OnSubtitlesRequest -= Subtitles;
        m_Captured.Dispose();
    }

    private void Started(DialogueTree t) => m_Log.Add("started");
    private void Paused(DialogueTree t) => m_Log.Add("paused");
    private void Finished(DialogueTree t) => m_Log.Add("finished");
    private void Subtitles(SubtitlesRequestInfo s)
    {
        m_Lines.Add(s);
        // A request without an actor is logged as ": text" instead of throwing.
        m_Log.Add(s.actor?.name + ": " + s.statement.text);
    }

    /// <summary>
    /// Turns a speaker key from the actor table into an actor, for example "rud" into Rud. Null for
    /// other keys is what produces the "names unknown speaker" load error.
    /// </summary>
    private static IDialogueActor? Cast(string key) => key is "rud" or "raziz" ? new Speaker(key == "rud" ? "Rud" : "Raziz") : null;

    private static DialogueTree Load(string json)
    {
        var tree = DialogueTree.FromJson(JsonNode.Parse(json)!, "test", Cast, out var errors);
        // Puts the load errors in the assertion message, so a typo in a test's JSON shows its
        // cause.
        Assert.True(tree != null, string.Join("\n", errors));
        return tree!;
    }

    /// <summary>
    /// A bare property without braces, meant to be placed right after the opening brace of a tree.
    /// R and Z are the keys nodes use; rud and raziz are what Cast receives.
    /// </summary>
    private const string Actors = "\"actors\": {\"R\": \"rud\", \"Z\": \"raziz\"}";

    /// <summary>
    /// The actor argument is a key of the actor table, so Say("b", "Hello", "Z") is logged as
    /// "Raziz: Hello".
    /// </summary>
    private static string Say(string id, string text, string actor = "R") => "{\"id\":\"" + id + "\",\"kind\":\"TestSay\",\"actor\":\"" + actor + "\",\"text\":\"" + text + "\"}";

    [Fact]
    public void A_tree_raises_started_its_lines_in_order_and_finished_once_when_no_connection_is_left()
    {
        var tree = Load("{" + Actors + ", \"start\": \"a\", \"nodes\": [" + Say("a", "Hi") + "," + Say("b", "Hello", "Z") + "], \"connections\": [{\"from\":\"a\",\"to\":\"b\"}]}");
        bool? result = null;
        tree.StartGraph(null, ok => result = ok);
        // The first call moves from a to b; the second finds no connection leaving b, which
        // finishes the tree with true.
        m_Lines[^1].Continue();
        m_Lines[^1].Continue();
        m_Lines[^1].Continue(); // a late continue of the last line changes nothing

        Assert.Equal(new[] { "started", "Rud: Hi", "Raziz: Hello", "finished" }, m_Log);
        Assert.True(result);
        Assert.False(tree.isRunning);
    }

    [Fact]
    public void A_failing_guard_skips_its_connection_and_the_next_one_of_that_output_is_taken()
    {
        // Both connections leave output 0 of a, and their order matters: the guarded one to b is
        // tried first, and c is reached when its guard fails.
        var tree = Load("{" + Actors + ", \"blackboard\": {\"asked\": false}, \"nodes\": [" + Say("a", "Q") + "," + Say("b", "Asked") + "," + Say("c", "Not asked") + "]," +
                        "\"connections\": [{\"from\":\"a\",\"to\":\"b\",\"guard\":{\"kind\":\"TestFlag\",\"flag\":{\"variable\":\"asked\"}}},{\"from\":\"a\",\"to\":\"c\"}]}");
        tree.StartGraph(null);
        m_Lines[^1].Continue();
        Assert.Equal("Rud: Not asked", m_Log[^1]);

        // Runs the same tree again from its first node with the variable changed, which shows that
        // the guard is evaluated when the line is continued.
        tree.Stop();
        tree.blackboard.Set("asked", true);
        tree.StartGraph(null);
        m_Lines[^1].Continue();
        Assert.Equal("Rud: Asked", m_Log[^1]);
    }

    [Fact]
    public void A_node_error_ends_the_tree_with_failure_and_raises_finished()
    {
        var tree = Load("{" + Actors + ", \"nodes\": [" + Say("a", "Hi") + ",{\"id\":\"x\",\"kind\":\"TestBroken\"}], \"connections\": [{\"from\":\"a\",\"to\":\"x\"}]}");
        bool? result = null;
        tree.StartGraph(null, ok => result = ok);
        // Leaves a for x, whose error finishes the tree within this call, so the result can be
        // checked at once.
        m_Lines[^1].Continue();

        Assert.False(result);
        Assert.Equal("finished", m_Log[^1]);
        Assert.Equal("broken on purpose", tree.LastError);
        Assert.Contains(m_Captured.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken on purpose", StringComparison.Ordinal));
    }

    [Fact]
    public void A_continue_callback_may_re_enter_the_tree_from_inside_its_subtitles_handler()
    {
        var tree = Load("{" + Actors + ", \"nodes\": [" + Say("a", "1") + "," + Say("b", "2") + "," + Say("c", "3") + "], \"connections\": [{\"from\":\"a\",\"to\":\"b\"},{\"from\":\"b\",\"to\":\"c\"}]}");
        // Subscribed after the constructor's Subtitles handler, so each line is logged before Skip
        // continues it. All three lines then run nested inside StartGraph.
        void Skip(SubtitlesRequestInfo s) => s.Continue();
        DialogueTree.OnSubtitlesRequest += Skip;
        // The event is static, so Skip has to come off even when StartGraph throws; otherwise it
        // would skip lines in other tests.
        try { tree.StartGraph(null); }
        finally { DialogueTree.OnSubtitlesRequest -= Skip; }

        Assert.Equal(new[] { "started", "Rud: 1", "Rud: 2", "Rud: 3", "finished" }, m_Log);
    }

    [Fact]
    public void Action_nodes_run_until_their_task_ends_condition_nodes_pick_output_0_or_1_and_a_finish_node_ends()
    {
        // The expected path is w, c, no, end: the wait ends on its third frame, ok is true but
        // inverted, so the condition fails and takes output 1, and the finish node reports
        // failure.
        var tree = Load("{" + Actors + ", \"blackboard\": {\"ok\": true}, \"nodes\": [" +
                        "{\"id\":\"w\",\"kind\":\"ActionNode\",\"action\":{\"kind\":\"TestWait\",\"frames\":3}}," +
                        "{\"id\":\"c\",\"kind\":\"ConditionNode\",\"condition\":{\"kind\":\"TestFlag\",\"invert\":true,\"flag\":{\"variable\":\"ok\"}}}," +
                        Say("yes", "true branch") + "," + Say("no", "false branch") + ",{\"id\":\"end\",\"kind\":\"FinishNode\",\"success\":false}]," +
                        "\"connections\": [{\"from\":\"w\",\"to\":\"c\"},{\"from\":\"c\",\"output\":0,\"to\":\"yes\"},{\"from\":\"c\",\"output\":1,\"to\":\"no\"},{\"from\":\"no\",\"to\":\"end\"}]}");
        var owner = new GameObject("owner").AddComponent<DialogueTreeController>();
        owner.graph = tree;
        bool? result = null;
        owner.StartBehaviour(ok => result = ok);
        // Two frames leave the wait at 2 of 3. The next one ends it and, in the same step, passes
        // the condition node and reaches the line.
        m_Host.Step(2);
        Assert.Equal(new[] { "started" }, m_Log);
        m_Host.Step(1);
        Assert.Equal("Rud: false branch", m_Log[^1]);
        // Nodes keep their JSON order, so index 1 is the condition node c.
        Assert.Equal("!Flag is $ok", ((ConditionNode)tree.allNodes[1]).condition!.info);

        owner.PauseBehaviour();
        owner.StartBehaviour(); // goes on: the line is asked for again
        // Skips the first "started" and the first "Rud: false branch", which were logged before
        // the pause.
        Assert.Equal(new[] { "paused", "started", "Rud: false branch" }, m_Log.Skip(2));
        // The restart passed no callback, yet result becomes false: the callback given to the
        // first StartBehaviour outlives the pause.
        m_Lines[^1].Continue();
        Assert.False(result);
        Assert.False(owner.IsRunning);
    }

    /// <summary>
    /// Pairs a faulty tree with its complete error text. Messages begin with the name passed to
    /// FromJson, "test", followed where it applies by the zero-based index of the node or
    /// connection. In the connection-limit row the two identical connections to b count separately,
    /// so with the one back to a there are 3.
    /// </summary>
    public static TheoryData<string, string> LoadErrors => new()
    {
        { "{\"actors\": {\"R\": \"rud\"}, \"nodes\": [" + Say("a", "x", "Q") + "]}", "test: node 0 'a': actor \"Q\" is not in the actor table" },
        { "{\"actors\": {\"R\": \"nobody\"}, \"nodes\": [" + Say("a", "x") + "]}", "test: actor \"R\" names unknown speaker \"nobody\"" },
        { "{\"actors\": {}, \"nodes\": [{\"id\":\"a\",\"kind\":\"TestSay\"}]}", "test: node 0 'a': TestSay needs an actor" },
        { "{" + Actors + ", \"nodes\": [" + Say("a", "x") + "," + Say("b", "y") + "], \"connections\": [{\"from\":\"a\",\"to\":\"b\"},{\"from\":\"a\",\"to\":\"b\"},{\"from\":\"a\",\"to\":\"a\"}]}", "test: TestSay 'a' has 3 connections, more than its 2" },
        { "{\"nodes\": [{\"id\":\"a\",\"kind\":\"NoSuchNode\"}]}", "test: node 0 'a': unknown kind \"NoSuchNode\"" },
        { "{" + Actors + ", \"nodes\": [" + Say("a", "x") + "], \"connections\": [{\"from\":\"a\",\"to\":\"zz\"}]}", "test: connection 0: goes to unknown node 'zz'" },
        { "{" + Actors + ", \"nodes\": [" + Say("a", "x") + "], \"connections\": [{\"from\":\"a\",\"to\":\"a\",\"guard\":{\"kind\":\"TestFlag\",\"flag\":{\"variable\":\"nope\"}}}]}", "test: connection 0: unknown blackboard variable \"nope\"" },
    };

    [Theory]
    [MemberData(nameof(LoadErrors))]
    public void Loading_refuses_a_faulty_tree_with_a_located_error(string json, string expected)
    {
        // Calls FromJson directly, because Load would fail the test on the null tree expected
        // here.
        var tree = DialogueTree.FromJson(JsonNode.Parse(json)!, "test", Cast, out var errors);
        Assert.Null(tree);
        Assert.Contains(expected, errors);
    }
}
