using System.Globalization;

namespace Engine.Dialogue;

/// <summary>
/// A graph parameter: a fixed value, a blackboard variable of the tree, or an object of the owning scene by name
/// (bound when the tree starts there).
/// </summary>
public sealed class BBParameter<T> : IBBParameter
{
    private T? m_Value;

    public BBParameter() { }

    public BBParameter(T? value) { m_Value = value; }

    /// <summary>The variable's name; empty for a fixed value.</summary>
    public string name { get; set; } = "";

    /// <summary>The name of an object of the owning scene; empty when none.</summary>
    public string sceneReference { get; set; } = "";

    public Blackboard? bb { get; set; }

    public bool useBlackboard => name.Length > 0;

    public bool isNone => !useBlackboard && sceneReference.Length == 0 && m_Value is null;

    public T? value
    {
        get => useBlackboard ? (bb is null ? default : Blackboard.Convert<T>(bb.Get(name))) : m_Value;
        set
        {
            if (useBlackboard) bb?.Set(name, value);
            else m_Value = value;
        }
    }

    Type IBBParameter.ValueType => typeof(T);

    void IBBParameter.BindScene(object? found) { if (found is T t) m_Value = t; }

    /// <summary>How task info texts show it: "$name" for a variable, the value otherwise.</summary>
    public override string ToString()
    {
        if (useBlackboard) return "$" + name;
        if (sceneReference.Length > 0) return "'" + sceneReference + "'";
        return m_Value switch
        {
            null => "None",
            string s => "\"" + s + "\"",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => m_Value.ToString() ?? "",
        };
    }
}

/// <summary>What the tree needs of a parameter of any type: its blackboard and its scene binding.</summary>
public interface IBBParameter
{
    string name { get; }
    string sceneReference { get; }
    Blackboard? bb { get; set; }
    Type ValueType { get; }
    void BindScene(object? found);
}
