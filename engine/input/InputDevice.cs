/*
 * Keeps a device's controls twice: in a list, in the order added, and in a dictionary that finds
 * them by name in any letter case. Derived devices fill both through Add and give a control
 * further names through Alias. The static methods work from a device name alone and need no
 * instance.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>A device of the current world's input system with its named controls.</summary>
public abstract class InputDevice
{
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

    protected T Add<T>(T control) where T : InputControl
    {
        m_Controls.Add(control);
        // A second control with the same name takes over the lookup, while both stay in the list.
        m_ByName[control.Name] = control;
        return control;
    }

    /// <summary>
    /// Only the lookup changes, so Controls and ResetState do not meet the control twice.
    /// </summary>
    protected void Alias(string name, InputControl control) => m_ByName[name] = control;

    internal virtual void ResetState()
    {
        foreach (var c in m_Controls)
        {
            // Controls of other types are left as they are.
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
    /// Gives the fixed spelling, such as "Mouse" for "MOUSE", and null for an unknown device.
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
