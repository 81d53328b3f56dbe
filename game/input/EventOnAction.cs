/*
 * Runs a parameterless scene event whenever the base class reports its action performed; with no
 * event wired, nothing happens.
 */
using Engine.Input;

namespace Nimbrel.Input;

public class EventOnAction : EventOnActionBase
{
#pragma warning disable IDE1006 // scene-data field names
    public SceneEvent? m_EventOnAction;
#pragma warning restore IDE1006

    protected override void OnActionPerformed(InputAction.CallbackContext context) => m_EventOnAction?.Invoke();
}
