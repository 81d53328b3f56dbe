using Engine.Runtime;
using Protocol.Json;

namespace Engine.Dialogue;

/// <summary>One node of a dialogue tree. Its kind is its type name in our JSON.</summary>
public abstract class DTNode
{
    public string ID { get; internal set; } = "";

    public DialogueTree DLGTree { get; internal set; } = null!;

    /// <summary>The actor table's name of this node's speaker; empty for none.</summary>
    public string actorName { get; internal set; } = "";

    /// <summary>The speaker, resolved from the tree's actor table.</summary>
    public IDialogueActor? finalActor { get; internal set; }

    public Status status { get; set; } = Status.Running;

    /// <summary>How many connections may leave the node.</summary>
    public virtual int maxOutConnections => 1;

    /// <summary>Whether the author must pick a speaker.</summary>
    public virtual bool requireActorSelection => false;

    public IReadOnlyList<DTConnection> outConnections => DLGTree.ConnectionsFrom(this);

    /// <summary>Reads the node's own settings; report problems through the reader.</summary>
    public virtual void ReadJson(JsonNode json, DialogueTreeReader reader) { }

    /// <summary>Runs when the tree enters the node.</summary>
    public abstract Status OnExecute(Component? agent, Blackboard? bb);

    /// <summary>Called every frame while the node is the current one.</summary>
    public virtual void OnUpdate() { }

    /// <summary>The tree left the node or stopped.</summary>
    public virtual void OnExit() { }

    /// <summary>Goes on at an output, only while this node is the tree's current one (a late callback does nothing).</summary>
    protected void Continue(int index = 0)
    {
        if (DLGTree.CurrentNode == this) DLGTree.Continue(index);
    }

    /// <summary>Reports a node error; the tree logs it and ends.</summary>
    protected Status Error(string message)
    {
        DLGTree.ReportNodeError(this, message);
        return Status.Error;
    }

    public override string ToString() => GetType().Name + " '" + ID + "'";
}

/// <summary>A connection from a node's output to another node, followed only while its guard (if any) holds.</summary>
public sealed class DTConnection
{
    public DTConnection(DTNode source, int output, DTNode target, ConditionTask? condition)
    {
        sourceNode = source;
        this.output = output;
        targetNode = target;
        this.condition = condition;
    }

    public DTNode sourceNode { get; }
    public int output { get; }
    public DTNode targetNode { get; }
    public ConditionTask? condition { get; }
}

/// <summary>Runs an action task; goes on at output 0 when it ends well, ends the tree with failure otherwise.</summary>
public sealed class ActionNode : DTNode
{
    public ActionTask? action { get; set; }

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) => action = reader.Task<ActionTask>(json["action"], "action");

    public override Status OnExecute(Component? agent, Blackboard? bb)
    {
        if (action == null) { Continue(0); return Status.Success; }
        status = Status.Running;
        action.Execute(agent, bb, OnActionEnd);
        return status;
    }

    private void OnActionEnd(bool success)
    {
        status = success ? Status.Success : Status.Failure;
        if (DLGTree.CurrentNode != this) return;
        if (success) DLGTree.Continue(0);
        else DLGTree.Stop(false);
    }

    public override void OnUpdate() => action?.Update();

    public override void OnExit() => action?.Abort();
}

/// <summary>Checks a condition once: output 0 when it holds, output 1 when not.</summary>
public sealed class ConditionNode : DTNode
{
    public ConditionTask? condition { get; set; }

    public override int maxOutConnections => 2;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) => condition = reader.Task<ConditionTask>(json["condition"], "condition");

    public override Status OnExecute(Component? agent, Blackboard? bb)
    {
        bool holds = condition == null || condition.CheckCondition(agent, bb);
        status = holds ? Status.Success : Status.Failure;
        Continue(holds ? 0 : 1);
        return status;
    }
}

/// <summary>Ends the tree, with success unless told otherwise.</summary>
public sealed class FinishNode : DTNode
{
    public bool finishState { get; set; } = true;

    public override int maxOutConnections => 0;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        if (json["success"].Exists) finishState = json["success"].AsBool;
    }

    public override Status OnExecute(Component? agent, Blackboard? bb)
    {
        status = finishState ? Status.Success : Status.Failure;
        DLGTree.Stop(finishState);
        return status;
    }
}
