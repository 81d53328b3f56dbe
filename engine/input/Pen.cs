/*
 * Defines a pen with a tip button, a position and a delta, each registered through Add in the
 * constructor.
 */
namespace Engine.Input;

/// <summary>A pen; exists only as a virtual device.</summary>
public sealed class Pen : InputDevice
{
    internal static readonly HashSet<string> ControlNames = new(StringComparer.OrdinalIgnoreCase) { "tip", "press", "position", "delta" };

    internal Pen(InputSystem system) : base(system, "Pen")
    {
        Tip = Add(new ButtonControl(this, "tip"));
        // Gives the tip a second name instead of a second control, so both names share one state.
        Alias("press", Tip);
        Position = Add(new Vector2Control(this, "position"));
        Delta = Add(new Vector2Control(this, "delta"));
    }

    /// <summary>
    /// Can be null, unlike the keyboard and mouse properties.
    /// </summary>
    public static Pen? Current => InputSystem.Instance.Pen;

    public ButtonControl Tip { get; }
    public Vector2Control Position { get; }
    public Vector2Control Delta { get; }
}
