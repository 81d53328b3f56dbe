using Engine.Runtime;
using Protocol.Json;

namespace Engine.Dialogue;

/// <summary>
/// A dialogue tree: nodes, connections from a node's output to another node (optionally guarded), a start node,
/// an actor table and a blackboard. Running it raises the world's dialogue events, which the dialogue screens
/// handle. A failing guard skips its connection, an output with none left ends the tree, every end raises
/// finished once, and a node error ends the tree with failure. Callbacks may re-enter the tree synchronously.
/// </summary>
public sealed class DialogueTree
{
    private sealed class State
    {
        public Action<DialogueTree>? Started, Paused, Finished;
        public Action<SubtitlesRequestInfo>? Subtitles;
        public Action<MultipleChoiceRequestInfo>? MultipleChoices;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public static event Action<DialogueTree>? OnDialogueStarted { add => s_State.Value.Started += value; remove => s_State.Value.Started -= value; }
    public static event Action<DialogueTree>? OnDialoguePaused { add => s_State.Value.Paused += value; remove => s_State.Value.Paused -= value; }
    public static event Action<DialogueTree>? OnDialogueFinished { add => s_State.Value.Finished += value; remove => s_State.Value.Finished -= value; }
    public static event Action<SubtitlesRequestInfo>? OnSubtitlesRequest { add => s_State.Value.Subtitles += value; remove => s_State.Value.Subtitles -= value; }
    public static event Action<MultipleChoiceRequestInfo>? OnMultipleChoiceRequest { add => s_State.Value.MultipleChoices += value; remove => s_State.Value.MultipleChoices -= value; }

    private readonly List<DTNode> m_Nodes = new();
    private readonly Dictionary<DTNode, List<DTConnection>> m_Out = new();
    private readonly Dictionary<string, IDialogueActor?> m_Actors = new(StringComparer.Ordinal);
    private Action<bool>? m_OnFinish;
    private int m_Entries;

    public DialogueTree(string name) { this.name = name; }

    public string name { get; }

    public Blackboard blackboard { get; private set; } = new();

    public IReadOnlyList<DTNode> allNodes => m_Nodes;

    public IReadOnlyDictionary<string, IDialogueActor?> actorParameters => m_Actors;

    public DTNode? primeNode { get; set; }

    public DTNode? CurrentNode { get; private set; }

    public Component? agent { get; private set; }

