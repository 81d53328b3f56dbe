using Engine.Input;

namespace Nimbrel.Input;

/// <summary>
/// The one access point to the game's input: creates and enables <see cref="NimbrelInput"/> on first use and tells
/// listeners whether the player's latest input came from the keyboard.
/// </summary>
public static class NBInput
{
    private sealed class State
    {
        public NimbrelInput? Input;
        public Action<bool>? OnPlayerInputIsKeyboard;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static NimbrelInput? s_Input { get => s_State.Value.Input; set => s_State.Value.Input = value; }

    /// <summary>Raised on every watched input: true for a keyboard key, false for a left click or a touch.</summary>
    public static event Action<bool>? OnPlayerInputIsKeyboard { add => s_State.Value.OnPlayerInputIsKeyboard += value; remove => s_State.Value.OnPlayerInputIsKeyboard -= value; }

    public static NimbrelInput Input
    {
        get
        {
            if (s_Input is not null) return s_Input;
            var input = new NimbrelInput();
            s_Input = input;
            input.Enable();
            // Every key press, left click and touch counts, also those the UI keeps from the game.
            InputSystem.Instance.DeviceUsed += keyboard => s_State.Value.OnPlayerInputIsKeyboard?.Invoke(keyboard);
            return input;
        }
    }

    /// <summary>A reference for scene data to one action of the shared wrapper ("Menus/NextTab").</summary>
    public static InputActionReference Reference(string mapAndAction) =>
        new(Input.asset.FindAction(mapAndAction, throwIfNotFound: true)!);
}
