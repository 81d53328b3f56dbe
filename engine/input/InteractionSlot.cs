/*
 * Sits between an interaction's logic and its action, guarding the phase changes. Process reads
 * the binding and runs the interaction, which calls back through the context into Started,
 * Performed or Canceled; these update the phase first and then notify the action. The phase is
 * only ever Waiting or Started, since performing returns it to Waiting.
 */
namespace Engine.Input;

/// <summary>One interaction on one binding, with its own phase and time-out.</summary>
internal sealed class InteractionSlot
{
    public InteractionSlot(InputAction action, BindingState binding, IInputInteraction interaction, string name)
    {
        Action = action;
        Binding = binding;
        Interaction = interaction;
        Name = name;
    }

    public InputAction Action { get; }
    public BindingState Binding { get; }
    public IInputInteraction Interaction { get; }
    public string Name { get; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Waiting;
    public double StartTime { get; private set; }
    /// <summary>
    /// The time at which the time-out runs out, not a duration: 0.2 seconds set at time 10 gives
    /// 10.2. NaN means none is set, as every ordering comparison with NaN is false.
    /// </summary>
    public double Deadline { get; set; } = double.NaN;

    public void Started(double time, InputValue value, InputControl? control)
    {
        // A repeated start is ignored, so StartTime stays that of the first.
        if (Phase != InputActionPhase.Waiting) return;
        Phase = InputActionPhase.Started;
        StartTime = time;
        Action.OnInteractionStarted(this, time, value, control);
    }

    public void Performed(double time, InputValue value, InputControl? control)
    {
        Deadline = double.NaN;
        // Performing without a start counts as starting now, so StartTime is never left over from
        // an earlier run.
        if (Phase == InputActionPhase.Waiting) StartTime = time;
        Phase = InputActionPhase.Waiting;
        Action.OnInteractionPerformed(this, time, value, control);
    }

    public void Canceled(double time, InputControl? control)
    {
        Deadline = double.NaN;
        // The time-out is dropped either way, but the action hears of a cancel only if a start
        // came before it.
        if (Phase == InputActionPhase.Waiting) return;
        Phase = InputActionPhase.Waiting;
        Action.OnInteractionCanceled(this, time, control);
    }

    public void Process(double time, bool timerExpired)
    {
        // Reads the binding's current value, so a time-out call also sees whether the control is
        // still held.
        var value = Binding.Read(out var control);
        var ctx = new InputInteractionContext(this, time, value, control, timerExpired);
        Interaction.Process(ref ctx);
    }

    /// <summary>
    /// Returns to Waiting without notifying the action, and clears the interaction's own progress
    /// as well.
    /// </summary>
    public void Reset()
    {
        Phase = InputActionPhase.Waiting;
        Deadline = double.NaN;
        Interaction.Reset();
    }
}
