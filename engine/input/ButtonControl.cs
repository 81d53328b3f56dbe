namespace Engine.Input;

/// <summary>A pressable control; pressed at or above the default press point.</summary>
public class ButtonControl : InputControl
{
    public const float DefaultPressPoint = 0.5f;

    internal ButtonControl(InputDevice device, string name) : base(device, name) { }

    public float Value { get; private set; }
    public bool IsPressed => Value >= DefaultPressPoint;

    /// <summary>Input update in which the control last went down (-1 never).</summary>
    internal long PressedUpdate { get; set; } = -1;
    internal long ReleasedUpdate { get; set; } = -1;

    /// <summary>Set when a chord took this press; plain bindings read it as released until it is let go.</summary>
    internal bool Consumed { get; set; }

    public bool WasPressedThisFrame => PressedUpdate >= 0 && PressedUpdate == Device.System.UpdateIndex;
    public bool WasReleasedThisFrame => ReleasedUpdate >= 0 && ReleasedUpdate == Device.System.UpdateIndex;

    public float ReadValue() => Value;

    internal override InputValue ReadRaw() => InputValue.FromFloat(Value);

    /// <summary>Sets the value; returns true when the pressed state changed.</summary>
    internal bool Set(float value, long update)
    {
        bool was = IsPressed;
        Value = value;
        if (IsPressed == was) return false;
        if (IsPressed) PressedUpdate = update;
        else
        {
            ReleasedUpdate = update;
            Consumed = false;
        }
        return true;
    }

    internal void ResetState()
    {
        Value = 0;
        PressedUpdate = -1;
        ReleasedUpdate = -1;
        Consumed = false;
    }
}
