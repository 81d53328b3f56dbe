/*
 * Creation takes one of two paths. When no other manager is registered, this one finds or builds
 * its event system and sets the first selection; otherwise it passes its selection to the existing
 * manager and destroys its own object.
 */
using Engine.UI;
using Quillon.General;

namespace Nimbrel.Input;

/// <summary>Keeps exactly one UI event system alive across scenes; a later manager only passes its first selection on.</summary>
public sealed class EventSystemManager : Singleton<EventSystemManager>
{
#pragma warning disable IDE1006 // scene-data field names
    public GameObject? m_FirstSelected;
    public GameObject? m_EventSystemTemplate;
    private UIEventSystem? m_EventSystem;
#pragma warning restore IDE1006

    public UIEventSystem? EventSystem => EngineObject.IsAlive(m_EventSystem) ? m_EventSystem : null;

    protected override void OnCreated()
    {
        var existing = Instance;
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            var system = existing.EventSystem;
            if (EngineObject.IsAlive(m_FirstSelected) && system is not null) system.SetSelectedGameObject(m_FirstSelected);
            GameObject.Destroy(GameObject);
            // Toggling in this order leaves the surviving manager's object active, whatever its
            // state was before.
            existing.GameObject.SetActive(false);
            existing.GameObject.SetActive(true);
            // Leaving here skips base.OnCreated, so the base class's creation step does not run
            // for the duplicate.
            return;
        }
        base.OnCreated();
        m_EventSystem = GetComponentInChildren<UIEventSystem>(includeInactive: true);
        // The template serves only when no child, active or not, has an event system; a copy
        // without the component gets one added.
        if (m_EventSystem is null && EngineObject.IsAlive(m_EventSystemTemplate))
        {
            var made = GameObject.Instantiate(m_EventSystemTemplate!, Transform);
            m_EventSystem = made.GetComponent<UIEventSystem>() ?? made.AddComponent<UIEventSystem>();
        }
        m_EventSystem?.SetSelectedGameObject(EngineObject.IsAlive(m_FirstSelected) ? m_FirstSelected : null);
    }
}
