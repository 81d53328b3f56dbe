/*
 * Maps type names to element factories, and element types to the attributes that can be set on
 * them. The static constructor fills both tables with the built-in kinds before any other member
 * runs, so a later Register under the same name wins. Create builds an element and reports its
 * registered type, which FindAttribute can then take to resolve attribute names up the base
 * classes. One lock guards both tables.
 */
namespace Engine.UI;

/// <summary>
/// The element kinds layout files can name: the built-in ones and custom kinds registered by type name
/// with their own attributes. Attributes of a kind include those of the kinds it derives from.
/// </summary>
public static class ElementKinds
{
    private sealed record Kind(string Name, Type Type, Func<VisualElement> Create);

    private static readonly Dictionary<string, Kind> s_Kinds = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by type rather than by name, so two names registered for the same type share one
    /// attribute table.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, UIAttribute>> s_Attributes = new();
    private static readonly object s_Lock = new();

    static ElementKinds()
    {
        // Each registration lists just what its type adds, since FindAttribute reaches inherited
        // attributes through the base types. Here class splits on spaces and drops empty pieces,
        // so a double space is harmless, and picking-mode accepts only the spellings listed.
        Register<VisualElement>("VisualElement", () => new VisualElement(),
            UIAttribute.Create<VisualElement>("name", (e, v) => e.Name = v),
            UIAttribute.Create<VisualElement>("class", (e, v) => { foreach (var c in v.Split(' ', StringSplitOptions.RemoveEmptyEntries)) e.AddToClassList(c); }),
            UIAttribute.Create<VisualElement>("style", ApplyInlineStyle),
            UIAttribute.Create<VisualElement>("picking-mode", (e, v) => e.PickingMode = v.Trim() switch
            {
                "Position" or "position" => PickingMode.Position,
                "Ignore" or "ignore" => PickingMode.Ignore,
                _ => throw new FormatException($"picking-mode is Position or Ignore, not '{v}'"),
            }),
            UIAttribute.Bool<VisualElement>("focusable", (e, b) => e.Focusable = b),
            UIAttribute.Bool<VisualElement>("enabled", (e, b) => e.SetEnabled(b)));
        Register<TextElement>("TextElement", () => new TextElement(), UIAttribute.Create<TextElement>("text", (e, v) => e.Text = v));
        Register<Label>("Label", () => new Label());
        Register<Button>("Button", () => new Button());
        Register<Toggle>("Toggle", () => new Toggle(),
            UIAttribute.Create<Toggle>("label", (e, v) => e.Label = v),
            UIAttribute.Bool<Toggle>("value", (e, b) => e.SetValueWithoutNotify(b)));
        // The value and text attributes run the same setter, so they are two names for one
        // setting. mask-character is not trimmed: a single space is accepted, while a symbol
        // stored as two chars is rejected.
        Register<TextField>("TextField", () => new TextField(),
            UIAttribute.Create<TextField>("label", (e, v) => e.Label = v),
            UIAttribute.Create<TextField>("value", (e, v) => e.SetValueWithoutNotify(v)),
            UIAttribute.Create<TextField>("text", (e, v) => e.SetValueWithoutNotify(v)),
            UIAttribute.Int<TextField>("max-length", (e, n) => e.MaxLength = n),
            UIAttribute.Bool<TextField>("password", (e, b) => e.IsPasswordField = b),
            UIAttribute.Create<TextField>("mask-character", (e, v) => e.MaskChar = v.Length == 1 ? v[0] : throw new FormatException("mask-character takes one character")),
            UIAttribute.Bool<TextField>("readonly", (e, b) => e.IsReadOnly = b),
            UIAttribute.Bool<TextField>("multiline", (e, b) => e.Multiline = b),
            UIAttribute.Create<TextField>("hint", (e, v) => e.Hint = v),
            UIAttribute.Bool<TextField>("select-all-on-focus", (e, b) => e.SelectAllOnFocus = b));
        Register<Slider>("Slider", () => new Slider(),
            UIAttribute.Create<Slider>("label", (e, v) => e.Label = v),
            UIAttribute.Float<Slider>("low-value", (e, f) => e.LowValue = f),
            UIAttribute.Float<Slider>("high-value", (e, f) => e.HighValue = f),
            UIAttribute.Float<Slider>("value", (e, f) => e.SetValueWithoutNotify(f)));
        Register<ProgressBar>("ProgressBar", () => new ProgressBar(),
            UIAttribute.Float<ProgressBar>("low-value", (e, f) => e.LowValue = f),
            UIAttribute.Float<ProgressBar>("high-value", (e, f) => e.HighValue = f),
            UIAttribute.Float<ProgressBar>("value", (e, f) => e.Value = f),
            UIAttribute.Create<ProgressBar>("title", (e, v) => e.Title = v));
        // Mode names are matched without regard to case, unlike picking-mode above.
        Register<ScrollView>("ScrollView", () => new ScrollView(),
            UIAttribute.Create<ScrollView>("mode", (e, v) => e.Mode = Enum.TryParse<ScrollViewMode>(v.Trim(), true, out var m)
                ? m : throw new FormatException($"mode is Vertical, Horizontal or VerticalAndHorizontal, not '{v}'")),
            UIAttribute.Float<ScrollView>("wheel-scroll-size", (e, f) => e.MouseWheelScrollSize = f));
        Register<Image>("Image", () => new Image());
        Register<TemplateContainer>("TemplateContainer", () => new TemplateContainer());
    }

