namespace Engine.Input;

/// <summary>A control whose state an input event changed; <see cref="Pressed"/> when it went down.</summary>
internal readonly record struct ControlChange(InputControl Control, bool Pressed);
