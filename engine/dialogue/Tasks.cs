using Engine.Runtime;
using Protocol.Json;

namespace Engine.Dialogue;

/// <summary>What action and condition tasks share: the agent and blackboard they run with, and their settings.</summary>
public abstract class DialogueTask
{
    public Component? agent { get; private set; }

    public Blackboard? blackboard { get; private set; }

    /// <summary>How the task reads in an author's list; the type name unless a task says better.</summary>
    public virtual string info => GetType().Name;

    /// <summary>Reads the task's settings; report problems through the reader.</summary>
    public virtual void ReadJson(JsonNode json, DialogueTreeReader reader) { }

    internal void Bind(Component? agent, Blackboard? blackboard)
    {
        this.agent = agent;
        this.blackboard = blackboard;
    }

    public override string ToString() => info;
}

/// <summary>A check made once with an agent and a blackboard.</summary>
public abstract class ConditionTask : DialogueTask
{
    public bool invert { get; set; }

    public bool CheckCondition(Component? agent, Blackboard? blackboard)
    {
        Bind(agent, blackboard);
        return OnCheck() != invert;
    }

    protected abstract bool OnCheck();

    public sealed override string info => (invert ? "!" : "") + conditionInfo;

    /// <summary>What is checked, without the inversion.</summary>
    protected virtual string conditionInfo => GetType().Name;
}

/// <summary>Work that runs from its start until it ends itself (at once or in a later frame).</summary>
public abstract class ActionTask : DialogueTask
{
    private Action<bool>? m_OnEnd;

    public bool isRunning { get; private set; }

    /// <summary>Starts the task; <paramref name="onEnd"/> hears once how it ended.</summary>
    public void Execute(Component? agent, Blackboard? blackboard, Action<bool> onEnd)
    {
        Bind(agent, blackboard);
        m_OnEnd = onEnd;
        isRunning = true;
        OnExecute();
    }

    /// <summary>Called every frame while the task runs.</summary>
    public void Update()
    {
        if (isRunning) OnUpdate();
    }

    /// <summary>Ends a running task without telling anyone (the tree stopped).</summary>
    public void Abort()
    {
        if (!isRunning) return;
        isRunning = false;
        m_OnEnd = null;
        OnStop();
    }

    public void EndAction(bool success = true)
    {
        if (!isRunning) return;
        isRunning = false;
        var end = m_OnEnd;
        m_OnEnd = null;
        OnStop();
        end?.Invoke(success);
    }

    protected virtual void OnExecute() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnStop() { }
}
