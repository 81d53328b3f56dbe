/*
 * Parses binding path text into a device, control or usage and later finds the matching control on
 * a live device. Parse checks names against the static tables of InputDevice, so a wrong path
 * fails with a FormatException before any device exists. Resolve then asks an InputSystem for the
 * device and adds its control to the caller's list. An instance has either Control or Usage set,
 * and Device is null only together with a usage.
 */
namespace Engine.Input;

/// <summary>
/// A parsed binding path: "&lt;Keyboard&gt;/w", "&lt;Mouse&gt;/leftButton", "*/{Back}" (a usage on any device).
/// No device of ours carries usages, so usage paths resolve to nothing.
/// </summary>
internal sealed class ControlPath
{
    private ControlPath(string text, string? device, string? control, string? usage)
    {
        Text = text;
        Device = device;
        Control = control;
        Usage = usage;
    }

    public string Text { get; }
    /// <summary>Canonical device name, or null for any device.</summary>
    public string? Device { get; }
    public string? Control { get; }
    public string? Usage { get; }

    public static ControlPath Parse(string text)
    {
        string t = text.Trim();
        int slash = t.IndexOf('/');
        // Rejects a missing slash (-1), an empty device part (0) and a slash with nothing after
        // it.
        if (slash <= 0 || slash == t.Length - 1)
            throw new FormatException($"Bad control path \"{text}\": expected <Device>/control.");
        string dev = t.Substring(0, slash);
        string rest = t.Substring(slash + 1);
        string? device;
        if (dev == "*") device = null;
        else if (dev.StartsWith('<') && dev.EndsWith('>') && dev.Length > 2)
        {
            device = InputDevice.CanonicalDeviceName(dev.Substring(1, dev.Length - 2))
                ?? throw new FormatException($"Bad control path \"{text}\": unknown device \"{dev}\".");
        }
        else throw new FormatException($"Bad control path \"{text}\": the device must be written <Device> or *.");

        if (rest.StartsWith('{') && rest.EndsWith('}') && rest.Length > 2)
            return new ControlPath(t, device, null, rest.Substring(1, rest.Length - 2));
        if (rest.Contains('/') || rest.Contains('{') || rest.Contains('<'))
            throw new FormatException($"Bad control path \"{text}\".");
        if (device is null)
            throw new FormatException($"Bad control path \"{text}\": a named control needs a device.");
        var known = InputDevice.KnownControls(device)!;
        // The name sets ignore case, so "<Keyboard>/W" passes and keeps its spelling;
        // TryGetControl ignores case too and still finds the key.
        if (!known.Contains(rest))
            throw new FormatException($"Bad control path \"{text}\": {device} has no control \"{rest}\".");
        return new ControlPath(t, device, rest, null);
    }

    public void Resolve(InputSystem system, List<InputControl> into)
    {
        if (Usage is not null) return;
        // Device and Control are non-null here, because Parse refuses a named control without a
        // device. An absent device adds nothing.
        var device = system.FindDevice(Device!);
        var control = device?.TryGetControl(Control!);
        if (control is not null && !into.Contains(control)) into.Add(control);
    }

    public override string ToString() => Text;
}
