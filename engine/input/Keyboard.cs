/*
 * Builds one control per key from the Key enum, plus four combined controls, and registers each
 * through Add. The per-key controls also go into an array indexed by the key's number, which the
 * indexer and PressedKeyCount read. BuildNames produces the same set of names without needing a
 * device, so a control added to the constructor has to be added there too.
 */
namespace Engine.Input;

public sealed class Keyboard : InputDevice
{
    /// <summary>
    /// Slot 0 is never filled, so the loops over keys start at 1.
    /// </summary>
    private readonly KeyControl[] m_Keys = new KeyControl[KeyNames.Count];

    internal static readonly HashSet<string> ControlNames = BuildNames();

    internal Keyboard(InputSystem system) : base(system, "Keyboard")
    {
        for (int i = 1; i < KeyNames.Count; i++)
        {
            var key = (Key)i;
            m_Keys[i] = Add(new KeyControl(this, KeyNames.ControlName(key), key));
        }
        AnyKey = Add(new KeyControl(this, "anyKey", Key.None));
        CtrlKey = Add(new KeyControl(this, "ctrl", Key.None));
        ShiftKey = Add(new KeyControl(this, "shift", Key.None));
        AltKey = Add(new KeyControl(this, "alt", Key.None));
    }

    /// <summary>The keyboard of the current world (always present, headless too).</summary>
    public static Keyboard Current => InputSystem.Instance.Keyboard;

    /// <summary>
    /// An undefined key number beyond the array fails with an IndexOutOfRangeException.
    /// </summary>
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

    internal void RaiseText(char c) => TextInput?.Invoke(c);

    private static HashSet<string> BuildNames()
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "anyKey", "ctrl", "shift", "alt" };
        for (int i = 1; i < KeyNames.Count; i++) set.Add(KeyNames.ControlName((Key)i));
        return set;
    }

    /// <summary>
    /// Scans only the per-key array, so the combined controls add nothing: holding left shift and A
    /// counts as 2.
    /// </summary>
    internal int PressedKeyCount()
    {
        int n = 0;
        for (int i = 1; i < m_Keys.Length; i++) if (m_Keys[i].IsPressed) n++;
        return n;
    }
}
