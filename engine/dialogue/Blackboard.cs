using Protocol.Json;

namespace Engine.Dialogue;

/// <summary>A tree's named variables, read and written by its parameters and tasks.</summary>
public sealed class Blackboard
{
    private readonly Dictionary<string, object?> m_Variables = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object?> Variables => m_Variables;

    public bool Has(string name) => m_Variables.ContainsKey(name);

    public object? Get(string name) => m_Variables.TryGetValue(name, out var v) ? v : null;

    public T? Get<T>(string name) => Convert<T>(Get(name));

    public void Set(string name, object? value) => m_Variables[name] = value;

    /// <summary>Booleans, numbers (as double) and texts of a JSON object become variables.</summary>
    public static Blackboard FromJson(JsonNode json)
    {
        var board = new Blackboard();
        foreach (var (name, value) in json.Properties) board.Set(name, Plain(value));
        return board;
    }

    internal static object? Plain(JsonNode value) => value.Kind switch
    {
        JsonKind.Bool => value.AsBool,
        JsonKind.Number => value.AsDouble,
        JsonKind.String => value.AsString,
        _ => null,
    };

    /// <summary>A stored value as T: numbers convert between their types, anything else must already be a T.</summary>
    public static T? Convert<T>(object? value)
    {
        if (value is T typed) return typed;
        if (value is null) return default;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value is IConvertible && (target.IsPrimitive || target == typeof(decimal)))
            return (T)System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        if (target == typeof(string)) return (T)(object)(value.ToString() ?? "");
        return default;
    }
}
