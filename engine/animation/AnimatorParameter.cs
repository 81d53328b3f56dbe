/*
 * Holds one parameter's declaration, fixed at construction. ParameterTable copies every default
 * into the starting value whatever the type, and Animator's typed accessors then read the field
 * matching Type.
 */
namespace Engine.Animation;

/// <summary>A declared parameter with its default value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat = 0f, int defaultInt = 0, bool defaultBool = false)
    {
        Name = name;
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }
}
