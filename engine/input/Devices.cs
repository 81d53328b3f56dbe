/*
 * Models input devices as sets of named controls that paths and game code can look up. Each
 * constructor registers its controls through Add, which feeds both the ordered list and the
 * case-insensitive lookup of InputDevice. The static ControlNames sets let ControlPath check a
 * path before a device exists, so they must agree with what the constructors register. Control
 * values are written from outside these classes; here they are only reset, counted or handed out.
 * The Current properties go through InputSystem.Instance and so follow the current world.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>A device of the current world's input system with its named controls.</summary>
public abstract class InputDevice
{
    /// <summary>
    /// Can hold more names than m_Controls has entries, because Alias adds names here only.
    /// </summary>
    private readonly Dictionary<string, InputControl> m_ByName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<InputControl> m_Controls = new();

    protected InputDevice(InputSystem system, string name)
    {
        System = system;
        Name = name;
    }

    public InputSystem System { get; }
    public string Name { get; }
    public IReadOnlyList<InputControl> Controls => m_Controls;

    public InputControl? TryGetControl(string name) => m_ByName.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// Returns the control so that a constructor can register it and assign its property in one
    /// statement. A repeated name replaces the earlier control in the lookup, while both stay in
    /// the list.
    /// </summary>
    protected T Add<T>(T control) where T : InputControl
    {
        m_Controls.Add(control);
        m_ByName[control.Name] = control;
        return control;
    }

    /// <summary>
    /// The second name stays out of m_Controls, so enumeration and ResetState still meet the
    /// control once.
    /// </summary>
    protected void Alias(string name, InputControl control) => m_ByName[name] = control;

    /// <summary>
    /// Buttons go back to 0 with their press and release stamps cleared, so the reset itself does
    /// not show up as a release this frame.
    /// </summary>
    internal virtual void ResetState()
    {
        foreach (var c in m_Controls)
        {
            if (c is ButtonControl b) b.ResetState();
            else if (c is Vector2Control v) v.Set(Vector2.Zero);
        }
    }

    /// <summary>Control names the asset may use, for checking paths before any device exists.</summary>
    internal static IReadOnlyCollection<string>? KnownControls(string deviceName) =>
        deviceName.ToLowerInvariant() switch
        {
            "keyboard" => Keyboard.ControlNames,
            "mouse" => Mouse.ControlNames,
            "touchscreen" => Touchscreen.ControlNames,
            "pen" => Pen.ControlNames,
            _ => null,
        };

    /// <summary>
    /// Maps any casing to one spelling, for example "KEYBOARD" to "Keyboard"; null means unknown,
    /// which ControlPath turns into a FormatException. Keep the cases in step with KnownControls,
    /// whose result ControlPath uses without a null check.
    /// </summary>
    internal static string? CanonicalDeviceName(string deviceName) =>
        deviceName.ToLowerInvariant() switch
        {
            "keyboard" => "Keyboard",
            "mouse" => "Mouse",
            "touchscreen" => "Touchscreen",
            "pen" => "Pen",
            _ => null,
        };
}

public sealed class Keyboard : InputDevice
{
    /// <summary>
    /// Indexed by the number of the Key. Slot 0 is never filled, so loops over the array start at
    /// 1.
    /// </summary>
    private readonly KeyControl[] m_Keys = new KeyControl[KeyNames.Count];

    /// <summary>
    /// Must hold the names the constructor registers; a name found only here would parse in a path
    /// and then resolve to nothing.
    /// </summary>
    internal static readonly HashSet<string> ControlNames = BuildNames();

    internal Keyboard(InputSystem system) : base(system, "Keyboard")
    {
        for (int i = 1; i < KeyNames.Count; i++)
        {
            var key = (Key)i;
            m_Keys[i] = Add(new KeyControl(this, KeyNames.ControlName(key), key));
        }
        // These four stand for no single key, so they carry Key.None and stay out of m_Keys, which
        // keeps them out of PressedKeyCount.
        AnyKey = Add(new KeyControl(this, "anyKey", Key.None));
        CtrlKey = Add(new KeyControl(this, "ctrl", Key.None));
        ShiftKey = Add(new KeyControl(this, "shift", Key.None));
        AltKey = Add(new KeyControl(this, "alt", Key.None));
    }

    /// <summary>The keyboard of the current world (always present, headless too).</summary>
    public static Keyboard Current => InputSystem.Instance.Keyboard;

    public KeyControl this[Key key] => key == Key.None ? throw new ArgumentException("Key.None has no control.", nameof(key)) : m_Keys[(int)key];

    /// <summary>Pressed while any key is held.</summary>
    public KeyControl AnyKey { get; }
    /// <summary>Either control key.</summary>
    public KeyControl CtrlKey { get; }
    /// <summary>Either shift key.</summary>
    public KeyControl ShiftKey { get; }
    public KeyControl AltKey { get; }

    /// <summary>Characters typed this frame, raised in the input step in typing order.</summary>
    public event Action<char>? TextInput;

    /// <summary>
    /// Without a subscriber the character is dropped; nothing is kept for later.
    /// </summary>
    internal void RaiseText(char c) => TextInput?.Invoke(c);

    private static HashSet<string> BuildNames()
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "anyKey", "ctrl", "shift", "alt" };
        for (int i = 1; i < KeyNames.Count; i++) set.Add(KeyNames.ControlName((Key)i));
        return set;
    }

    /// <summary>
    /// Counts single keys only: with W and one control key held the result is 2, whatever "ctrl"
    /// and "anyKey" report.
    /// </summary>
    internal int PressedKeyCount()
    {
        int n = 0;
        for (int i = 1; i < m_Keys.Length; i++) if (m_Keys[i].IsPressed) n++;
        return n;
    }
}

public sealed class Mouse : InputDevice
{
    /// <summary>
    /// Must match the names registered in the constructor below, because ControlPath accepts
    /// exactly these for a mouse.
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
    /// Returns the same control objects as the properties, so state read either way is identical.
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

/// <summary>A pen; exists only as a virtual device.</summary>
public sealed class Pen : InputDevice
{
    /// <summary>
    /// Lists "press" beside "tip" because the alias in the constructor makes both names resolvable.
    /// </summary>
    internal static readonly HashSet<string> ControlNames = new(StringComparer.OrdinalIgnoreCase) { "tip", "press", "position", "delta" };

    internal Pen(InputSystem system) : base(system, "Pen")
    {
        Tip = Add(new ButtonControl(this, "tip"));
        // Both names lead to the same ButtonControl, so resolving "<Pen>/tip" and "<Pen>/press"
        // into one list adds it once.
        Alias("press", Tip);
        Position = Add(new Vector2Control(this, "position"));
        Delta = Add(new Vector2Control(this, "delta"));
    }

    public static Pen? Current => InputSystem.Instance.Pen;

    public ButtonControl Tip { get; }
    public Vector2Control Position { get; }
    public Vector2Control Delta { get; }
}
