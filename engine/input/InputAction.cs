/*
 * Turns the state of bound controls into a phase, a value and Started, Performed and Canceled
 * notifications, and answers polling about them. Enable resets the state and registers the action;
 * Process then handles changed controls and ProcessTimeouts handles interaction deadlines.
 * Bindings without interactions compete by magnitude and drive the action through ProcessButton or
 * ProcessValue, while bindings with interactions report back through the OnInteraction methods.
 * One of these two routes holds the action at a time, with m_Owner marking the interaction route.
 * Handlers run in the middle of this work and may disable the action, so Enabled is checked again
 * after them.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A named action with bindings. Enabling is counted per user: the action is on while any user holds it, and a
/// user enabling twice or disabling what it never enabled changes nothing.
/// </summary>
public sealed partial class InputAction
{
    private static int s_NextOrdinal;

    /// <summary>The user that <see cref="Enable()"/> and <see cref="Disable()"/> without argument stand for.</summary>
    public static readonly object AnonymousUser = new();

    /// <summary>
    /// Holds one entry per simple binding or composite, whereas m_BindingData also lists composite
    /// parts. A composite with four parts gives one entry here and five there, so indexes do not
    /// match between the lists.
    /// </summary>
    private readonly List<BindingState> m_Bindings = new();
    private readonly List<InputBinding> m_BindingData = new();
    /// <summary>
    /// Compares users by reference, so two objects that are equal by value still count as two
    /// users.
    /// </summary>
    private readonly HashSet<object> m_Users = new(ReferenceEqualityComparer.Instance);
    private readonly List<InputProcessor> m_Processors = new();
    /// <summary>
    /// Kept as a template: AddBinding creates fresh instances from the names, since interactions
    /// have state to reset and bindings must not share it.
    /// </summary>
    private readonly List<(IInputInteraction Interaction, NameAndParameters Name)> m_ActionInteractions = new();

    /// <summary>
    /// What polling returns. Its shape, float or vector, must follow ZeroValue, or ReadValue would
    /// throw for the type the caller expects.
    /// </summary>
    private InputValue m_Value;
    private InputControl? m_ActiveControl;
    private double m_StartTime;
    /// <summary>
    /// The interaction slot that started the action and has not yet performed or canceled it; null
    /// when idle or when a binding without interactions is in progress.
    /// </summary>
    private InteractionSlot? m_Owner;
    private bool m_IsPressed;
    /// <summary>
    /// Update indexes of the latest edges, with -1 for none. The polling methods compare them with
    /// the current UpdateIndex, so nothing has to be cleared between frames.
    /// </summary>
    private long m_PressedUpdate = -1, m_ReleasedUpdate = -1, m_PerformedUpdate = -1;
    /// <summary>
    /// Id of the input system that the state belongs to; SyncSystem starts over when it differs
    /// from the current one.
    /// </summary>
    private int m_SystemId = -1;
    internal bool PendingInitialCheck;

    /// <summary>A stand-alone action, optionally with one binding.</summary>
    public InputAction(string name, InputActionType type = InputActionType.Value, string? binding = null,
        string? interactions = null, string? processors = null, string? expectedControlType = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An input action needs a name.", nameof(name));
        Ordinal = Interlocked.Increment(ref s_NextOrdinal);
        Name = name;
        Type = type;
        ExpectedControlType = expectedControlType ?? "";
        Interactions = interactions ?? "";
        Processors = processors ?? "";
        foreach (var p in NameAndParameters.ParseList(Processors)) m_Processors.Add(InputRegistry.CreateProcessor(p));
        // Must be filled before the optional binding is added below, because AddBinding copies the
        // action's interactions into each new binding.
        foreach (var i in NameAndParameters.ParseList(Interactions)) m_ActionInteractions.Add((InputRegistry.CreateInteraction(i), i));
        // Needs ExpectedControlType to be set already. With no bindings yet this is a float unless
        // "Vector2" was given; the first AddBinding works it out again.
        m_Value = ZeroValue;
        if (binding is not null) AddBinding(binding);
    }

    internal int Ordinal { get; }

    public string Name { get; }
    public InputActionType Type { get; }
    public Guid Id { get; init; } = Guid.NewGuid();
    /// <summary>"Button", "Vector2" or empty.</summary>
    public string ExpectedControlType { get; }
    public string Processors { get; }
    public string Interactions { get; }
    /// <summary>When set, a control already actuated when the action is enabled counts at the next input step.</summary>
    public bool InitialStateCheck { get; init; }
    public InputActionMap? ActionMap { get; internal set; }
    public IReadOnlyList<InputBinding> Bindings => m_BindingData;
    internal IReadOnlyList<BindingState> BindingStates => m_Bindings;

    public event Action<CallbackContext>? Started;
    public event Action<CallbackContext>? Performed;
    public event Action<CallbackContext>? Canceled;

    public bool Enabled => m_Users.Count > 0;
    /// <summary>
    /// Disabled is derived from the user count instead of being stored in m_Phase.
    /// </summary>
    public InputActionPhase Phase => Enabled ? m_Phase : InputActionPhase.Disabled;
    private InputActionPhase m_Phase = InputActionPhase.Waiting;
    /// <summary>In progress by a binding without interactions.</summary>
    private bool InProgressDefault => m_Owner is null && m_Phase is (InputActionPhase.Started or InputActionPhase.Performed);

    /// <summary>The control that drove the latest notification.</summary>
    public InputControl? ActiveControl => m_ActiveControl;

    public override string ToString() => ActionMap is null ? Name : ActionMap.Name + "/" + Name;

    /// <summary>
    /// An explicit expected type decides alone, so "Button" gives a float whatever is bound. When
    /// it is empty the first binding decides: a composite by its ValueType, a path by its control
    /// name. Later bindings have no influence on the shape.
    /// </summary>
    internal bool ValueIsVector =>
        string.Equals(ExpectedControlType, "Vector2", StringComparison.OrdinalIgnoreCase)
        || (ExpectedControlType.Length == 0 && m_Bindings.Count > 0 && m_Bindings[0].Composite?.ValueType == typeof(Vector2))
        || (ExpectedControlType.Length == 0 && m_Bindings.Count > 0 && m_Bindings[0].Path?.Control is "position" or "delta" or "scroll");

    internal InputValue ZeroValue => ValueIsVector ? InputValue.FromVector2(Vector2.Zero) : InputValue.FromFloat(0);

    // ----- bindings -----

    /// <summary>Adds a binding to one control path.</summary>
    public InputAction AddBinding(string path, string? interactions = null, string? processors = null, string? groups = null)
    {
        AddBinding(new InputBinding
        {
            Path = path, Interactions = interactions ?? "", Processors = processors ?? "", Groups = groups ?? "",
            Action = Name, Id = Guid.NewGuid(),
        });
        return this;
    }

    /// <summary>Adds a composite ("2DVector", "OneModifier", or one registered by name); give its parts with <c>With</c>.</summary>
    public CompositeSyntax AddCompositeBinding(string composite, string? interactions = null, string? processors = null, string? name = null)
    {
        var state = AddBinding(new InputBinding
        {
            Name = name ?? composite, Path = composite, Interactions = interactions ?? "", Processors = processors ?? "",
            Action = Name, Id = Guid.NewGuid(), IsComposite = true,
        });
        return new CompositeSyntax(this, state);
    }

    /// <summary>
    /// Parses and creates everything before touching the lists, so a malformed binding throws and
    /// leaves the action as it was.
    /// </summary>
    internal BindingState AddBinding(InputBinding binding)
    {
        if (binding.IsPartOfComposite) throw new ArgumentException("A composite part needs its composite.");
        var interactionNames = NameAndParameters.ParseList(binding.Interactions);
        var interactions = new List<IInputInteraction>();
        foreach (var n in interactionNames) interactions.Add(InputRegistry.CreateInteraction(n));
        // The action's interactions come after the binding's own, and interactionNames is extended
        // in the same order so that names and instances stay paired by index.
        foreach (var (ia, n) in m_ActionInteractions)
        {
            interactions.Add(InputRegistry.CreateInteraction(n));
            interactionNames.Add(n);
        }
        var processors = NameAndParameters.ParseList(binding.Processors).Select(InputRegistry.CreateProcessor).ToList();
        BindingState state;
        if (binding.IsComposite)
        {
            var composite = InputRegistry.CreateComposite(NameAndParameters.Parse(binding.Path), out _);
            state = new BindingState(this, binding, null, composite, interactions, processors, interactionNames);
        }
        else
        {
            state = new BindingState(this, binding, ControlPath.Parse(binding.Path), null, interactions, processors, interactionNames);
        }
        m_Bindings.Add(state);
        m_BindingData.Add(binding);
        // The first binding can change the shape of zero from float to vector, so the idle value
        // is refreshed.
        if (m_Bindings.Count == 1 && !Enabled) m_Value = ZeroValue;
        return state;
    }

    /// <summary>
    /// Creates a composite from the same text just to learn its part names, then lets the binding
    /// state match the part against them. The part goes to the end of m_BindingData, so add all
    /// parts before the next binding if Bindings should list them right after their composite.
    /// </summary>
    internal void AddPart(BindingState composite, InputBinding part)
    {
        var parsed = NameAndParameters.Parse(composite.Binding.Path);
        InputRegistry.CreateComposite(parsed, out var partNumbers);
        if (!composite.AddPart(part, ControlPath.Parse(part.Path), partNumbers))
            throw new FormatException($"Composite \"{parsed.Name}\" has no part \"{part.Name}\" (its parts: {string.Join(", ", partNumbers.Keys)}).");
        m_BindingData.Add(part);
    }

    /// <summary>
    /// Refers to the action and the composite's state, so copies of this struct all add to the same
    /// composite.
    /// </summary>
    public readonly struct CompositeSyntax
    {
        private readonly InputAction m_Action;
        private readonly BindingState m_State;

        internal CompositeSyntax(InputAction action, BindingState state)
        {
            m_Action = action;
            m_State = state;
        }

        public CompositeSyntax With(string part, string path, string? groups = null)
        {
            m_Action.AddPart(m_State, new InputBinding
            {
                Name = part, Path = path, Groups = groups ?? "", Action = m_Action.Name, Id = Guid.NewGuid(), IsPartOfComposite = true,
            });
            return this;
        }
    }

    // ----- enabling -----

    public void Enable() => Enable(AnonymousUser);
    public void Disable() => Disable(AnonymousUser);

    /// <summary>Holds the action on for <paramref name="user"/>.</summary>
    public void Enable(object user)
    {
        ArgumentNullException.ThrowIfNull(user);
        // Only the step from no users to one user resets and registers. If A and B enable and A
        // disables, the action stays on with its progress intact until B disables too.
        bool was = Enabled;
        m_Users.Add(user);
        if (was) return;
        ResetState(InputSystem.Instance);
        // Set after ResetState and before registration, so the action is registered with its state
        // complete.
        PendingInitialCheck = InitialStateCheck;
        InputRegistry.Register(this);
    }

    /// <summary>Releases <paramref name="user"/>'s hold; the action goes off when no user holds it.</summary>
    public void Disable(object user)
    {
        ArgumentNullException.ThrowIfNull(user);
        // Stops when this user held nothing or when another user still holds the action.
        if (!m_Users.Remove(user) || Enabled) return;
        InputRegistry.Unregister(this);
        if (m_Owner is not null || InProgressDefault)
        {
            // Built before the owner is cleared, because it carries that owner's interaction along
            // with the start time. The action is already unregistered and off when the Canceled
            // handlers run.
            var ctx = new CallbackContext(this, InputActionPhase.Canceled, m_ActiveControl, m_Owner?.Interaction,
                CurrentTime(), m_StartTime, ZeroValue);
            m_Owner = null;
            m_Phase = InputActionPhase.Waiting;
            Raise(Canceled, ctx);
        }
        m_Value = ZeroValue;
        m_IsPressed = false;
        foreach (var b in m_Bindings) b.ResetInteractions();
    }

    /// <summary>Switches the action off for every user (tests tidy up with it).</summary>
    internal void DisableForAll()
    {
        // Iterates over a copy, since Disable removes users from the set.
        foreach (var u in m_Users.ToArray()) Disable(u);
    }

    /// <summary>Whether <paramref name="user"/> currently holds the action on.</summary>
    public bool IsEnabledBy(object user) => m_Users.Contains(user);

    /// <summary>
    /// Drops any progress without raising Canceled. Clearing the stamps to -1 keeps an old update
    /// index from matching one in a new system.
    /// </summary>
    internal void ResetState(InputSystem system)
    {
        m_SystemId = system.Id;
        m_Phase = InputActionPhase.Waiting;
        m_Owner = null;
        m_Value = ZeroValue;
        m_ActiveControl = null;
        m_IsPressed = false;
        m_PressedUpdate = m_ReleasedUpdate = m_PerformedUpdate = -1;
        foreach (var b in m_Bindings) b.ResetInteractions();
    }

    /// <summary>A world change leaves state of the old world's input behind; start over in the new one.</summary>
    private InputSystem SyncSystem()
    {
        // Runs at the start of polling and processing, so state from a previous world is dropped
        // on first use even if the action stayed enabled through the change.
        var system = InputSystem.Instance;
        if (system.Id != m_SystemId)
        {
            ResetState(system);
            PendingInitialCheck = InitialStateCheck && Enabled;
        }
        return system;
    }

    private static double CurrentTime() => InputSystem.Instance.CurrentTime;

    // ----- polling -----

    /// <summary>The action's value: the most actuated binding's, zero while waiting.</summary>
    public T ReadValue<T>() where T : struct
    {
        SyncSystem();
        // The type is checked while disabled as well: asking a vector action for a float throws
        // instead of returning 0.
        if (!Enabled) return ZeroValue.As<T>($"action \"{this}\"");
        return m_Value.As<T>($"action \"{this}\"");
    }

    public object ReadValueAsObject()
    {
        SyncSystem();
        return (Enabled ? m_Value : ZeroValue).Boxed;
    }

    /// <summary>Actuated at or past the press point (any binding).</summary>
    public bool IsPressed()
    {
        SyncSystem();
        // Based on the strongest binding, including those with interactions, so it can be true
        // while a hold-like interaction has not performed yet.
        return Enabled && m_IsPressed;
    }

    public bool WasPressedThisFrame()
    {
        var s = SyncSystem();
        // The test against 0 rules out the -1 that means no press since the last reset.
        return Enabled && m_PressedUpdate >= 0 && m_PressedUpdate == s.UpdateIndex;
    }

    public bool WasReleasedThisFrame()
    {
        var s = SyncSystem();
        return Enabled && m_ReleasedUpdate >= 0 && m_ReleasedUpdate == s.UpdateIndex;
    }

    public bool WasPerformedThisFrame()
    {
        var s = SyncSystem();
        // True for the whole update in which Performed was raised, even when an interaction has
        // already put the action back to waiting.
        return Enabled && m_PerformedUpdate >= 0 && m_PerformedUpdate == s.UpdateIndex;
    }

    // ----- evaluation (called by the input system) -----

    internal bool Reads(IReadOnlyList<ControlChange> changes)
    {
        // Compares control references and stops at the first match; an empty change list gives
        // false.
        foreach (var b in m_Bindings)
            foreach (var c in b.Controls)
                foreach (var ch in changes)
                    if (ch.Control == c) return true;
        return false;
    }

    /// <summary>
    /// Tells whether a control of this binding went down in this batch; releases and value-only
    /// changes do not count.
    /// </summary>
    private static bool PressedIn(BindingState b, IReadOnlyList<ControlChange> changes)
    {
        foreach (var ch in changes)
            if (ch.Pressed)
                foreach (var c in b.Controls)
                    if (c == ch.Control) return true;
        return false;
    }

    internal void ProcessTimeouts(InputSystem system)
    {
        SyncSystem();
        // NaN means that no time-out is set. The comparison is strict, so a deadline of 2.0 fires
        // at the first time above 2.0, not at 2.0 itself.
        foreach (var b in m_Bindings)
            foreach (var s in b.Slots)
                if (!double.IsNaN(s.Deadline) && system.CurrentTime > s.Deadline)
                {
                    // Cleared before the call so that the interaction can set a new deadline
                    // during Process without having it erased afterwards.
                    s.Deadline = double.NaN;
                    s.Process(system.CurrentTime, true);
                    if (!Enabled) return;
                }
    }

    /// <summary>Re-reads the bindings after device changes (none for the initial state check).</summary>
    internal void Process(InputSystem system, IReadOnlyList<ControlChange> changes)
    {
        SyncSystem();
        double time = system.CurrentTime;
        InputValue best = ZeroValue;
        // Starts below zero so that even an idle binding supplies a value and control. The
        // comparison is strict, so on a tie the earlier binding wins.
        float bestMagnitude = -1f;
        InputControl? bestControl = null;
        bool pressEdge = false;
        float overall = 0f;
        bool anyDefault = false;
        foreach (var b in m_Bindings)
        {
            var v = b.Read(out var control);
            float m = v.Magnitude;
            // Includes bindings with interactions, which the next line then leaves out of the
            // contest for the value.
            overall = MathF.Max(overall, m);
            if (b.HasInteractions) continue;
            anyDefault = true;
            if (m > bestMagnitude)
            {
                best = v;
                bestMagnitude = m;
                bestControl = control;
            }
            // Notes a fresh press even if the value will not change. With W held at 1 and a second
            // bound key pressed, the best value stays 1, yet ProcessValue performs again because
            // of this flag.
            if (m > 0 && PressedIn(b, changes)) pressEdge = true;
        }
        // The action's processors run in list order on the winning value only. The magnitude is
        // taken afterwards, so they can decide whether the action starts.
        foreach (var p in m_Processors) best = p.Process(best);
        float magnitude = best.Magnitude;

        // Uses the strongest binding magnitude before the action's processors: readings of 0.3 and
        // 0.6 give 0.6, which counts as pressed at the 0.5 press point.
        bool pressed = overall >= ButtonControl.DefaultPressPoint;
        if (pressed != m_IsPressed)
        {
            m_IsPressed = pressed;
            if (pressed) m_PressedUpdate = system.UpdateIndex;
            else m_ReleasedUpdate = system.UpdateIndex;
        }

        // Skipped while an interaction owns the action, so its value and phase are not overwritten
        // halfway through.
        if (anyDefault && m_Owner is null)
        {
            if (Type == InputActionType.Button) ProcessButton(best, magnitude, bestControl, time);
            else ProcessValue(best, magnitude, bestControl, time, pressEdge);
        }
        if (!Enabled) return;

        foreach (var b in m_Bindings)
        {
            if (!b.HasInteractions) continue;
            // An empty change list is the initial state check, which evaluates every binding with
            // interactions. Otherwise a binding is processed only if one of its own controls
            // changed.
            bool touched = changes.Count == 0;
            foreach (var ch in changes)
                foreach (var c in b.Controls)
                    if (c == ch.Control) touched = true;
            if (!touched) continue;
            foreach (var s in b.Slots)
            {
                s.Process(time, false);
                // The slot may have raised notifications, and a handler that disabled the action
                // must not see further slots processed.
                if (!Enabled) return;
            }
        }
    }

    /// <summary>
    /// For magnitudes 0.3, 0.7, 0.9 and 0.4 in turn: nothing happens, then Started and Performed
    /// come together, then the value changes silently, then Canceled is raised.
    /// </summary>
    private void ProcessButton(InputValue value, float magnitude, InputControl? control, double time)
    {
        if (!InProgressDefault)
        {
            if (magnitude < ButtonControl.DefaultPressPoint) return;
            m_Value = value;
            m_ActiveControl = control;
            m_StartTime = time;
            m_Phase = InputActionPhase.Started;
            Raise(Started, Context(InputActionPhase.Started, null, time));
            // A Started handler may have disabled or reset the action; Performed must not follow
            // in that case.
            if (!Enabled || m_Phase != InputActionPhase.Started) return;
            m_Phase = InputActionPhase.Performed;
            m_PerformedUpdate = InputSystem.Instance.UpdateIndex;
            Raise(Performed, Context(InputActionPhase.Performed, null, time));
        }
        else if (magnitude < ButtonControl.DefaultPressPoint)
        {
            EndDefault(time, control);
        }
        else m_Value = value;
    }

    /// <summary>
    /// Any magnitude above 0 counts, with no press point. For 0.2, 0.2, 0.8 and 0 in turn: Started
    /// and Performed, nothing, Performed again, then Canceled.
    /// </summary>
    private void ProcessValue(InputValue value, float magnitude, InputControl? control, double time, bool pressEdge)
    {
        if (magnitude > 0f)
        {
            bool starting = !InProgressDefault;
            // Suppresses repeated notifications for an unchanged value, unless a bound control was
            // newly pressed.
            if (!starting && value.Equals(m_Value) && !pressEdge) return;
            m_Value = value;
            m_ActiveControl = control;
            if (starting)
            {
                m_StartTime = time;
                m_Phase = InputActionPhase.Started;
                Raise(Started, Context(InputActionPhase.Started, null, time));
                if (!Enabled || m_Phase != InputActionPhase.Started) return;
            }
            m_Phase = InputActionPhase.Performed;
            m_PerformedUpdate = InputSystem.Instance.UpdateIndex;
            Raise(Performed, Context(InputActionPhase.Performed, null, time));
        }
        else if (InProgressDefault)
        {
            EndDefault(time, control);
        }
    }

    /// <summary>
    /// State goes back to zero and waiting before Canceled is raised, so a handler that polls the
    /// action sees it ended. m_StartTime is left alone and gives the context its duration.
    /// </summary>
    private void EndDefault(double time, InputControl? control)
    {
        m_Value = ZeroValue;
        if (control is not null) m_ActiveControl = control;
        m_Phase = InputActionPhase.Waiting;
        Raise(Canceled, Context(InputActionPhase.Canceled, null, time));
    }

    internal void OnInteractionStarted(InteractionSlot slot, double time, InputValue value, InputControl? control)
    {
        // The first to start wins: a start is ignored while another slot or a binding without
        // interactions is in progress.
        if (m_Owner is not null || InProgressDefault) return;
        m_Owner = slot;
        m_Phase = InputActionPhase.Started;
        m_Value = value;
        m_ActiveControl = control;
        m_StartTime = time;
        Raise(Started, Context(InputActionPhase.Started, slot.Interaction, time));
    }

    /// <summary>
    /// Accepts the owner, or any slot while the action is idle. A slot that performs without having
    /// started first gets a Started notification, so handlers see the usual order.
    /// </summary>
    internal void OnInteractionPerformed(InteractionSlot slot, double time, InputValue value, InputControl? control)
    {
        if (InProgressDefault && m_Owner is null) return;
        if (m_Owner is not null && m_Owner != slot) return;
        if (m_Owner is null)
        {
            m_Owner = slot;
            // Takes the slot's own start time, so Duration covers the time since the interaction
            // began, not since this call.
            m_StartTime = slot.StartTime;
            m_Value = value;
            m_ActiveControl = control;
            Raise(Started, Context(InputActionPhase.Started, slot.Interaction, time));
            if (!Enabled || m_Owner != slot) return;
        }
        m_Value = value;
        if (control is not null) m_ActiveControl = control;
        m_PerformedUpdate = InputSystem.Instance.UpdateIndex;
        // Captured before the reset below, since Context reads m_Value. In a Performed handler the
        // context therefore has the value, while polling with ReadValue already gives zero.
        var ctx = Context(InputActionPhase.Performed, slot.Interaction, time);
        m_Owner = null;
        m_Phase = InputActionPhase.Waiting;
        m_Value = ZeroValue;
        Raise(Performed, ctx);
    }

    internal void OnInteractionCanceled(InteractionSlot slot, double time, InputControl? control)
    {
        // After a perform the owner is null, so a later cancel from the same slot is ignored and
        // Performed is not followed by Canceled.
        if (m_Owner != slot) return;
        var ctx = new CallbackContext(this, InputActionPhase.Canceled, control ?? m_ActiveControl, slot.Interaction, time, m_StartTime, ZeroValue);
        m_Owner = null;
        m_Phase = InputActionPhase.Waiting;
        m_Value = ZeroValue;
        Raise(Canceled, ctx);
    }

    /// <summary>
    /// Reads the active control, start time and value from the fields at this moment, so callers
    /// set those first.
    /// </summary>
    private CallbackContext Context(InputActionPhase phase, IInputInteraction? interaction, double time) =>
        new(this, phase, m_ActiveControl, interaction, time, m_StartTime, phase == InputActionPhase.Canceled ? ZeroValue : m_Value);

    private void Raise(Action<CallbackContext>? handlers, CallbackContext ctx)
    {
        if (handlers is null) return;
        // Calls handlers one by one so that an exception in one is reported and the others still
        // run. The list is fixed at the start: handlers removed during the loop are still called
        // this time.
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<CallbackContext>)d)(ctx);
            }
            catch (Exception e)
            {
                InputSystem.ReportCallbackError(this, e);
            }
        }
    }

    /// <summary>What a notification tells its handler.</summary>
    public readonly struct CallbackContext
    {
        /// <summary>
        /// A snapshot from the time of the notification, so a handler may keep the context and read
        /// the value after the action has moved on.
        /// </summary>
        private readonly InputValue m_Value;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputControl? control, IInputInteraction? interaction,
            double time, double startTime, InputValue value)
        {
            Action = action;
            Phase = phase;
            Control = control;
            Interaction = interaction;
            Time = time;
            StartTime = startTime;
            m_Value = value;
        }

        public InputAction Action { get; }
        public InputActionPhase Phase { get; }
        public InputControl? Control { get; }
        public IInputInteraction? Interaction { get; }
        public double Time { get; }
        public double StartTime { get; }
        public double Duration => Time - StartTime;
        public bool Started => Phase == InputActionPhase.Started;
        public bool Performed => Phase == InputActionPhase.Performed;
        public bool Canceled => Phase == InputActionPhase.Canceled;

        public T ReadValue<T>() where T : struct => m_Value.As<T>($"action \"{Action}\"");
        public object ReadValueAsObject() => m_Value.Boxed;
        /// <summary>
        /// Applies the press point to the magnitude, so it works for vectors too: (0.3, 0.4) has
        /// length 0.5, right at the press point.
        /// </summary>
        public bool ReadValueAsButton() => m_Value.Magnitude >= ButtonControl.DefaultPressPoint;
        public InputValue Value => m_Value;

        public override string ToString() => $"{Action} {Phase}";
    }
}
