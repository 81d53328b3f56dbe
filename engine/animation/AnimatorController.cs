using Protocol.Json;

namespace Engine.Animation;

/// <summary>A parameter's value in an animator; LastB is a bool's value at the end of the previous evaluation.</summary>
internal struct ParameterValue
{
    public AnimatorParameterType Type;
    public float F;
    public int I;
    public bool B;
    public bool LastB;
}

/// <summary>The data of an animator stand-in: its parameters and its state table (read from our JSON).</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> m_ByName = new(StringComparer.Ordinal);

    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states, string? defaultState = null)
    {
        Name = name;
        Parameters = parameters.ToArray();
        States = states.ToArray();
        foreach (var s in States) m_ByName.TryAdd(s.Name, s);
        DefaultState = defaultState != null && m_ByName.ContainsKey(defaultState) ? defaultState : (States.Count > 0 ? States[0].Name : null);
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public string? DefaultState { get; }

    public AnimatorState? GetState(string? name) => name != null && m_ByName.TryGetValue(name, out var s) ? s : null;

    private ParameterTable? m_Table;

    /// <summary>The parameters by name with their defaults, built once: every animator on this controller reads it.</summary>
    internal ParameterTable Table => m_Table ??= new ParameterTable(Parameters);

    /// <summary>Never written once built. A later parameter of the same name takes the earlier one's slot.</summary>
    internal sealed class ParameterTable
    {
        public readonly Dictionary<string, int> Index = new(StringComparer.Ordinal);
        public readonly string[] Names;
        public readonly ParameterValue[] Defaults;

        public ParameterTable(IReadOnlyList<AnimatorParameter> parameters)
        {
            var names = new List<string>();
            var defaults = new List<ParameterValue>();
            foreach (var p in parameters)
            {
                var value = new ParameterValue { Type = p.Type, F = p.DefaultFloat, I = p.DefaultInt, B = p.DefaultBool, LastB = p.DefaultBool };
                if (Index.TryGetValue(p.Name, out int at)) defaults[at] = value;
                else
                {
                    Index[p.Name] = names.Count;
                    names.Add(p.Name);
                    defaults.Add(value);
                }
            }
            Names = names.ToArray();
            Defaults = defaults.ToArray();
        }
    }

    /// <summary>
    /// Reads {"name", "default_state", "parameters": [{"name", "type": float|int|bool|trigger, "default"}],
    /// "states": [{"name", "trigger", "bool", "duration", "next", "events": [{"time", "function", "argument"}]}]}.
    /// Returns none with a reason for a document that is not of this form.
    /// </summary>
    public static AnimatorController? FromJson(JsonNode? doc, out string error)
    {
        error = "";
        if (doc == null || !doc.IsObject) { error = "The animator document is not a JSON object."; return null; }
        var parameters = new List<AnimatorParameter>();
        foreach (var p in doc["parameters"])
        {
            string name = p["name"].AsString;
            if (name.Length == 0) { error = "An animator parameter has no name."; return null; }
            switch (p["type"].AsString)
            {
                case "float": parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Float, defaultFloat: p["default"].AsFloat)); break;
                case "int": parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Int, defaultInt: p["default"].AsInt)); break;
                case "bool": parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultBool: p["default"].AsBool)); break;
                case "trigger": parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Trigger)); break;
                default: error = $"The animator parameter '{name}' has an unknown type '{p["type"].AsString}'."; return null;
            }
        }
        var states = new List<AnimatorState>();
        foreach (var s in doc["states"])
        {
            string name = s["name"].AsString;
            if (name.Length == 0) { error = "An animator state has no name."; return null; }
            var events = new List<AnimatorStateEvent>();
            foreach (var e in s["events"])
            {
                string fn = e["function"].AsString;
                if (fn.Length == 0) { error = $"An event of the state '{name}' has no function."; return null; }
                var arg = e["argument"];
                object? argument = arg.IsString ? arg.AsString : arg.IsNumber ? (arg.IsInteger ? arg.AsInt : arg.AsFloat) : arg.IsBool ? arg.AsBool : null;
                events.Add(new AnimatorStateEvent(e["time"].AsFloat, fn, argument));
            }
            states.Add(new AnimatorState(name, s["trigger"].AsString, s["bool"].AsString, s["duration"].AsFloat, s["next"].AsString, events));
        }
        return new AnimatorController(doc["name"].AsString, parameters, states, doc["default_state"].IsString ? doc["default_state"].AsString : null);
    }
}
