using Protocol.Json;

namespace Engine.Dialogue;

/// <summary>What nodes and tasks get while a tree is read: its blackboard, typed parameters and tasks, and located errors.</summary>
public sealed class DialogueTreeReader
{
    private readonly List<string> m_Errors;
    private readonly DialogueTree m_Tree;

    internal DialogueTreeReader(DialogueTree tree, List<string> errors)
    {
        m_Tree = tree;
        m_Errors = errors;
    }

    /// <summary>Where the problems being reported are ("node 'n3'").</summary>
    internal string Location { get; set; } = "";

    public Blackboard Blackboard => m_Tree.blackboard;

    public void Error(string message) => m_Errors.Add(m_Tree.name + ": " + (Location.Length > 0 ? Location + ": " : "") + message);

    /// <summary>
    /// A parameter from a value, {"variable": name} (a blackboard variable that must exist) or {"scene": name} (an
    /// object of the owning scene). A missing entry gives the default value.
    /// </summary>
    public BBParameter<T> Parameter<T>(JsonNode json, T? defaultValue, Func<JsonNode, T?> read)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(read);
        var p = new BBParameter<T>(defaultValue) { bb = m_Tree.blackboard };
        if (json.IsObject && json["variable"].IsString)
        {
            p.name = json["variable"].AsString;
            if (!m_Tree.blackboard.Has(p.name)) Error("unknown blackboard variable \"" + p.name + "\"");
        }
        else if (json.IsObject && json["scene"].IsString)
        {
            p.sceneReference = json["scene"].AsString;
        }
        else if (json.Exists && !json.IsNull)
        {
            p.value = read(json);
        }
        m_Tree.Parameters.Add(p);
        return p;
    }

    /// <summary>A task of type T from {"kind": name, "invert"?, ...settings}; none for a missing entry.</summary>
    public T? Task<T>(JsonNode json, string what) where T : DialogueTask
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.IsNullOrMissing) return null;
        string kind = json["kind"].AsString;
        var task = DialogueKinds.CreateTask(kind);
        if (task is not T typed)
        {
            Error(task == null ? what + " has unknown kind \"" + kind + "\"" : what + " kind \"" + kind + "\" is not a " + typeof(T).Name);
            return null;
        }
        if (typed is ConditionTask c) c.invert = json["invert"].AsBool;
        typed.ReadJson(json, this);
        return typed;
    }
}
