namespace Engine.Input;

public sealed class KeyControl : ButtonControl
{
    internal KeyControl(InputDevice device, string name, Key key) : base(device, name) { KeyCode = key; }

    /// <summary>The physical key, or <see cref="Key.None"/> for the either-side and any-key controls.</summary>
    public Key KeyCode { get; }
}
