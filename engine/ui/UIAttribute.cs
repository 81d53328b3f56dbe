/*
 * Pairs an attribute name with a setter that takes an element and the raw text. Create casts the
 * element to T for a typed setter; Bool, Float and Int add parsing on top of it. Bad text throws a
 * FormatException naming the attribute when it is applied, not when it is declared.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>An attribute a layout file may set on an element kind (and the kinds derived from it).</summary>
public sealed class UIAttribute
{
    private UIAttribute(string name, Action<VisualElement, string> apply) { Name = name; Apply = apply; }

    public string Name { get; }
    internal Action<VisualElement, string> Apply { get; }

    public static UIAttribute Create<T>(string name, Action<T, string> apply) where T : VisualElement =>
        new(name, (e, v) => apply((T)e, v));

    public static UIAttribute Bool<T>(string name, Action<T, bool> apply) where T : VisualElement =>
        Create<T>(name, (e, v) => apply(e, ParseBool(name, v)));

    public static UIAttribute Float<T>(string name, Action<T, float> apply) where T : VisualElement =>
        Create<T>(name, (e, v) => apply(e, ParseFloat(name, v)));

    /// <summary>
    /// Parses as a float and drops the fraction toward zero: "2.9" gives 2.
    /// </summary>
    public static UIAttribute Int<T>(string name, Action<T, int> apply) where T : VisualElement =>
        Create<T>(name, (e, v) => apply(e, (int)ParseFloat(name, v)));

    internal static bool ParseBool(string name, string v) => v.Trim().ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException($"attribute '{name}' wants true or false, not '{v}'"),
    };

    /// <summary>
    /// Invariant culture keeps "1.5" the same under any system locale; NaN and infinities are
    /// refused.
    /// </summary>
    internal static float ParseFloat(string name, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw new FormatException($"attribute '{name}' wants a number, not '{v}'");
}