    /// <summary>
    /// Applies declarations from left to right, so those before a malformed one have already taken
    /// effect when the exception is thrown. Every semicolon separates, which means a value cannot
    /// contain one.
    /// </summary>
    private static void ApplyInlineStyle(VisualElement e, string text)
    {
        foreach (var decl in text.Split(';'))
        {
            var d = decl.Trim();
            if (d.Length == 0) continue;
            int colon = d.IndexOf(':');
            // A missing colon (-1) and an empty property name (0) both fail here. Only the first
            // colon splits, so later ones stay in the value: "width: 10" passes on "width" and "
            // 10", with the space kept.
            if (colon <= 0) throw new FormatException($"style wants 'property: value', not '{d}'");
            e.Style.SetFromText(d[..colon], d[(colon + 1)..]);
        }
    }

    /// <summary>Registers (or replaces) a kind under a type name, with the attributes it adds.</summary>
    public static void Register<T>(string typeName, Func<T> create, params UIAttribute[] attributes) where T : VisualElement
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(create);
        lock (s_Lock)
        {
            s_Kinds[typeName] = new Kind(typeName, typeof(T), create);
            // An existing table is extended, not replaced: registering a type again keeps its
            // earlier attributes and overwrites only those with the same name.
            if (!s_Attributes.TryGetValue(typeof(T), out var attrs)) s_Attributes[typeof(T)] = attrs = new(StringComparer.Ordinal);
            foreach (var a in attributes) attrs[a.Name] = a;
        }
    }

    /// <summary>
    /// Uses the class name without its namespace, so two classes that share a simple name also
    /// share one entry, and the later registration replaces the earlier.
    /// </summary>
    public static void Register<T>(params UIAttribute[] attributes) where T : VisualElement, new() =>
        Register(typeof(T).Name, () => new T(), attributes);

    /// <summary>
    /// Names are compared ordinally, so "button" does not match "Button".
    /// </summary>
    public static bool IsRegistered(string typeName)
    {
        lock (s_Lock) return s_Kinds.ContainsKey(typeName);
    }

    internal static VisualElement? Create(string typeName, out Type? type)
    {
        Kind? k;
        // The lock covers only the lookup; the factory is caller-supplied code and runs after it
        // is released. An unknown name gives null for both the element and the type.
        lock (s_Lock) s_Kinds.TryGetValue(typeName, out k);
        type = k?.Type;
        return k?.Create();
    }

    internal static Type? TypeOf(string typeName)
    {
        lock (s_Lock) return s_Kinds.TryGetValue(typeName, out var k) ? k.Type : null;
    }

    internal static UIAttribute? FindAttribute(Type type, string name)
    {
        lock (s_Lock)
        {
            // Goes from the type itself towards VisualElement, so an attribute on a derived type
            // hides one of the same name on its base. Looking up "name" for TextField finds
            // nothing in its own table and ends at VisualElement's.
            for (var t = type; t != null && typeof(VisualElement).IsAssignableFrom(t); t = t.BaseType)
                if (s_Attributes.TryGetValue(t, out var attrs) && attrs.TryGetValue(name, out var a)) return a;
        }
        return null;
    }
}
