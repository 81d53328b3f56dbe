namespace Engine.Input;

/// <summary>Takes its share of each raw input event before the game; false keeps the event from the game.</summary>
internal interface IInputGate
{
    bool Admit(in InputEvent e);
}
