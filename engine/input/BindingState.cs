/*
 * Turns one input binding into a value: its path, or its composite's parts, is resolved to device
 * controls, which are then read, reduced to one value and passed through the processors. Parts are
 * added with AddPart after construction. Controls are resolved lazily and cached against the input
 * system's device version, so the reading members go through EnsureResolved first. For modifier
 * chords it also answers whether a button press belongs to the chord and which controls are its
 * modifiers.
 */
namespace Engine.Input;

/// <summary>A binding as the runtime evaluates it: parsed path or composite with its parts, interactions, processors.</summary>
internal sealed class BindingState
{
    private readonly List<InputControl> m_Controls = new();
    private readonly List<(int Number, string Name, List<ControlPath> Paths, List<InputControl> Controls)> m_Parts = new();
    /// <summary>
    /// Device version the cached control lists were built for; -1 marks them as stale.
    /// </summary>
    private int m_ResolvedFor = -1;

    public BindingState(InputAction action, InputBinding binding, ControlPath? path, InputBindingComposite? composite,
        IReadOnlyList<IInputInteraction> interactions, IReadOnlyList<InputProcessor> processors, IReadOnlyList<NameAndParameters> interactionNames)
    {
        Action = action;
        Binding = binding;
        Path = path;
        Composite = composite;
        // Names pair with interactions by index, so both lists need the same order. Each slot
        // receives this object before Processors is assigned.
        Slots = interactions.Select((ia, i) => new InteractionSlot(action, this, ia, interactionNames[i].Name)).ToArray();
        Processors = processors;
    }

    public InputAction Action { get; }
    public InputBinding Binding { get; }
    public ControlPath? Path { get; }
    public InputBindingComposite? Composite { get; }
    public bool IsChord => Composite is ModifierChordComposite;
    public InteractionSlot[] Slots { get; }
    public bool HasInteractions => Slots.Length > 0;
    public IReadOnlyList<InputProcessor> Processors { get; }
    public List<InputBinding> PartBindings { get; } = new();

    /// <summary>Adds a composite part; returns false when the composite has no such part.</summary>
    public bool AddPart(InputBinding part, ControlPath path, Dictionary<string, int> partNumbers)
    {
        if (!partNumbers.TryGetValue(part.Name, out int number)) return false;
        // Bindings naming the same part share one entry: two bindings for "up" give one part with
        // two paths, and either can drive it.
        int idx = m_Parts.FindIndex(p => p.Number == number);
        if (idx < 0)
        {
            m_Parts.Add((number, part.Name, new List<ControlPath>(), new List<InputControl>()));
            idx = m_Parts.Count - 1;
        }
        m_Parts[idx].Paths.Add(path);
        PartBindings.Add(part);
        m_ResolvedFor = -1;
        return true;
    }

    public IEnumerable<string> PartNames => m_Parts.Select(p => p.Name);

    private void EnsureResolved()
    {
        var system = InputSystem.Instance;
        // The lists are refilled in place, so a list returned earlier changes its contents after a
        // device change.
        if (m_ResolvedFor == system.DeviceVersion) return;
        m_ResolvedFor = system.DeviceVersion;
        m_Controls.Clear();
        Path?.Resolve(system, m_Controls);
        foreach (var part in m_Parts)
        {
            part.Controls.Clear();
            foreach (var p in part.Paths) p.Resolve(system, part.Controls);
            // A control used by several parts is listed once here but stays in each part's own
            // list.
            foreach (var c in part.Controls) if (!m_Controls.Contains(c)) m_Controls.Add(c);
        }
    }

    /// <summary>Every control the binding reads (composite parts included).</summary>
    public IReadOnlyList<InputControl> Controls
    {
        get { EnsureResolved(); return m_Controls; }
    }

    public IReadOnlyList<InputControl> PartControls(int part)
    {
        EnsureResolved();
        foreach (var p in m_Parts) if (p.Number == part) return p.Controls;
        return Array.Empty<InputControl>();
    }

    /// <summary>Whether a press of <paramref name="control"/> is this chord's button with its modifiers held.</summary>
    public bool ChordTakes(InputControl control)
    {
        if (Composite is not ModifierChordComposite chord) return false;
        bool isButton = false;
        foreach (var c in PartControls(chord.ButtonPart)) if (c == control) isButton = true;
        if (!isButton) return false;
        // Consumed presses are visible here, so a modifier already taken by a chord still counts
        // as held. With the button down at update 12, a modifier from update 10 or 12 passes and
        // one from 13 fails.
        var ctx = new InputBindingCompositeContext(this, true);
        return chord.ModifiersHeld(ref ctx);
    }

    /// <summary>Controls of the chord's modifier parts (empty for other bindings).</summary>
    public IEnumerable<InputControl> ModifierControls()
    {
        if (Composite is not ModifierChordComposite chord) yield break;
        EnsureResolved();
        foreach (var p in m_Parts)
            if (p.Number != chord.ButtonPart)
                foreach (var c in p.Controls) yield return c;
    }

    /// <summary>The binding's value after its processors, and the control that drives it.</summary>
    public InputValue Read(out InputControl? control)
    {
        control = null;
        InputValue value;
        if (Composite is not null)
        {
            // Only a chord sees consumed presses; another composite reads such a button as 0.
            var ctx = new InputBindingCompositeContext(this, IsChord);
            value = Composite.Read(ref ctx);
            if (value.Magnitude > 0)
            {
                // The guarded button is reported as the driver, not a modifier that is also
                // pressed.
                if (Composite is ModifierChordComposite chord && PartControls(chord.ButtonPart).Count > 0)
                    control = FirstPressed(PartControls(chord.ButtonPart));
                control ??= FirstPressed(Controls);
            }
        }
        else
        {
            value = default;
            bool first = true;
            foreach (var c in Controls)
            {
                var v = c is ButtonControl { Consumed: true } ? InputValue.FromFloat(0) : c.ReadRaw();
                // The strongest control wins and a tie keeps the earlier one: 0.2, 0.7, 0.7 picks
                // the second. The first is taken even at rest, so control is null only when
                // nothing resolved.
                if (first || v.Magnitude > value.Magnitude)
                {
                    value = v;
                    control = c;
                    first = false;
                }
            }
            if (first) value = Action.ZeroValue;
        }
        // Processors run in list order after the driving control is chosen, so they cannot change
        // that choice, and they also run on a zero value.
        foreach (var p in Processors) value = p.Process(value);
        return value;
    }

    private static InputControl? FirstPressed(IReadOnlyList<InputControl> controls)
    {
        foreach (var c in controls) if (c.Magnitude > 0) return c;
        return controls.Count > 0 ? controls[0] : null;
    }

    public void ResetInteractions()
    {
        foreach (var s in Slots) s.Reset();
    }
}
