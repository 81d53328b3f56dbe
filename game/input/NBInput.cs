using Engine.Input;

namespace Nimbrel.Input;

/// <summary>
/// The one access point to the game's input: creates and enables <see cref="NimbrelInput"/> on first use and tells
/// listeners whether the player's latest input came from the keyboard.
/// </summary>
public static class NBInput
{
    private static NimbrelInput? s_Input;
    private static InputAction? s_MouseDetector, s_KeyboardDetector, s_TouchDetector;

    /// <summary>Raised on every watched input: true for a keyboard key, false for a left click or a touch.</summary>
    public static event Action<bool>? OnPlayerInputIsKeyboard;

    public static NimbrelInput Input
    {
        get
        {
            if (s_Input is not null) return s_Input;
            var input = new NimbrelInput();
            s_Input = input;
            input.Enable();

            s_MouseDetector = Detector("Mouse Input Detector", "<Mouse>/leftButton", false);
            s_KeyboardDetector = Detector("Keyboard Input Detector", "<Keyboard>/anyKey", true);
            s_TouchDetector = Detector("Touch Input Detector", "<Touchscreen>/Press", false);
            return input;
        }
    }

    /// <summary>A reference for scene data to one action of the shared wrapper ("Menus/NextTab").</summary>
    public static InputActionReference Reference(string mapAndAction) =>
        new(Input.asset.FindAction(mapAndAction, throwIfNotFound: true)!);

    private static InputAction Detector(string name, string binding, bool keyboard)
    {
        var action = new InputAction(name, InputActionType.Value, binding);
        action.Performed += _ => OnPlayerInputIsKeyboard?.Invoke(keyboard);
        action.Enable();
        return action;
    }
}