    public bool isRunning { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>The last node error's message; empty when none.</summary>
    public string LastError { get; private set; } = "";

    internal List<IBBParameter> Parameters { get; } = new();

    public IReadOnlyList<DTConnection> ConnectionsFrom(DTNode node) => m_Out.TryGetValue(node, out var list) ? list : Array.Empty<DTConnection>();

    // ---- building ----

    public T AddNode<T>(T node, string id, string actorName = "") where T : DTNode
    {
        ArgumentNullException.ThrowIfNull(node);
        node.ID = id;
        node.DLGTree = this;
        node.actorName = actorName;
        node.finalActor = m_Actors.TryGetValue(actorName, out var a) ? a : null;
        m_Nodes.Add(node);
        primeNode ??= node;
        return node;
    }

    public DTConnection Connect(DTNode source, int output, DTNode target, ConditionTask? guard = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var c = new DTConnection(source, output, target, guard);
        if (!m_Out.TryGetValue(source, out var list)) m_Out[source] = list = new List<DTConnection>();
        list.Add(c);
        return c;
    }

    public void SetActor(string actorName, IDialogueActor? actor)
    {
        m_Actors[actorName] = actor;
        foreach (var n in m_Nodes) if (n.actorName == actorName) n.finalActor = actor;
    }

    /// <summary>Scene references of the parameters, looked up among the objects of the owning scene by name.</summary>
    public void ResolveSceneReferences(Scene? scene)
    {
        foreach (var p in Parameters)
        {
            if (p.sceneReference.Length == 0) continue;
            var go = scene?.AllObjects().FirstOrDefault(o => o.Name == p.sceneReference);
            if (go == null) { Log.Warning("Dialogue tree " + name + ": scene object '" + p.sceneReference + "' not found"); continue; }
            p.BindScene(typeof(Component).IsAssignableFrom(p.ValueType) ? go.GetComponent(p.ValueType) : go);
        }
    }

    // ---- running ----

    /// <summary>Starts the tree at its start node; on a paused tree it goes on where it stood.</summary>
    public void StartGraph(Component? agent, Action<bool>? onFinish = null)
    {
        if (isRunning)
        {
            if (!isPaused) return;
            isPaused = false;
            s_State.Value.Started?.Invoke(this);
            if (CurrentNode != null) Enter(CurrentNode);
            return;
        }
        this.agent = agent;
        m_OnFinish = onFinish;
        isRunning = true;
        isPaused = false;
        LastError = "";
        s_State.Value.Started?.Invoke(this);
        if (!isRunning) return;
        if (primeNode == null) { Stop(false); return; }
        Enter(primeNode);
    }

    public void Pause()
    {
        if (!isRunning || isPaused) return;
        isPaused = true;
        s_State.Value.Paused?.Invoke(this);
    }

    /// <summary>Ends the tree (once): the current node is left and finished is raised.</summary>
    public void Stop(bool success = true)
    {
        if (!isRunning) return;
        isRunning = false;
        isPaused = false;
        var node = CurrentNode;
        CurrentNode = null;
        node?.OnExit();
        var onFinish = m_OnFinish;
        m_OnFinish = null;
        onFinish?.Invoke(success);
        s_State.Value.Finished?.Invoke(this);
    }

    /// <summary>Leaves the current node by an output: the first of its connections whose guard holds; none ends the tree.</summary>
    public void Continue(int index = 0)
    {
        if (!isRunning || isPaused || CurrentNode == null) return;
        foreach (var c in ConnectionsFrom(CurrentNode))
        {
            if (c.output != index) continue;
            if (c.condition != null && !c.condition.CheckCondition(agent, blackboard)) continue;
            CurrentNode.OnExit();
            Enter(c.targetNode);
            return;
        }
        Stop(true);
    }

    public void UpdateGraph()
    {
        if (isRunning && !isPaused) CurrentNode?.OnUpdate();
    }

    public void RequestSubtitles(SubtitlesRequestInfo info) => s_State.Value.Subtitles?.Invoke(info);

    public void RequestMultipleChoices(MultipleChoiceRequestInfo info) => s_State.Value.MultipleChoices?.Invoke(info);

    internal void ReportNodeError(DTNode node, string message)
    {
        LastError = message;
        Log.Error("Dialogue tree " + name + ", " + node + ": " + message);
    }

    private void Enter(DTNode node)
    {
        CurrentNode = node;
        int entry = ++m_Entries;
        node.status = Status.Running;
        var result = node.OnExecute(agent, blackboard);
        if (result == Status.Error) { Stop(false); return; }
        // A node that neither waits nor moved on would hold the tree for good: it ends here.
        if (result != Status.Running && isRunning && entry == m_Entries && CurrentNode == node) Stop(result == Status.Success);
    }

    // ---- our JSON ----

    /// <summary>
    /// {"name", "actors": {name: key}, "blackboard": {...}, "start": id, "nodes": [{"id", "kind", "actor"?, ...}],
    /// "connections": [{"from", "output"?, "to", "guard"?}]}. Actors are resolved by <paramref name="resolveActor"/>.
    /// None, with every problem located in <paramref name="errors"/>, when the document does not make a tree.
    /// </summary>
    public static DialogueTree? FromJson(JsonNode json, string name, Func<string, IDialogueActor?> resolveActor, out IReadOnlyList<string> errors)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(resolveActor);
        var list = new List<string>();
        errors = list;
        var tree = new DialogueTree(json["name"].IsString ? json["name"].AsString : name);
        var reader = new DialogueTreeReader(tree, list);
        if (!json.IsObject) { reader.Error("a dialogue tree must be a JSON object"); return null; }
        if (json["blackboard"].IsObject) tree.blackboard = Blackboard.FromJson(json["blackboard"]);
        foreach (var (actorName, key) in json["actors"].Properties)
        {
            var actor = resolveActor(key.AsString);
            if (actor == null) reader.Error("actor \"" + actorName + "\" names unknown speaker \"" + key.AsString + "\"");
            tree.SetActor(actorName, actor);
        }

        var byId = new Dictionary<string, DTNode>(StringComparer.Ordinal);
        int index = 0;
        foreach (var n in json["nodes"])
        {
            string id = n["id"].AsString;
            reader.Location = "node " + index + (id.Length > 0 ? " '" + id + "'" : "");
            string kind = n["kind"].AsString;
            var node = DialogueKinds.CreateNode(kind);
            if (id.Length == 0) reader.Error("has no \"id\"");
            else if (byId.ContainsKey(id)) reader.Error("repeats id '" + id + "'");
            if (node == null) { reader.Error("unknown kind \"" + kind + "\""); index++; continue; }
            string actorName = n["actor"].AsString;
            tree.AddNode(node, id, actorName);
            if (actorName.Length > 0 && !tree.m_Actors.ContainsKey(actorName)) reader.Error("actor \"" + actorName + "\" is not in the actor table");
            else if (node.requireActorSelection && actorName.Length == 0) reader.Error(kind + " needs an actor");
            node.ReadJson(n, reader);
            if (id.Length > 0) byId.TryAdd(id, node);
            index++;
        }

        index = 0;
        foreach (var c in json["connections"])
        {
            reader.Location = "connection " + index;
            bool ok = byId.TryGetValue(c["from"].AsString, out var from);
            if (!ok) reader.Error("comes from unknown node '" + c["from"].AsString + "'");
            if (!byId.TryGetValue(c["to"].AsString, out var to)) { reader.Error("goes to unknown node '" + c["to"].AsString + "'"); ok = false; }
            var guard = reader.Task<ConditionTask>(c["guard"], "guard");
            if (ok) tree.Connect(from!, c["output"].AsInt, to!, guard);
            index++;
        }

        reader.Location = "";
        foreach (var node in tree.m_Nodes)
        {
            int count = tree.ConnectionsFrom(node).Count;
            if (count > node.maxOutConnections)
                reader.Error(node + " has " + count + " connections, more than its " + node.maxOutConnections);
        }
        string start = json["start"].AsString;
        if (start.Length > 0)
        {
            if (byId.TryGetValue(start, out var s)) tree.primeNode = s;
            else reader.Error("start node '" + start + "' is not a node");
        }
        if (tree.primeNode == null) reader.Error("has no nodes");
        return list.Count == 0 ? tree : null;
    }
}
