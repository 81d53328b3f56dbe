namespace Engine.Input;

/// <summary>A touch screen; exists only as a virtual device (the desktop does not emulate touch from the mouse).</summary>
public sealed class Touchscreen : InputDevice
{
    internal static readonly HashSet<string> ControlNames = new(StringComparer.OrdinalIgnoreCase) { "press", "position", "delta" };

    internal Touchscreen(InputSystem system) : base(system, "Touchscreen")
    {
        Press = Add(new ButtonControl(this, "press"));
        Position = Add(new Vector2Control(this, "position"));
        Delta = Add(new Vector2Control(this, "delta"));
    }

    /// <summary>The touch screen of the current world, or null when none was added.</summary>
    public static Touchscreen? Current => InputSystem.Instance.Touchscreen;

    public ButtonControl Press { get; }
    public Vector2Control Position { get; }
    public Vector2Control Delta { get; }
}
