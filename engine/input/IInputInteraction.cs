namespace Engine.Input;

/// <summary>
/// Decides when a binding starts, performs and cancels its action. Called when the binding's controls change and
/// when a time-out set through the context runs out.
/// </summary>
public interface IInputInteraction
{
    void Process(ref InputInteractionContext context);
    void Reset();
}
