/*
 * Models a mouse as eight named controls and maps MouseButton values onto the five button ones.
 * The constructor creates each control, registers it through Add and keeps the result in a
 * get-only property, so a device holds the same control objects for its whole life. Button is the
 * lookup for code that has an enum value rather than a particular property.
 */
namespace Engine.Input;

public sealed class Mouse : InputDevice
{
    /// <summary>
    /// Repeats the names the constructor registers, readable without an instance; keep both in
    /// step. Matching ignores case, so "LeftButton" is found too.
    /// </summary>
    internal static readonly HashSet<string> ControlNames = new(StringComparer.OrdinalIgnoreCase)
        { "leftButton", "rightButton", "middleButton", "forwardButton", "backButton", "position", "delta", "scroll" };

    internal Mouse(InputSystem system) : base(system, "Mouse")
    {
        LeftButton = Add(new ButtonControl(this, "leftButton"));
        RightButton = Add(new ButtonControl(this, "rightButton"));
        MiddleButton = Add(new ButtonControl(this, "middleButton"));
        ForwardButton = Add(new ButtonControl(this, "forwardButton"));
        BackButton = Add(new ButtonControl(this, "backButton"));
        Position = Add(new Vector2Control(this, "position"));
        Delta = Add(new Vector2Control(this, "delta"));
        Scroll = Add(new Vector2Control(this, "scroll"));
    }

    public static Mouse Current => InputSystem.Instance.Mouse;

    public ButtonControl LeftButton { get; }
    public ButtonControl RightButton { get; }
    public ButtonControl MiddleButton { get; }
    public ButtonControl ForwardButton { get; }
    public ButtonControl BackButton { get; }
    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public Vector2Control Position { get; }
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2Control Delta { get; }
    /// <summary>Scroll of this frame.</summary>
    public Vector2Control Scroll { get; }

    /// <summary>
    /// A value outside the enum, such as (MouseButton)5, throws instead of returning null.
    /// </summary>
    public ButtonControl Button(MouseButton button) => button switch
    {
        MouseButton.Left => LeftButton,
        MouseButton.Right => RightButton,
        MouseButton.Middle => MiddleButton,
        MouseButton.Forward => ForwardButton,
        MouseButton.Back => BackButton,
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };
}
