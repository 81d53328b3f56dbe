/*
 * Hands the performed action's current value, read as T, to a scene event; the base class
 * subscribes and unsubscribes, and an unwired event skips the read.
 */
using Engine.Input;

namespace Nimbrel.Input;

public class EventOnActionTyped<T> : EventOnActionBase where T : struct
{
#pragma warning disable IDE1006 // scene-data field names
    public SceneEvent<T>? m_EventOnAction;
#pragma warning restore IDE1006

    protected override void OnActionPerformed(InputAction.CallbackContext context)
    {
        if (m_EventOnAction is null) return;
        m_EventOnAction.Invoke(context.Action.ReadValue<T>());
    }
}
