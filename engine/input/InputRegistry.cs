/*
 * Turns names from binding text into fresh composites, interactions and processors, and keeps the
 * sorted list of enabled actions. The Create methods share one path: look up the factory ignoring
 * case, build an instance, then apply the entry's parameters; an unknown name throws a
 * FormatException listing the known ones. The static constructor adds the built-in names before
 * any other member runs. The input step walks the enabled list to decide which actions to process
 * and in what order.
 */
using System.Reflection;

namespace Engine.Input;

/// <summary>
/// Process-wide tables: composites, interactions and processors by name (registered before assets are read), and
/// the enabled actions in creation order (so notices go by map, then action).
/// </summary>
public static class InputRegistry
{
    private static readonly Dictionary<string, Func<object>> s_Composites = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Func<object>> s_Interactions = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Func<object>> s_Processors = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Engine.Runtime.WorldLocal<List<InputAction>> s_EnabledOf = new(() => new List<InputAction>());

    // Enabled actions belong to the world whose input step reads them.
    private static List<InputAction> s_Enabled => s_EnabledOf.Value;

    static InputRegistry()
    {
        RegisterBindingComposite<Vector2Composite>("2DVector");
        RegisterBindingComposite<OneModifierComposite>("OneModifier");
        RegisterInteraction<TapInteraction>("Tap");
        RegisterInteraction<MultiTapInteraction>("MultiTap");
        RegisterProcessor<StickDeadzoneProcessor>("StickDeadzone");
    }

    /// <summary>
    /// Registering a name again, in any casing, replaces its factory, built-in ones included;
    /// instances already made are unaffected.
    /// </summary>
    public static void RegisterBindingComposite<T>(string name) where T : InputBindingComposite, new() => s_Composites[name] = () => new T();
    public static void RegisterInteraction<T>(string name) where T : IInputInteraction, new() => s_Interactions[name] = () => new T();
    public static void RegisterProcessor<T>(string name) where T : InputProcessor, new() => s_Processors[name] = () => new T();

    public static bool HasComposite(string name) => s_Composites.ContainsKey(name);

    /// <summary>
    /// Numbers the composite's parts by writing 1, 2, 3 and so on into its public int fields, and
    /// returns the same numbers by field name. With int fields a, b and mode, in that order, and a
    /// parameter "mode", a gets 1, b gets 2 and mode keeps the parameter's value.
    /// </summary>
    internal static InputBindingComposite CreateComposite(NameAndParameters entry, out Dictionary<string, int> partNumbers)
    {
        if (!s_Composites.TryGetValue(entry.Name, out var make))
            throw new FormatException($"Unknown composite \"{entry.Name}\" (known: {string.Join(", ", s_Composites.Keys)}).");
        var composite = (InputBindingComposite)make();
        entry.ApplyTo(composite);
        partNumbers = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        // Numbering starts at 1, so 0 is never a part's number.
        int number = 1;
        foreach (var f in composite.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(int)) continue;
            // An int field named in the parameters is a setting, not a part; numbering it would
            // overwrite the value ApplyTo just set.
            if (entry.Parameters.Any(p => string.Equals(p.Key, f.Name, StringComparison.OrdinalIgnoreCase))) continue;
            f.SetValue(composite, number);
            partNumbers[f.Name] = number++;
        }
        return composite;
    }

    /// <summary>
    /// Each call makes a new instance, because interactions hold state such as a tap count that
    /// bindings must not share.
    /// </summary>
    internal static IInputInteraction CreateInteraction(NameAndParameters entry)
    {
        if (!s_Interactions.TryGetValue(entry.Name, out var make))
            throw new FormatException($"Unknown interaction \"{entry.Name}\" (known: {string.Join(", ", s_Interactions.Keys)}).");
        var i = (IInputInteraction)make();
        entry.ApplyTo(i);
        return i;
    }

    internal static InputProcessor CreateProcessor(NameAndParameters entry)
    {
        if (!s_Processors.TryGetValue(entry.Name, out var make))
            throw new FormatException($"Unknown processor \"{entry.Name}\" (known: {string.Join(", ", s_Processors.Keys)}).");
        var p = (InputProcessor)make();
        entry.ApplyTo(p);
        return p;
    }

    internal static void Register(InputAction action)
    {
        // Scans from the end and stops at the first ordinal that is not greater, so equal ordinals
        // keep registration order: adding 3 to 1, 3, 5 steps past 5 and inserts at index 2.
        // Duplicates are not checked for.
        int i = s_Enabled.Count;
        while (i > 0 && s_Enabled[i - 1].Ordinal > action.Ordinal) i--;
        s_Enabled.Insert(i, action);
    }

    internal static void Unregister(InputAction action) => s_Enabled.Remove(action);

    /// <summary>
    /// A copy, so handlers may enable or disable actions during the loop; callers must recheck
    /// Enabled, as an action may have been disabled since the copy was made.
    /// </summary>
    internal static InputAction[] EnabledSnapshot() => s_Enabled.ToArray();

    /// <summary>
    /// The live list: enumerate it only where nothing registers or unregisters, or the enumeration
    /// throws.
    /// </summary>
    internal static IReadOnlyList<InputAction> Enabled => s_Enabled;
}
