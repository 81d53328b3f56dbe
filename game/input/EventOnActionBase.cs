using Engine.Input;

namespace Nimbrel.Input;

/// <summary>
/// Forwards one action's performed notification to a scene-wired event. The action is held on while the
/// component lives; enabling is counted, so its destruction never switches the action off for others.
/// </summary>
public abstract class EventOnActionBase : Component
{
#pragma warning disable IDE1006 // scene-data field names
    public InputActionReference? m_Action;
#pragma warning restore IDE1006

    private InputAction? m_Subscribed;

    protected override void OnStarted()
    {
        var action = m_Action?.Action;
        if (action is null) return;
        action.Enable(this);
        action.Performed += OnActionPerformed;
        m_Subscribed = action;
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed is null) return;
        m_Subscribed.Disable(this);
        m_Subscribed.Performed -= OnActionPerformed;
        m_Subscribed = null;
    }

    protected abstract void OnActionPerformed(InputAction.CallbackContext context);
}
