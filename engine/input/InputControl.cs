namespace Engine.Input;

/// <summary>One readable part of a device (a key, a button, a position).</summary>
public abstract class InputControl
{
    protected InputControl(InputDevice device, string name)
    {
        Device = device;
        Name = name;
    }

    public InputDevice Device { get; }
    public string Name { get; }
    public string Path => "/" + Device.Name + "/" + Name;

    internal abstract InputValue ReadRaw();

    /// <summary>How far the control is actuated: 0..1 for buttons, the length for vectors.</summary>
    public float Magnitude => ReadRaw().Magnitude;

    public override string ToString() => Path;
}
