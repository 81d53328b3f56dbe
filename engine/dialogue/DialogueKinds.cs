using System.Collections.Concurrent;

namespace Engine.Dialogue;

/// <summary>
/// Node and task kinds by type name, process-wide (the types are code; a repeat changes nothing). The generic action,
/// condition and end nodes are always known.
/// </summary>
public static class DialogueKinds
{
    private static readonly ConcurrentDictionary<string, Func<DTNode>> s_Nodes = new(StringComparer.Ordinal)
    {
        [nameof(ActionNode)] = () => new ActionNode(),
        [nameof(ConditionNode)] = () => new ConditionNode(),
        [nameof(FinishNode)] = () => new FinishNode(),
    };

    private static readonly ConcurrentDictionary<string, Func<DialogueTask>> s_Tasks = new(StringComparer.Ordinal);

    public static void RegisterNode<T>() where T : DTNode, new() => s_Nodes[typeof(T).Name] = () => new T();

    public static void RegisterTask<T>() where T : DialogueTask, new() => s_Tasks[typeof(T).Name] = () => new T();

    internal static DTNode? CreateNode(string kind) => s_Nodes.TryGetValue(kind, out var f) ? f() : null;

    internal static DialogueTask? CreateTask(string kind) => s_Tasks.TryGetValue(kind, out var f) ? f() : null;
}
