namespace Engine.Input;

public enum InputActionType
{
    /// <summary>Performs on each change of its value while actuated; cancels when it returns to 0.</summary>
    Value = 0,
    /// <summary>Starts and performs when pressed past the press point; cancels on release.</summary>
    Button = 1,
}
